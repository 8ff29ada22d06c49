namespace PlatformSdk.Ads;

/// <summary>A full-screen test ad the viewer closes after a few seconds.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(AdNetwork network, string unitId, ResponseInfo response) : base(network, AdFormat.Interstitial, unitId, response)
    {
    }

    /// <summary>Loads an ad; <paramref name="onLoaded"/> runs through the network's events with the ad, or with the error.</summary>
    public static void Load(AdNetwork network, string unitId, AdRequest request, Action<InterstitialAd?, LoadError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(onLoaded);
        network.Load(AdFormat.Interstitial, unitId, request,
            (response, error) => onLoaded(error is null ? new InterstitialAd(network, unitId, response) : null, error));
    }

    private protected override Reward? RewardItem => null;

    public void Show() => ShowCore(null);
}
