namespace Engine.Tweening;

/// <summary>How an <see cref="EaseCurve"/> fills the span between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>Cubic Hermite segments with automatic tangents, so the curve has no corners at inner keys.</summary>
    Smooth,
}

/// <summary>
/// An authored curve of (time, value) keys. Before the first key and after the last the curve holds the
/// end values. Used as an ease, the tween's progress 0..1 is spread over the keys' whole time span.
/// </summary>
public sealed class EaseCurve
{
    private readonly double[] times;
    private readonly double[] values;
    private readonly double[] slopes;

    public EaseCurve(IEnumerable<(float Time, float Value)> keys, CurveInterpolation interpolation = CurveInterpolation.Smooth)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        if (sorted.Length == 0) throw new ArgumentException("An ease curve needs at least one key.", nameof(keys));
        foreach (var (time, value) in sorted)
            if (!float.IsFinite(time) || !float.IsFinite(value))
                throw new ArgumentException($"Curve key ({time}, {value}) is not a finite number.", nameof(keys));
        Keys = sorted;
        Interpolation = interpolation;
        times = sorted.Select(k => (double)k.Time).ToArray();
        values = sorted.Select(k => (double)k.Value).ToArray();
        slopes = AutoSlopes(times, values);
    }

    public EaseCurve(CurveInterpolation interpolation, params (float Time, float Value)[] keys) : this(keys, interpolation) { }

    /// <summary>Keys in time order.</summary>
    public IReadOnlyList<(float Time, float Value)> Keys { get; }
    public CurveInterpolation Interpolation { get; }
    public float StartTime => Keys[0].Time;
    public float EndTime => Keys[^1].Time;

    /// <summary>The curve's value at <paramref name="time"/> (in the keys' own time units).</summary>
    public float Evaluate(float time) => (float)EvaluatePrecise(time);

    /// <summary>The value at a fraction 0..1 of the way from the first key's time to the last key's.</summary>
    internal double EvaluateNormalized(double progress) =>
        EvaluatePrecise(times[0] + progress * (times[^1] - times[0]));

    private double EvaluatePrecise(double time)
    {
        int last = times.Length - 1;
        if (double.IsNaN(time) || time <= times[0]) return values[0];
        if (time >= times[last]) return values[last];
        int i = SegmentStart(time);
        double span = times[i + 1] - times[i];
        if (span <= 0) return values[i + 1];
        double s = (time - times[i]) / span;
        if (Interpolation == CurveInterpolation.Linear) return values[i] + (values[i + 1] - values[i]) * s;
        double s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * values[i]
            + (s3 - 2 * s2 + s) * span * slopes[i]
            + (-2 * s3 + 3 * s2) * values[i + 1]
            + (s3 - s2) * span * slopes[i + 1];
    }

    /// <summary>Index of the last key at or before <paramref name="time"/> (time lies strictly inside the keys).</summary>
    private int SegmentStart(double time)
    {
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Slope at each key: the slope between its neighbours for inner keys, the slope of the one
    /// adjacent segment at the two ends (so a two-key smooth curve is a straight line).
    /// </summary>
    private static double[] AutoSlopes(double[] t, double[] v)
    {
        int n = t.Length;
        var m = new double[n];
        if (n < 2) return m;
        for (int i = 0; i < n; i++)
        {
            int a = Math.Max(i - 1, 0), b = Math.Min(i + 1, n - 1);
            double dt = t[b] - t[a];
            m[i] = dt > 0 ? (v[b] - v[a]) / dt : 0;
        }
        return m;
    }
}
