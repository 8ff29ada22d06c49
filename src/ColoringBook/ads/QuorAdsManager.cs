using Brix.Common;
using Brix.FirebaseLib.FCM;
using Engine;

namespace Brix.Ads;

/// <summary>
/// Runs the house-ad network: loads the default house ad kept from an earlier run, registers the device once the
/// push token is known, fetches the inventory, downloads every ad's icon, picture and video, and keeps the first
/// complete ad as the default of the next run. Shows pick a complete ad at random (or the default ad) and hand it
/// to the matching screen, made from its template on first use.
/// </summary>
public class QuorAdsManager : SafeCallBack
{
    public const string InterPortraitTemplate = "Interstitials ads portrait";
    public const string InterLandscapeTemplate = "Interstitials ads landscape";
    public const string RewardPortraitTemplate = "Video reward ads portrait";
    public const string RewardLandscapeTemplate = "Video reward ads landscape";

    private static readonly RuntimeLocal<QuorAdsConfig?> configSlot = new();

    private AdGetData? adsStats;
    private AdAsset?[]? listAdAssets;
    private AdAsset? defaultAssets;
    private IInterstitialAdScreen? interAds;
    private IVideoRewardAdScreen? videoRewardAds;
    private bool isInforAdsAble;
    private bool isRequestingInfor;
    private bool isAdsAssetsAble;
    private bool isRequestingAdsAssets;
    private bool isDefaultAssetsAble;

    /// <summary>The configuration, loaded on first use; a missing asset is looked up again on every use.</summary>
    public static QuorAdsConfig? Config
    {
        get
        {
            if (configSlot.Value is { IsAlive: true } held) return held;
            return configSlot.Value = LoadSource.LoadObject<QuorAdsConfig>(QuorAdsConfig.AssetName);
        }
    }

    /// <summary>
    /// The configuration when it names a server. Settings without one (as the game ships) leave the house network off:
    /// it then answers as it does without its configuration, with no ad and no free reward.
    /// </summary>
    private static QuorAdsConfig? Served => Config is { HasServer: true } config ? config : null;

    /// <summary>The turns the house network's downloads take: a few at a time.</summary>
    public DownloadTurns Downloads { get; } = new();

    public virtual bool HasAdsFromServer => Served is { IsBlockAds: false } && isAdsAssetsAble;
    public virtual bool HasAds => isDefaultAssetsAble || HasAdsFromServer;
    public bool IsDefaultAssetsAble => isDefaultAssetsAble;
    public bool IsInforAdsAble => isInforAdsAble;
    public AdGetData? AdsStats => adsStats;

    /// <summary>How many house ads the server allows this device to be shown, from the inventory last fetched.</summary>
    public virtual int AdCount => adsStats?.ad_count ?? 0;

    /// <summary>The ads of this run's inventory, in inventory order (an entry that was refused keeps an empty slot).</summary>
    public IReadOnlyList<AdAsset?> ListAdAssets => listAdAssets ?? Array.Empty<AdAsset?>();

    /// <summary>The default ad loaded at set-up, if any.</summary>
    public AdAsset? DefaultAssets => defaultAssets;

    public virtual void Setup()
    {
        var config = Config;
        if (config == null)
        {
            Engine.Log.Error("Not found: Quor Ads config");
            return;
        }
        if (config.IsBlockAds) return;
        if (!config.HasServer)
        {
            Engine.Log.Info("House ads are off: the settings name no house-ad server.");
            return;
        }
        Log(QuorAdsNetworking.IsSendTracking ? "Send data to QUOR server" : "Not send data to QUOR server");
        LoadDefaultAssets();
        Log("Getting token ...");
        FirebaseMessageManager.Instance.CheckAndGetToken(_ =>
        {
            if (!IsAlive) return;
            Log("Get token success: ");
            RequestInforAndDownloadAdsAssets();
        });
    }

    /// <summary>
    /// Loads the default ad kept from an earlier run. Its pictures are read and decoded off the main thread, so a large
    /// one never holds up the first frames; the ad is there once they are.
    /// </summary>
    private void LoadDefaultAssets()
    {
        DefaultAdFiles.Recover();
        var video = FileLib.ConvertShortPathToFullPath(ConstValue.DefaultVideoClipPath);
        Runtime.Current.Queue.Start(async (_, cancel) =>
        {
            // A kept video that no longer plays (cut short, damaged) is dropped: the default ad is then fetched again.
            var badVideo = File.Exists(video) ? await HouseVideos.CheckAsync(video, cancel).ConfigureAwait(false) : null;
            return (Icon: FileLib.Decode(FileLib.LoadFileOnDisk(ConstValue.DefaultIconPath), AdAsset.IconSide).Sprite,
                Banner: FileLib.Decode(FileLib.LoadFileOnDisk(ConstValue.DefaultBannerPath), AdAsset.BannerSide).Sprite,
                BadVideo: badVideo);
        }, "default house ad", loaded =>
        {
            if (!IsAlive || !loaded.Succeeded) return;
            if (loaded.Value.BadVideo is { } problem)
            {
                AdsManager.LogError(ConstValue.QuorAds, $"The kept default video is not playable ({problem}); it is dropped");
                FileLib.DeleteFile(ConstValue.DefaultVideoClipPath);
            }
            UseDefaultAssets(loaded.Value.Icon, loaded.Value.Banner);
        });
    }

    private void UseDefaultAssets(Sprite? icon, Sprite? banner)
    {
        bool failed = false;
        if (icon == null) { Log("Load default asset fail: Icon"); failed = true; }
        if (banner == null) { Log("Load default asset fail: Banner"); failed = true; }
        string video = "";
        if (FileLib.CheckFileOnDisk(ConstValue.DefaultVideoClipPath)) video = FileLib.ConvertShortPathToFullPath(ConstValue.DefaultVideoClipPath);
        else { Log("Load default asset fail: Video"); failed = true; }
        string title = "";
        if (PlayerPrefs.HasKey(ConstValue.DefaultTitleKey)) title = PlayerPrefs.GetString(ConstValue.DefaultTitleKey);
        else { Log("Load default asset fail: Title"); failed = true; }
        if (!PlayerPrefs.HasKey(ConstValue.DefaultUrlGameKey))
        {
            Log("Load default asset fail: Url install");
            return;
        }
        if (failed) return;
        defaultAssets = new AdAsset(icon, banner, video, title, PlayerPrefs.GetString(ConstValue.DefaultUrlGameKey));
        isDefaultAssetsAble = true;
        Log("Load default asset success");
    }

    /// <summary>Fetches the inventory when it is not known yet, then starts the downloads.</summary>
    private void RequestInforAndDownloadAdsAssets()
    {
        if (Served is not { IsBlockAds: false }) return;
        if (isInforAdsAble) RequestAdsAssets();
        else RequestAdsInfor(RequestAdsAssets);
    }

    private void RequestAdsInfor(Action onComplete)
    {
        if (isRequestingInfor || isInforAdsAble) return;
        Log("Updating user data ...");
        isRequestingInfor = true;
        QuorAdsNetworking.Init(this, Config?.EnableLog ?? false, (ok, text) =>
        {
            if (!ok)
            {
                Log("Updating user data fail: " + QuorAdsNetworking.ForLog(text));
                isRequestingInfor = false;
                return;
            }
            Log("Updated user data => Requesting ads infor");
            QuorAdsNetworking.PostData(ConstValue.AdGet, (got, answer) =>
            {
                if (!got)
                {
                    Log("Requesting ads infor fail: " + QuorAdsNetworking.ForLog(answer));
                    isRequestingInfor = false;
                    return;
                }
                Log("Requested ads infor");
                // A large inventory takes a while to read: it is read off the main thread.
                Runtime.Current.Queue.Start(() => AdGetData.Parse(answer, out var why) ?? (object)why, "inventory reading", read =>
                {
                    if (!IsAlive) return;
                    if (read.Value is AdGetData stats)
                    {
                        foreach (var line in stats.Skipped) AdsManager.LogError(ConstValue.QuorAds, line);
                        adsStats = stats;
                    }
                    else AdsManager.LogError(ConstValue.QuorAds, $"The inventory is not usable: {read.Value ?? read.Error?.Message}");
                    isInforAdsAble = true;
                    onComplete();
                });
            });
        });
    }

    private void RequestAdsAssets()
    {
        if (isRequestingAdsAssets || isAdsAssetsAble) return;
        Log("Requesting ads assets ...");
        isRequestingAdsAssets = true;
        var data = adsStats?.data ?? Array.Empty<AdsInfor>();
        listAdAssets ??= new AdAsset?[data.Length];
        for (int i = 0; i < listAdAssets.Length; i++)
        {
            if (listAdAssets[i] == null)
            {
                if (RefusedAddress(data[i]) is { } refused)
                {
                    AdsManager.LogError(ConstValue.QuorAds, $"Ad {i} skipped: {refused}");
                    continue;
                }
                int order = i;
                var ad = new AdAsset(data[i], ConstValue.GetVideoClipShortPath(i), this);
                ad.OnAble = () => OnAdAble(ad, order);
                listAdAssets[i] = ad;
            }
            if (!listAdAssets[i]!.IsDownloading) listAdAssets[i]!.RequestDownload();
        }
    }

    /// <summary>
    /// Why an entry's pictures or video may not be downloaded: they must be http or https addresses on the house-ad
    /// server itself, so that an inventory cannot send the game to fetch from anywhere else. None when they are fine.
    /// </summary>
    private static string? RefusedAddress(AdsInfor infor)
    {
        Uri.TryCreate(Config?.URL, UriKind.Absolute, out var server);
        foreach (var (name, url) in new[] { ("icon", infor.icon), ("banner", infor.banner), ("video_url", infor.video_url) })
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
                return $"its {name} is not an http or https address";
            if (server == null || !string.Equals(address.Authority, server.Authority, StringComparison.OrdinalIgnoreCase))
                return $"its {name} is not on the house-ad server";
        }
        return null;
    }

    private void OnAdAble(AdAsset ad, int order)
    {
        Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Request ads assets success: {0}", order));
        if (isAdsAssetsAble) return;
        isAdsAssetsAble = true;
        OverrideDefaultAssets(ad, order);
    }

    /// <summary>Keeps <paramref name="adAsset"/> on the device as the default ad of the next run, all its parts or none.</summary>
    private void OverrideDefaultAssets(AdAsset adAsset, int order)
    {
        Log("Override default assets");
        if (listAdAssets == null || !listAdAssets.Any(a => a is { Able: true })) return;
        if (adAsset.IconPng is not { } icon || adAsset.BannerPng is not { } banner) return;
        DefaultAdFiles.Replace(icon, banner, ConstValue.GetVideoClipShortPath(order), adAsset.NameGame, adAsset.UrlGame);
    }

    /// <summary>A complete server ad chosen at random, else the default ad (starting the inventory refresh), else none.</summary>
    public AdAsset? GetAdAsset()
    {
        if (isAdsAssetsAble && listAdAssets != null)
        {
            var able = new List<int>();
            for (int i = 0; i < listAdAssets.Length; i++)
                if (listAdAssets[i] is { Able: true }) able.Add(i);
            if (able.Count > 0) return listAdAssets[RandomMaster.RandomInList(able)];
        }
        if (isDefaultAssetsAble)
        {
            RequestInforAndDownloadAdsAssets();
            return defaultAssets;
        }
        return null;
    }

    /// <summary>The default ad or none; when there is one the inventory refresh starts too.</summary>
    public AdAsset? GetDefaultAssetIfHas()
    {
        if (!isDefaultAssetsAble) return null;
        RequestInforAndDownloadAdsAssets();
        return defaultAssets;
    }

    /// <summary>The interstitial screen, made from its template on first use; none when the template is missing.</summary>
    public IInterstitialAdScreen? InterAds =>
        interAds ??= MakeScreen<IInterstitialAdScreen>(Master.IsPortrait ? InterPortraitTemplate : InterLandscapeTemplate);

    /// <summary>The rewarded-video screen, made from its template on first use; none when the template is missing.</summary>
    public IVideoRewardAdScreen? VideoRewardAds =>
        videoRewardAds ??= MakeScreen<IVideoRewardAdScreen>(Master.IsPortrait ? RewardPortraitTemplate : RewardLandscapeTemplate);

    private T? MakeScreen<T>(string template) where T : class
    {
        var made = ColoringBook.App.LoadSource.LoadPrefab(template)?.Instantiate(Transform);
        var screen = made?.GetComponentInChildren<T>();
        if (screen != null) return screen;
        if (made != null) SceneObject.Destroy(made);
        Engine.Log.ErrorOnce($"The house-ad screen '{template}' is missing");
        return null;
    }

    public virtual bool ShowInterstitial(string showPos, Action<bool>? onShowAdFinished)
    {
        var config = Config is { IsBlockAds: true } blocked ? blocked : Served;
        if (config is { IsBlockAds: true })
        {
            onShowAdFinished?.Invoke(false);
            return false;
        }
        var ad = config == null ? null : GetAdAsset();
        var screen = ad == null ? null : InterAds;
        if (ad != null && screen != null)
        {
            AdsManager.Log(ConstValue.Interstitial, "Show start..", config!.EnableLog);
            screen.Show(showPos, ad, () => onShowAdFinished?.Invoke(true));
            return true;
        }
        AdsManager.Log(ConstValue.Interstitial, "Show failed: ad not ready. Invoke callback.", config?.EnableLog ?? false);
        onShowAdFinished?.Invoke(false);
        RequestInforAndDownloadAdsAssets();
        return false;
    }

    public virtual bool ShowRewardVideo(string showPos, Action? onSuccess, Action? onClosed)
    {
        var config = Config is { IsBlockAds: true } blocked ? blocked : Served;
        if (config is { IsBlockAds: true })
        {
            onSuccess?.Invoke();
            return false;
        }
        var ad = config == null ? null : GetAdAsset();
        var screen = ad == null ? null : VideoRewardAds;
        if (ad != null && screen != null)
        {
            AdsManager.Log(ConstValue.RewardVideo, "Show start...", config!.EnableLog);
            screen.Show(showPos, ad, earned =>
            {
                if (earned) onSuccess?.Invoke();
                onClosed?.Invoke();
            });
            return true;
        }
        AdsManager.Log(ConstValue.RewardVideo, "Show failed: ad not ready. Invoke onClosed callback.", config?.EnableLog ?? false);
        onClosed?.Invoke();
        RequestInforAndDownloadAdsAssets();
        return false;
    }

    private static void Log(string msg) => AdsManager.Log(ConstValue.QuorAds, msg, Config?.EnableLog ?? false);
}
