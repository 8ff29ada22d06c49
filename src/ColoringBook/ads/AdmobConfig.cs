using Engine;
using PlatformSdk.Ads;

namespace Brix.Ads;

/// <summary>Banner sizes the configuration can choose; any other value gives the smart banner.</summary>
public enum BannerSizeOp
{
    SmartBanner = 0,
    Banner_320x50 = 1,
    MediumRectangle_300x250 = 2,
    IABBanner_468x60 = 3,
    Leaderboard_728x90 = 4,
}

/// <summary>
/// Settings of the ad-network adapter, one asset per platform ("Admob config android" on Android, "Admob config
/// ios" elsewhere). <see cref="network"/> describes how the local ad network behaves (fill, delays and failures per
/// format); it is what the network stand-in is built from.
/// </summary>
public sealed class AdmobConfig : ConfigAsset
{
    public const string AssetNameAndroid = "Admob config android";
    public const string AssetNameIOS = "Admob config ios";
    /// <summary>A shared name for authoring; nothing loads it at run time.</summary>
    public const string AssetNameCommon = "Admob config";

    public bool enableLog;
    public bool useTestID;
    public bool isBlockAds;
    public bool requestOnLoadFailed = true;
    public string appID = "";

    public bool useBannerAd;
    public string bannerID = "";
    public BannerSizeOp bannerSize = BannerSizeOp.SmartBanner;
    public bool autoShowBanner;
    public bool showBannerOnBottom;

    public bool useInterstitialAd;
    public string interID = "";
    public float inter_interval;

    public bool useRewardVideoAd;
    public string rewardVideoID = "";
    public float rv_interval;

    public bool useRewardInterAd;
    public string rewardInterID = "";

    public string sortingLayerRewardInterPopup = "";
    public int orderInLayerRewardInterPopup;

    /// <summary>How the local ad network serves this app.</summary>
    public AdNetworkSettings network = new();

    /// <summary>The asset name of the running platform.</summary>
    public static string AssetNameForPlatform =>
        Application.platform == PlatformKind.Android ? AssetNameAndroid : AssetNameIOS;

    private static bool IsAndroid => Application.platform == PlatformKind.Android;

    public bool EnableLog => enableLog;
    public bool UseTestID => useTestID;
    public bool IsBlockAds { get => isBlockAds; set => isBlockAds = value; }
    public bool RequestOnLoadFailed => requestOnLoadFailed;
    public bool UseBannerAd => useBannerAd;
    public bool UseInterstitialAd => useInterstitialAd;
    public bool UseRewardVideoAd => useRewardVideoAd;
    public bool UseRewardInterAd => useRewardInterAd;
    public BannerSizeOp BannerSize => bannerSize;
    public bool AutoShowBanner => autoShowBanner;
    public bool ShowBannerOnBottom => showBannerOnBottom;
    public float InterInterval => inter_interval;
    public float RvInterval => rv_interval;
    public string SortingLayerRewardInterPopup => sortingLayerRewardInterPopup;
    public int OrderInLayerRewardInterPopup => orderInLayerRewardInterPopup;

    public string AppId => useTestID ? (IsAndroid ? TestIds.Android.App : TestIds.Ios.App) : appID;

    public string BannerID => Unit(useBannerAd, bannerID, TestIds.Android.Banner, TestIds.Ios.Banner);
    public string InterID => Unit(useInterstitialAd, interID, TestIds.Android.Interstitial, TestIds.Ios.Interstitial);
    public string RewardVideoID => Unit(useRewardVideoAd, rewardVideoID, TestIds.Android.Rewarded, TestIds.Ios.Rewarded);
    public string RewardInterID => Unit(useRewardInterAd, rewardInterID, TestIds.Android.RewardedInterstitial, TestIds.Ios.RewardedInterstitial);

    private string Unit(bool used, string configured, string testAndroid, string testIos) =>
        !used ? "" : useTestID ? (IsAndroid ? testAndroid : testIos) : configured ?? "";

    /// <summary>The network's size for <see cref="bannerSize"/>.</summary>
    public AdSize BannerAdSize => bannerSize switch
    {
        BannerSizeOp.Banner_320x50 => AdSize.Banner,
        BannerSizeOp.MediumRectangle_300x250 => AdSize.MediumRectangle,
        BannerSizeOp.IABBanner_468x60 => AdSize.IABBanner,
        BannerSizeOp.Leaderboard_728x90 => AdSize.Leaderboard,
        _ => AdSize.SmartBanner,
    };
}
