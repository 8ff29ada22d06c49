using Brix.Ads;
using PlatformSdk.Ads;

namespace ColoringBook.Authoring;

/// <summary>The authored ad-network settings: test identifiers, interstitials and rewarded videos, and the local network's behaviour.</summary>
public static class AdsConfig
{
    /// <summary>The network switched off, for scripted runs (tours, measurements, tests) that no ad may interrupt.</summary>
    public static AdmobConfig Off() => new() { isBlockAds = true };

    /// <summary>Registers <see cref="Off"/> under the asset names of every platform.</summary>
    public static void SwitchOff(Engine.ResourceStore res)
    {
        res.RegisterAsset(AdmobConfig.AssetNameIOS, Off);
        res.RegisterAsset(AdmobConfig.AssetNameAndroid, Off);
        res.RegisterAsset(QuorAdsConfig.AssetName, () => new QuorAdsConfig { isBlockAds = true });
    }

    /// <summary>The authored house-ad settings: the local house-ad server, its development key, logging on.</summary>
    public static QuorAdsConfig HouseAuthored() => new();

    public static AdmobConfig Authored() => new()
    {
        enableLog = false,
        useTestID = true,
        isBlockAds = false,
        requestOnLoadFailed = true,
        useBannerAd = false,
        bannerSize = BannerSizeOp.SmartBanner,
        showBannerOnBottom = true,
        useInterstitialAd = true,
        inter_interval = 30f,
        useRewardVideoAd = true,
        rv_interval = 30f,
        useRewardInterAd = false,
        sortingLayerRewardInterPopup = "Default",
        orderInLayerRewardInterPopup = RewardPromptTemplates.Order,
        // The local network always fills in the game; no fill, slowness and failures are what tests and override
        // files ask of it, so a normal run logs no ad error.
        network = new AdNetworkSettings
        {
            InitializeDelayMs = 100,
            Banner = new AdFormatSettings { FillRate = 1, LoadDelayMs = 500, PaidValueMicros = 200 },
            Interstitial = new AdFormatSettings { FillRate = 1, LoadDelayMs = 800, PaidValueMicros = 4_000, CloseButtonAfterSeconds = 5 },
            Rewarded = new AdFormatSettings { FillRate = 1, LoadDelayMs = 1_000, PaidValueMicros = 12_000, VideoSeconds = 15 },
            RewardedInterstitial = new AdFormatSettings { FillRate = 1, LoadDelayMs = 1_000, PaidValueMicros = 8_000, VideoSeconds = 10 },
        },
    };
}
