namespace Brix.Ads;

/// <summary>Names shared by the advertising code: log titles, network names, server commands, store keys and files.</summary>
public static class ConstValue
{
    public const string Banner = "Banner";
    public const string Interstitial = "Interstitial";
    public const string RewardVideo = "RewardVideo";
    public const string RewardInter = "RewardInter";

    public const string AdmobAds = "admob";
    public const string QuorAds = "quor_ads";

    public const string Token = "token";
    public const string AdCount = "ad-count";
    public const string AdImpression = "ad-impression";
    public const string AdClick = "ad-click";
    public const string AdGet = "ad-get";

    public const string DefaultTitleKey = "default_title_quor";
    public const string DefaultUrlGameKey = "default_url_quor";
    public const string DefaultIconPath = "default_icon.png";
    public const string DefaultBannerPath = "default_banner.png";
    public const string DefaultVideoClipPath = "default_video.mp4";

    /// <summary>Full-screen ads shown, both sources, over every run.</summary>
    public const string ShowAdCountKey = "show_ads_count";
    /// <summary>Full-screen house ads shown, over every run.</summary>
    public const string ShowQuorAdCountKey = "show_quor_ads_count";
    /// <summary>Taps on a house ad that opened its store page, over every run.</summary>
    public const string ClickQuorAdCountKey = "click_quor_ads_count";

    public static string GetVideoClipShortPath(int order) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "temp_video_{0}.mp4", order);
}
