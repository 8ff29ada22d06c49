using Engine;

namespace ColoringBook.Tests.Gate;

/// <summary>
/// A wall clock that moves with a runtime's real time, for game tests on the headless host: there the manual clock
/// runs far ahead of the machine's, and the parental gate's lock-out must pass as the game's minutes do.
/// </summary>
internal sealed class RuntimeWallClock(Runtime runtime) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => ManualWallClock.Start + TimeSpan.FromSeconds(runtime.Clock.RealTime);
}
