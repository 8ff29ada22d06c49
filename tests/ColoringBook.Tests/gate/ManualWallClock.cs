namespace ColoringBook.Tests.Gate;

/// <summary>A wall clock the test sets, forwards or back, as a family's computer clock can be.</summary>
internal sealed class ManualWallClock(DateTimeOffset now) : TimeProvider
{
    public static readonly DateTimeOffset Start = new(2026, 3, 1, 9, 0, 0, TimeSpan.Zero);

    public ManualWallClock() : this(Start) { }

    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}
