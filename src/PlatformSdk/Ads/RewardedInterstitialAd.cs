namespace PlatformSdk.Ads;

/// <summary>A rewarded test video shown at a natural pause, without the viewer asking for it first.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    private readonly Reward reward;

    private RewardedInterstitialAd(AdNetwork network, string unitId, ResponseInfo response, Reward reward)
        : base(network, AdFormat.RewardedInterstitial, unitId, response) => this.reward = reward;

    /// <summary>Loads an ad; <paramref name="onLoaded"/> runs through the network's events with the ad, or with the error.</summary>
    public static void Load(AdNetwork network, string unitId, AdRequest request, Action<RewardedInterstitialAd?, LoadError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(onLoaded);
        network.Load(AdFormat.RewardedInterstitial, unitId, request, (response, error) => onLoaded(
            error is null ? new RewardedInterstitialAd(network, unitId, response, RewardedAd.RewardOf(network.Settings.RewardedInterstitial)) : null,
            error));
    }

    private protected override Reward? RewardItem => reward;

    public Reward GetRewardItem() => reward;

    /// <summary>Shows the ad; <paramref name="userEarnedReward"/> runs through the network's events once the video was watched.</summary>
    public void Show(Action<Reward>? userEarnedReward) => ShowCore(userEarnedReward);
}
