namespace PlatformSdk.Ads;

/// <summary>
/// How the network behaves: its adapters, how long initialisation takes, and per format the fill, the delays and
/// the failures. The game fills it from a configuration asset; tests change it between requests. Values out of
/// range are brought into range where they are used (see <see cref="Problems"/>).
/// </summary>
public sealed class AdNetworkSettings
{
    public int InitializeDelayMs { get; set; } = 100;

    /// <summary>The adapters initialisation reports; ads are served by the first ready one, none fill without one.</summary>
    public List<AdapterSettings> Adapters { get; set; } = [new()];

    /// <summary>Seeds the fill draws so that partial fill repeats from run to run; none draws differently each run.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>Screen pixels per density-independent pixel, for banner sizes in pixels.</summary>
    public double PixelsPerDp { get; set; } = 1;

    public AdFormatSettings Banner { get; set; } = new() { PaidValueMicros = 200 };
    public AdFormatSettings Interstitial { get; set; } = new() { PaidValueMicros = 4_000 };
    public AdFormatSettings Rewarded { get; set; } = new() { PaidValueMicros = 12_000, VideoSeconds = 15 };
    public AdFormatSettings RewardedInterstitial { get; set; } = new() { PaidValueMicros = 8_000, VideoSeconds = 10 };

    public AdFormatSettings For(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => RewardedInterstitial,
    };

    /// <summary>What is out of range, in words for a log line; empty when everything is usable as it is.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        if (InitializeDelayMs < 0) problems.Add($"InitializeDelayMs {InitializeDelayMs} is negative; 0 is used");
        if (!(PixelsPerDp > 0)) problems.Add($"PixelsPerDp {PixelsPerDp} is not positive; 1 is used");
        if (Adapters.Any(a => string.IsNullOrWhiteSpace(a.Name))) problems.Add("an adapter has no name; it is left out");
        foreach (var format in Enum.GetValues<AdFormat>()) problems.AddRange(For(format).Problems(format));
        return problems;
    }
}

/// <summary>One ad source's adapter as initialisation reports it.</summary>
public sealed class AdapterSettings
{
    public string Name { get; set; } = "PlatformSdk.Ads.LocalTestAdapter";
    public bool Ready { get; set; } = true;
    public string Description { get; set; } = "Local test ads";
    public int LatencyMillis { get; set; } = 12;
}

/// <summary>How one format fills, waits, fails and pays.</summary>
public sealed class AdFormatSettings
{
    /// <summary>The share of loads that bring an ad, from 0 (never: every load fails with no fill) to 1 (always).</summary>
    public double FillRate { get; set; } = 1;

    /// <summary>How long a load takes before its outcome is reported; refused requests are reported at once.</summary>
    public int LoadDelayMs { get; set; } = 500;

    /// <summary>The first this many loads of the format fail with <see cref="FailureCode"/>, whatever the fill.</summary>
    public int FailFirstLoads { get; set; }

    /// <summary>The code of those failures: one of the four load codes.</summary>
    public AdErrorCode FailureCode { get; set; } = AdErrorCode.NetworkError;

    /// <summary>Every show of the format fails to show.</summary>
    public bool FailToShow { get; set; }

    public long PaidValueMicros { get; set; } = 1_000;
    public string CurrencyCode { get; set; } = "USD";
    public AdValuePrecision Precision { get; set; } = AdValuePrecision.Estimated;

    /// <summary>Full-screen formats: how long before the screen offers its close button.</summary>
    public double CloseButtonAfterSeconds { get; set; } = 5;

    /// <summary>Rewarded formats: how long the video runs; the reward is earned only when it has run to its end.</summary>
    public double VideoSeconds { get; set; }

    /// <summary>
    /// Full-screen formats: the reward and closed events of each showing are raised twice, the second time even after
    /// the ad was destroyed, as a misbehaving network does. Off in a well-behaved network.
    /// </summary>
    public bool RaiseEndEventsTwice { get; set; }

    /// <summary>Full-screen formats: how long after the viewer's action the reward and closed events are raised.</summary>
    public int EndEventsDelayMs { get; set; }

    public string RewardType { get; set; } = "reward";
    public double RewardAmount { get; set; } = 1;

    internal double Fill => double.IsNaN(FillRate) ? 1 : Math.Clamp(FillRate, 0, 1);
    internal TimeSpan LoadDelay => TimeSpan.FromMilliseconds(Math.Max(0, LoadDelayMs));
    internal AdErrorCode Failure => AdError.IsLoadCode(FailureCode) ? FailureCode : AdErrorCode.InternalError;
    internal TimeSpan CloseButtonAfter => Seconds(CloseButtonAfterSeconds);
    internal TimeSpan VideoLength => Seconds(VideoSeconds);
    internal TimeSpan EndEventsDelay => TimeSpan.FromMilliseconds(Math.Max(0, EndEventsDelayMs));

    internal IEnumerable<string> Problems(AdFormat format)
    {
        if (!(FillRate is >= 0 and <= 1)) yield return $"{format}: FillRate {FillRate} is not from 0 to 1; {Fill} is used";
        if (LoadDelayMs < 0) yield return $"{format}: LoadDelayMs {LoadDelayMs} is negative; 0 is used";
        if (EndEventsDelayMs < 0) yield return $"{format}: EndEventsDelayMs {EndEventsDelayMs} is negative; 0 is used";
        if (!AdError.IsLoadCode(FailureCode)) yield return $"{format}: FailureCode {FailureCode} is not a load error; InternalError is used";
        if (PaidValueMicros < 0) yield return $"{format}: PaidValueMicros {PaidValueMicros} is negative";
        if (string.IsNullOrWhiteSpace(CurrencyCode)) yield return $"{format}: CurrencyCode is empty";
    }

    private static TimeSpan Seconds(double seconds) =>
        double.IsFinite(seconds) && seconds > 0 ? TimeSpan.FromSeconds(Math.Min(seconds, 3600)) : TimeSpan.Zero;
}
