/*
 * Tests random choice in two ways: with a fixed percent draw where the boundaries matter, and with
 * many real draws where only the set of results can be known. Draw replaces the percent source
 * before the call under test. The constructor creates the host and then seeds the generator, in
 * that order because the generator belongs to the runtime. The host's log goes to memory so that
 * error reports can be checked.
 */
using Brix.Common;
using Engine;

namespace ColoringBook.Tests.App;

public sealed class RandomTests : IDisposable
{
    // The generator belongs to the runtime, so this test's draws are its own.
    private readonly MemoryLogSink log = new();
    private readonly HeadlessHost host;

    public RandomTests()
    {
        host = new HeadlessHost(log: log);
        RandomMaster.Generator = new Random(1234);
    }

    public void Dispose() => host.Dispose();

    private static void Draw(float percent) => RandomMaster.PercentSource = () => percent;

    /// <summary>
    /// Rates 30 and 30 form bands from 0 up to 30 and from 30 up to 60, lower end included. A draw
    /// of 75 lies past both and gives 2, the number of rates. A zero rate has no width, so a draw
    /// of 0 falls to index 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30f, 30f }, 75f, 2)]
    [InlineData(new[] { 30f, 30f }, 0f, 0)]
    [InlineData(new[] { 30f, 30f }, 29.99f, 0)]
    [InlineData(new[] { 30f, 30f }, 30f, 1)]
    [InlineData(new[] { 30f, 30f }, 59.99f, 1)]
    [InlineData(new[] { 0f, 50f, 50f }, 0f, 1)]
    [InlineData(new[] { 50f, 50f }, 100f, 2)]
    [InlineData(new float[0], 10f, 0)]
    public void RandomRateOverRatesPicksTheBandHoldingTheDraw(float[] rates, float draw, int expected)
    {
        Draw(draw);

        Assert.Equal(expected, RandomMaster.RandomRate(rates));
    }

    /// <summary>
    /// The comparison is strict: rate 0 fails even on a draw of 0, and rate 100 fails only on a
    /// draw of exactly 100.
    /// </summary>
    [Theory]
    [InlineData(30f, 29.99f, true)]
    [InlineData(30f, 30f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(100f, 100f, false)]
    public void RandomRateIsTrueWhenTheDrawIsBelowTheRate(float rate, float draw, bool expected)
    {
        Draw(draw);

        Assert.Equal(expected, RandomMaster.RandomRate(rate));
    }

    [Fact]
    public void DefaultPercentDrawsStayWithinZeroToHundred()
    {
        // The percent source is left as it is here, so the default one is sampled.
        var draws = Enumerable.Range(0, 2000).Select(_ => RandomMaster.PercentSource()).ToList();

        Assert.All(draws, d => Assert.InRange(d, 0f, 100f));
        Assert.True(draws.Min() < 5 && draws.Max() > 95);
    }

    [Fact]
    public void RandomInListDrawsEveryElementAndGivesTheEmptyValueForNothing()
    {
        var list = new List<string> { "a", "b", "c" };
        var seen = Enumerable.Range(0, 200).Select(_ => RandomMaster.RandomInList(list)!).ToHashSet();

        Assert.Equal(list.ToHashSet(), seen);
        Assert.Equal(7, RandomMaster.RandomInList(new[] { 7 }));
        // The empty value is the default of the element type: 0 for int, null for string.
        Assert.Equal(0, RandomMaster.RandomInList(Array.Empty<int>()));
        Assert.Null(RandomMaster.RandomInList<string>(null));
    }

    [Fact]
    public void RandomRangeExceptNeverReturnsAnExcludedValue()
    {
        // The end is exclusive, so 0 to 5 offers 0 through 4; taking out 1 and 3 leaves 0, 2 and
        // 4. The excluded 9 lies outside and has no effect.
        var seen = Enumerable.Range(0, 300).Select(_ => RandomMaster.RandomRangeExcept(0, 5, new[] { 1, 3, 9 })).ToHashSet();

        Assert.Equal(new HashSet<int> { 0, 2, 4 }, seen);
    }

    [Theory]
    [InlineData(0, 3, new[] { 0, 1, 2 })]
    [InlineData(5, 5, new int[0])]
    [InlineData(5, 2, new int[0])]
    public void RandomRangeExceptWithNothingLeftLogsAndReturnsTheStart(int start, int end, int[] excepts)
    {
        Assert.Equal(start, RandomMaster.RandomRangeExcept(start, end, excepts));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Repeated elements count by occurrence: a cycle over a, a, b must yield "a" twice.
    /// </summary>
    [Theory]
    [InlineData("a,b,c")]
    [InlineData("a,a,b")]
    public void NoRepeatReturnsEachElementOncePerCycle(string elements)
    {
        var source = elements.Split(',');
        var picker = new RandomNoRepeat<string>(source);
        var expected = source.OrderBy(s => s).ToArray();
        var orders = new HashSet<string>();

        for (int cycle = 0; cycle < 20; cycle++)
        {
            var drawn = Enumerable.Range(0, source.Length).Select(_ => picker.Random()!).ToArray();
            // Both sides are sorted because a cycle fixes which elements come out, not their
            // order.
            Assert.Equal(expected, drawn.OrderBy(s => s));
            orders.Add(string.Join(",", drawn));
        }
        Assert.True(orders.Count > 1, "every cycle came out in the same order");
    }

    [Fact]
    public void NoRepeatOverNothingGivesTheEmptyValue()
    {
        var picker = new RandomNoRepeat<string>(Array.Empty<string>());

        Assert.Null(picker.Random());
        // Asked again because an empty source must also survive the start of another cycle.
        Assert.Null(picker.Random());
    }
}
