using ColoringBook.App;
using Engine;

namespace Brix.Ads;

/// <summary>
/// What the grown-ups' ads choice (<see cref="GrownUpSettings.Ads"/>) allows, read at each question so a change
/// applies at once. As shipped: the ads' own pacing only. Fewer: no full-screen ad in the first
/// <see cref="FewerGraceSeconds"/> of a run, then at most one per <see cref="FewerGapSeconds"/>, both in game time
/// (which stands still under an ad and while the game is paused). None: no ad at all, no banner, and nothing goes to
/// the house-ad server.
/// </summary>
public static class AdsRules
{
    public const float FewerGraceSeconds = 3 * 60;
    public const float FewerGapSeconds = 5 * 60;

    /// <summary>The grown-ups turned ads off.</summary>
    public static bool AdsOff => GrownUpSettings.Ads == AdsChoice.None;

    /// <summary>
    /// Whether the choice allows a full-screen ad now, the last one having been announced at game time
    /// <paramref name="lastShownAt"/> (none yet in this run when null).
    /// </summary>
    public static bool FullScreenAllowed(float? lastShownAt) => GrownUpSettings.Ads switch
    {
        AdsChoice.None => false,
        AdsChoice.Fewer => Time.time >= FewerGraceSeconds && (lastShownAt is not { } last || Time.time - last >= FewerGapSeconds),
        _ => true,
    };
}
