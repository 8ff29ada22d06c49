using Brix.Remote;
using Engine;

namespace Brix.Ads.House;

/// <summary>
/// Settings of the house-ad network (asset "QuorAds config"). The game ships with no server named, so the house network
/// is off until <c>Resources/QuorAds config.json</c> names one (its command address, its geolocation address and its
/// access key). Only https addresses, or plain http to this machine, are ever requested.
/// </summary>
public sealed class QuorAdsConfig : ConfigAsset
{
    public const string AssetName = "QuorAds config";

    public bool enableLog = true;
    public bool useDevServer = true;
    public bool sendTrackingWhileEditor;
    public bool isBlockAds;
    public bool useInterstitialAd = true;
    public bool useRewardVideoAd = true;
    public int gameStoreIdAndroid = 7;
    public int gameStoreIdIos = 7;
    /// <summary>The server's access key: a setting of the server the game is pointed at, never built in.</summary>
    public string apiKey = "";

    /// <summary>Development and production base addresses of the house-ad server, each ending in "/api/v1".</summary>
    public string URL_Dev = "";
    public string URL_Main = "";

    /// <summary>The IP-geolocation service's address.</summary>
    public string ipLookupUrl = "";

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

    /// <summary>Whether the settings name a house-ad server; without one the house network stays off.</summary>
    public bool HasServer => !string.IsNullOrWhiteSpace(URL);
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
