using Brix.Ads;
using Engine;

namespace ColoringMode;

/// <summary>
/// The full-screen ads the coloring screen asks the ads facade for. No interstitial comes before the child has
/// colored something in this run: the first picture opens straight onto its page, and the ads wait for a child who
/// is already playing. Whether an ad covers the screen now is the facade's to say, whoever asked for the ad, so
/// the screen (and its tutorial hand) stays still meanwhile.
/// </summary>
public static class AdBreak
{
    private static readonly RuntimeLocal<bool> coloredSlot = new();

    /// <summary>Whether a full-screen ad, or the card announcing one, is on screen now.</summary>
    public static bool IsShowing => AdsManager.IsFullScreenAdShowing;

    /// <summary>Whether the child has colored a region in this run.</summary>
    public static bool HasColored => coloredSlot.Value;

    /// <summary>The child colored a region: from now on the coloring screen's interstitials may come.</summary>
    public static void NoteColoring() => coloredSlot.Value = true;

    /// <summary>Asks for the interstitial of <paramref name="placement"/>; <paramref name="onFinished"/> hears whether one showed.</summary>
    public static void Interstitial(string placement, Action<bool>? onFinished = null)
    {
        if (!HasColored)
        {
            Log.Info($"No \"{placement}\" interstitial: nothing has been colored in this run yet.");
            onFinished?.Invoke(false);
            return;
        }
        AdsManager.Instance.ShowInterstitial(placement, onFinished);
    }

    /// <summary>Asks for a rewarded video; with ads off the reward comes at once, without a close.</summary>
    public static void RewardVideo(string placement, Action? onSuccess, Action? onClosed) =>
        AdsManager.Instance.ShowRewardVideo(placement, onSuccess, onClosed);
}
