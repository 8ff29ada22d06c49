using Brix.Remote;
using Engine;

namespace Brix.Ads.House;

/// <summary>
/// Settings of the house-ad network (asset "QuorAds config"). The addresses point at the local house-ad server by
/// default; <c>Resources/QuorAds config.json</c> changes them. Only https addresses, or plain http to this machine,
/// are ever requested.
/// </summary>
public sealed class QuorAdsConfig : ConfigAsset
{
    public const string AssetName = "QuorAds config";

    /// <summary>The local house-ad server's command address in the demo setup.</summary>
    public const string DefaultUrl = "http://127.0.0.1:8080/api/v1";

    /// <summary>The local geolocation answer in the demo setup (path "/json/").</summary>
    public const string DefaultIpLookupUrl = "http://127.0.0.1:8080/json/";

    /// <summary>The local server's default access key: a development value, not a secret.</summary>
    public const string DefaultApiKey = "local-house-ads-dev";

    public bool enableLog = true;
    public bool useDevServer = true;
    public bool sendTrackingWhileEditor;
    public bool isBlockAds;
    public bool useInterstitialAd = true;
    public bool useRewardVideoAd = true;
    public int gameStoreIdAndroid = 7;
    public int gameStoreIdIos = 7;
    public string apiKey = DefaultApiKey;

    /// <summary>Development and production base addresses of the house-ad server, each ending in "/api/v1".</summary>
    public string URL_Dev = DefaultUrl;
    public string URL_Main = DefaultUrl;

    /// <summary>The IP-geolocation service's address.</summary>
    public string ipLookupUrl = DefaultIpLookupUrl;

    /// <summary>How long one request or download may take, in seconds.</summary>
    public float timeoutSeconds = 15;

    /// <summary>The largest server answer or geolocation text accepted, in bytes.</summary>
    public int maxTextBytes = 256 * 1024;

    /// <summary>The largest icon, picture or video accepted, in bytes.</summary>
    public int maxAssetBytes = 16 * 1024 * 1024;

    public int GameStoreId => Master.IsAndroid ? gameStoreIdAndroid : gameStoreIdIos;
    public string URL => useDevServer ? URL_Dev : URL_Main;
    public string ApiKey => apiKey;
    public bool EnableLog => enableLog;
    public bool IsBlockAds => isBlockAds;
    public bool SendTrackingWhileEditor => sendTrackingWhileEditor;
    public bool UseInterstitialAd => useInterstitialAd;
    public bool UseRewardVideoAd => useRewardVideoAd;
    public string IpLookupUrl => ipLookupUrl;

    /// <summary>Limits of the server's answers and the geolocation text.</summary>
    public TextDownloadLimits TextLimits => Limits(maxTextBytes, TextDownloadLimits.Default.MaxBytes);

    /// <summary>Limits of the ads' pictures and videos.</summary>
    public TextDownloadLimits AssetLimits => Limits(maxAssetBytes, 16 * 1024 * 1024);

    private TextDownloadLimits Limits(long bytes, long fallbackBytes)
    {
        var timeout = float.IsFinite(timeoutSeconds) && timeoutSeconds > 0 && timeoutSeconds <= 3600
            ? TimeSpan.FromSeconds(timeoutSeconds) : TimeSpan.FromSeconds(15);
        return new TextDownloadLimits(timeout, bytes > 0 ? bytes : fallbackBytes);
    }
}
