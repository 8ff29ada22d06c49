using Engine;

namespace Brix.Common;

/// <summary>
/// Random choice tools. All draws come from <see cref="Generator"/> and <see cref="PercentSource"/>,
/// which can be replaced to make the draws repeatable.
/// </summary>
public static class RandomMaster
{
    private static readonly RuntimeLocal<Random> GeneratorSlot = new(() => new Random());
    /// <summary>The generator behind every index and integer draw (one per runtime).</summary>
    public static Random Generator { get => GeneratorSlot.Value; set => GeneratorSlot.Value = value; }

    private static readonly RuntimeLocal<Func<float>> PercentSourceSlot = new(() => DrawPercent);
    /// <summary>Draws a percentage from 0 to 100, both ends included.</summary>
    public static Func<float> PercentSource { get => PercentSourceSlot.Value; set => PercentSourceSlot.Value = value; }

    /// <summary>A uniformly drawn element; the empty value of the element type for an empty or missing list.</summary>
    public static T? RandomInList<T>(IList<T>? list) =>
        list == null || list.Count == 0 ? default : list[Generator.Next(list.Count)];

    /// <summary>True with a chance of <paramref name="rate"/> percent.</summary>
    public static bool RandomRate(float rate) => PercentSource() < rate;

    /// <summary>
    /// Picks an index with the given percentages: the first index whose band of the running sum holds the draw.
    /// When no band holds it (the rates sum to less than the draw) the answer is the number of rates.
    /// </summary>
    public static int RandomRate(IList<float>? rates)
    {
        if (rates == null) return 0;
        float r = PercentSource();
        float sum = 0;
        for (int i = 0; i < rates.Count; i++)
        {
            if (sum <= r && r < sum + rates[i]) return i;
            sum += rates[i];
        }
        return rates.Count;
    }

    /// <summary>
    /// An integer from <paramref name="start"/> (included) to <paramref name="end"/> (excluded) that is not in
    /// <paramref name="excepts"/>. When every value is excluded there is nothing to draw: the error is logged
    /// and <paramref name="start"/> is returned rather than drawing forever.
    /// </summary>
    public static int RandomRangeExcept(int start, int end, IEnumerable<int>? excepts)
    {
        var excluded = excepts == null ? new HashSet<int>() : new HashSet<int>(excepts);
        long span = (long)end - start;
        long excludedInRange = excluded.Count(v => v >= start && v < end);
        if (span <= excludedInRange)
        {
            Log.Error($"RandomRangeExcept: no value left between {start} and {end}.");
            return start;
        }
        int value;
        do value = Generator.Next(start, end);
        while (excluded.Contains(value));
        return value;
    }

    // Next(0, int.MaxValue) tops out at int.MaxValue - 1, so dividing by that reaches 1 exactly.
    private static float DrawPercent() => (float)(Generator.Next(0, int.MaxValue) / (double)(int.MaxValue - 1) * 100.0);
}
