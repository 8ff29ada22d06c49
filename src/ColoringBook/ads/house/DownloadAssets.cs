using Brix.Common;
using Engine;

namespace Brix.Ads.House;

/// <summary>
/// One download of an ad's part that retries until it succeeds, waiting longer after each failure (the delays of
/// <see cref="retryTimes"/>, the last one repeated) and, before each try, for the internet to be reachable.
/// </summary>
public abstract class DownloadAssets
{
    /// <summary>Seconds before each try: the first at once, then longer after every failure.</summary>
    protected static readonly int[] retryTimes = { 0, 2, 5, 10, 20, 60, 60, 120, 120, 240, 240, 400, 400, 600 };

    public static IReadOnlyList<int> RetryTimes => retryTimes;

    protected bool isDownloaded;
    protected bool isRequesting;
    protected int retryTurn;
    protected string assetName;
    protected bool enableLog;
    protected QuorAdsManager safeCallBackControl;
    /// <summary>What a broken try delivered, so the next try asks only for the rest.</summary>
    protected readonly DownloadResume resume = new();

    protected DownloadAssets(string assetName, bool enableLog, QuorAdsManager safeCallBackControl)
    {
        this.assetName = assetName;
        this.enableLog = enableLog;
        this.safeCallBackControl = safeCallBackControl;
    }

    public bool IsDownloaded => isDownloaded;

    /// <summary>Tries made so far that failed since the last success.</summary>
    public int RetryTurn => retryTurn;

    public void RequestDownload()
    {
        if (isRequesting) return;
        retryTurn = Math.Min(retryTurn, retryTimes.Length - 1);
        int delay = retryTimes[retryTurn];
        isRequesting = true;
        Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Will Request after {0}s, retry={1}, name={2}", delay, retryTurn, assetName));
        void Try()
        {
            if (!safeCallBackControl.IsAlive) return;
            if (InternetManager.IsInternetAvailable)
            {
                InTurn();
                return;
            }
            AdsManager.LogError(ConstValue.QuorAds, "Request " + assetName + ": Waiting for internet...");
            InternetManager.WaitInternet(safeCallBackControl, InTurn);
        }
        // A delay of 0 still waits for the next drain of the manager's queue, as every other try does.
        safeCallBackControl.DelayCallback(delay, Try);
    }

    /// <summary>Only a few downloads of the house network run at once; this one starts when its turn comes.</summary>
    private void InTurn() => safeCallBackControl.Downloads.Take(() =>
    {
        if (safeCallBackControl.IsAlive) DoRequestDownload();
        else safeCallBackControl.Downloads.Done();
    });

    /// <summary>Starts the download; its end calls <see cref="OnDownloadSuccess"/> or <see cref="OnDownloadFail"/>.</summary>
    protected abstract void DoRequestDownload();

    protected void OnDownloadSuccess()
    {
        safeCallBackControl.Downloads.Done();
        Log("Download success: " + assetName);
        retryTurn = 0;
        isDownloaded = true;
        isRequesting = false;
    }

    protected void OnDownloadFail()
    {
        safeCallBackControl.Downloads.Done();
        AdsManager.LogError(ConstValue.QuorAds, "Download fail: " + assetName);
        isRequesting = false;
        retryTurn++;
        RequestDownload();
    }

    private void Log(string msg) => AdsManager.Log(ConstValue.QuorAds, msg, enableLog);
}

/// <summary>A retrying download of a picture.</summary>
public sealed class DownloadTex : DownloadAssets
{
    private readonly string url;
    private readonly int fitSide;
    private readonly Action<Sprite, byte[]> OnComplete;

    /// <param name="onComplete">Gets the picture and the bytes it was decoded from.</param>
    /// <param name="fitSide">The picture is scaled down to this on its longer side: no more than its screen shows.</param>
    public DownloadTex(string assetName, string url, Action<Sprite, byte[]> onComplete, bool enableLog, QuorAdsManager control,
        int fitSide = FileLib.MaxPictureSide)
        : base(assetName, enableLog, control)
    {
        this.url = url;
        this.fitSide = fitSide;
        OnComplete = onComplete;
    }

    protected override void DoRequestDownload() =>
        FileLib.DownloadTexture(safeCallBackControl, url, (ok, sprite, bytes) =>
        {
            if (ok && sprite != null && bytes != null)
            {
                OnComplete(sprite, bytes);
                OnDownloadSuccess();
            }
            else OnDownloadFail();
        }, null, QuorAdsManager.Config?.AssetLimits, resume, fitSide);
}

/// <summary>A retrying download of a video into a file of the data folder.</summary>
public sealed class DownloadVideoClip : DownloadAssets
{
    private readonly string url;
    private readonly string shortPath;
    private readonly Action<string> OnComplete;

    public DownloadVideoClip(string assetName, string url, string shortPath, Action<string> onComplete, bool enableLog, QuorAdsManager control)
        : base(assetName, enableLog, control)
    {
        this.url = url;
        this.shortPath = shortPath;
        OnComplete = onComplete;
    }

    protected override void DoRequestDownload() =>
        FileLib.DownloadAndSaveVideo(safeCallBackControl, url, shortPath, (ok, path) =>
        {
            if (ok && path != null)
            {
                OnComplete(path);
                OnDownloadSuccess();
            }
            else OnDownloadFail();
        }, null, QuorAdsManager.Config?.AssetLimits, resume, HouseVideos.CheckAsync);
}

/// <summary>The house network's videos are taken only when they play: each is checked as it arrives and at start.</summary>
internal static class HouseVideos
{
    /// <summary>
    /// Null when the file is a playable video; else why not. Without ffmpeg no video can be checked, and none can be
    /// played either, so nothing will read the file: it is taken as it is (the screens then show the ad's picture).
    /// </summary>
    public static async Task<string?> CheckAsync(string fullPath, CancellationToken cancel)
    {
        if (VideoInput.FindTools(null) == null)
        {
            Engine.Log.InfoOnce("ffmpeg is not installed: house-ad videos are kept unchecked and will not play.");
            return null;
        }
        return await VideoCheck.ProblemAsync(fullPath, cancel).ConfigureAwait(false);
    }
}
