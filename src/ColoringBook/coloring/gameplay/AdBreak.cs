using Brix.Ads;
using Engine;

namespace ColoringMode;

/// <summary>
/// The full-screen ads the coloring screen asks the ads facade for, counted from the request until the facade answers
/// that the ad is over, so the screen knows when an ad covers it (the tutorial hand stays away meanwhile).
/// </summary>
public static class AdBreak
{
    private static readonly RuntimeLocal<int> showingSlot = new();

    /// <summary>Whether a full-screen ad asked for here may be on screen now.</summary>
    public static bool IsShowing => showingSlot.Value > 0;

    /// <summary>Asks for the interstitial of <paramref name="placement"/>; <paramref name="onFinished"/> hears whether one showed.</summary>
    public static void Interstitial(string placement, Action<bool>? onFinished = null)
    {
        var end = Begin();
        AdsManager.Instance.ShowInterstitial(placement, shown =>
        {
            end();
            onFinished?.Invoke(shown);
        });
    }

    /// <summary>
    /// Asks for a rewarded video. The break ends at the first of the two answers: a facade whose network is switched
    /// off grants the reward without an ad and never reports a close.
    /// </summary>
    public static void RewardVideo(string placement, Action? onSuccess, Action? onClosed)
    {
        var end = Begin();
        AdsManager.Instance.ShowRewardVideo(placement, () =>
        {
            end();
            onSuccess?.Invoke();
        }, () =>
        {
            end();
            onClosed?.Invoke();
        });
    }

    /// <summary>Counts one ad in; the action it returns counts it out, once however often it is called.</summary>
    private static Action Begin()
    {
        showingSlot.Value++;
        bool ended = false;
        return () =>
        {
            if (ended) return;
            ended = true;
            showingSlot.Value--;
        };
    }
}
