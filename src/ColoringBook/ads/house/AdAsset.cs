using Engine;

namespace Brix.Ads;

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

    protected AdAsset() { }

    /// <summary>A complete ad from parts already on the device.</summary>
    public AdAsset(Sprite? icon, Sprite? banner, string fullPathVideoClip, string nameGame, string urlGame)
    {
        this.icon = icon;
        this.banner = banner;
        this.fullPathVideoClip = fullPathVideoClip ?? "";
        this.nameGame = nameGame ?? "";
        this.urlGame = urlGame ?? "";
        able = true;
    }

    public Sprite? Icon => icon;
    public Sprite? Banner => banner;
    public string FullPathVideoClip => fullPathVideoClip;
    public string NameGame => nameGame;
    public string UrlGame => urlGame;
    public bool Able => able;
    public bool IsDownloading => isDownloading;
}
