namespace PlatformSdk.Ads;

/// <summary>A full-screen test video that earns its reward when watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private readonly Reward reward;

    private RewardedAd(AdNetwork network, string unitId, ResponseInfo response, Reward reward)
        : base(network, AdFormat.Rewarded, unitId, response) => this.reward = reward;

    /// <summary>Loads an ad; <paramref name="onLoaded"/> runs through the network's events with the ad, or with the error.</summary>
    public static void Load(AdNetwork network, string unitId, AdRequest request, Action<RewardedAd?, LoadError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(onLoaded);
        network.Load(AdFormat.Rewarded, unitId, request, (response, error) =>
            onLoaded(error is null ? new RewardedAd(network, unitId, response, RewardOf(network.Settings.Rewarded)) : null, error));
    }

    internal static Reward RewardOf(AdFormatSettings settings) => new(settings.RewardType, settings.RewardAmount);

    private protected override Reward? RewardItem => reward;

    public Reward GetRewardItem() => reward;

    /// <summary>Shows the ad; <paramref name="userEarnedReward"/> runs through the network's events once the video was watched.</summary>
    public void Show(Action<Reward>? userEarnedReward) => ShowCore(userEarnedReward);
}
