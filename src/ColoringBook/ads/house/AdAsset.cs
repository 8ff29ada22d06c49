using Engine;

namespace Brix.Ads.House;

/// <summary>
/// One house ad as the ad screens use it: the advertised game's icon, large picture, video file, name and store page.
/// An ad built from its parts is complete at once; ads of the server inventory fill their parts by downloading.
/// </summary>
public class AdAsset
{
    /// <summary>Run once when the ad becomes complete.</summary>
    public Action? OnAble;

    protected Sprite? icon;
    protected Sprite? banner;
    protected string fullPathVideoClip = "";
    protected string nameGame = "";
    protected string urlGame = "";
    protected bool able;
    protected bool isDownloading;

    /// <summary>Which parts have arrived: icon, banner, video.</summary>
    protected readonly bool[] checks = new bool[3];
    /// <summary>The files the icon and the large picture were decoded from (server ads only).</summary>
    protected byte[]? iconBytes;
    protected byte[]? bannerBytes;
    protected DownloadTex? downloadIcon;
    protected DownloadTex? downloadBanner;
    protected DownloadVideoClip? downloadVideoClip;

    /// <summary>Icons are kept at most this large on a side: the screens show them small.</summary>
    public const int IconSide = 512;

    /// <summary>Large pictures are kept at most this large on a side: no screen shows more.</summary>
    public const int BannerSide = 2048;

    protected AdAsset() { }

    /// <summary>
    /// An ad of the server inventory: its name and store page from the entry, its icon, large picture and video
    /// (saved as <paramref name="videoShortPath"/>) to download through <paramref name="control"/>.
    /// </summary>
    public AdAsset(AdsInfor infor, string videoShortPath, QuorAdsManager control)
    {
        ArgumentNullException.ThrowIfNull(infor);
        nameGame = infor.title ?? "";
        urlGame = infor.install_url ?? "";
        bool log = QuorAdsManager.Config?.EnableLog ?? false;
        downloadIcon = new DownloadTex("icon", infor.icon, (s, b) => { icon = s; iconBytes = Kept(b); Arrived(0); }, log, control, IconSide);
        downloadBanner = new DownloadTex("banner", infor.banner, (s, b) => { banner = s; bannerBytes = Kept(b); Arrived(1); }, log, control, BannerSide);
        downloadVideoClip = new DownloadVideoClip("video clip", infor.video_url, videoShortPath, p => { fullPathVideoClip = p; Arrived(2); }, log, control);
    }

    /// <summary>Which parts have arrived: icon, banner, video.</summary>
    public IReadOnlyList<bool> Checks => checks;

    /// <summary>The icon as a PNG file: the downloaded file when it is one, else a fresh encoding.</summary>
    public byte[]? IconPng => PngOf(iconBytes, icon);

    /// <summary>The large picture as a PNG file, likewise.</summary>
    public byte[]? BannerPng => PngOf(bannerBytes, banner);

    /// <summary>A downloaded file kept to be written as it came: a small PNG only; anything else is encoded when needed.</summary>
    private static byte[]? Kept(byte[] downloaded) => Brix.Common.FileLib.IsPng(downloaded) && downloaded.Length <= KeptBytes ? downloaded : null;

    /// <summary>The largest downloaded picture file an ad keeps in memory beside its picture.</summary>
    public const int KeptBytes = 2 * 1024 * 1024;

    // Encoding a large picture takes several frames' time, so a downloaded PNG is kept as it came.
    private static byte[]? PngOf(byte[]? downloaded, Sprite? sprite) =>
        Brix.Common.FileLib.IsPng(downloaded) ? downloaded : sprite == null ? null : Brix.Common.FileLib.ConvertSpriteToBytes(sprite);

    /// <summary>Starts the three downloads of an inventory ad; nothing for an ad built from its parts.</summary>
    public void RequestDownload()
    {
        if (able || downloadIcon == null) return;
        isDownloading = true;
        downloadIcon.RequestDownload();
        downloadBanner!.RequestDownload();
        downloadVideoClip!.RequestDownload();
    }

    private void Arrived(int part)
    {
        checks[part] = true;
        if (able || !checks.All(c => c)) return;
        able = true;
        isDownloading = false;
        OnAble?.Invoke();
    }

    /// <summary>A complete ad from parts already on the device.</summary>
    public AdAsset(Sprite? icon, Sprite? banner, string fullPathVideoClip, string nameGame, string urlGame)
    {
        this.icon = icon;
        this.banner = banner;
        this.fullPathVideoClip = fullPathVideoClip ?? "";
        this.nameGame = nameGame ?? "";
        this.urlGame = urlGame ?? "";
        able = true;
        checks[0] = checks[1] = checks[2] = true;
    }

    public Sprite? Icon => icon;
    public Sprite? Banner => banner;
    public string FullPathVideoClip => fullPathVideoClip;
    public string NameGame => nameGame;
    public string UrlGame => urlGame;
    public bool Able => able;
    public bool IsDownloading => isDownloading;
}
