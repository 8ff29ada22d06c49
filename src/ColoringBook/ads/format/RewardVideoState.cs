namespace Brix.Ads.Format;

/// <summary>Where the house rewarded video stands with its viewer.</summary>
public enum RewardVideoState
{
    /// <summary>The first seconds: the close button does nothing.</summary>
    UnCloseable = 0,
    /// <summary>The viewer may stop watching, losing the reward.</summary>
    Closeable = 1,
    /// <summary>The reward is earned; the close button closes with it.</summary>
    Complete = 2,
}
