/*
 * Checks the frame on which each delayed or repeating routine makes its calls, using a headless
 * clock that the tests advance by hand. Start notes the current frame and runs the routine on a
 * Probe, the callbacks log Frame relative to that point, and the assertions compare the log with
 * exact frame numbers. The expected values rest on 60 frames making one second. The end-of-frame
 * and frame-count tests start their routines from inside an update instead, because the phase of
 * the frame matters there.
 */
using Brix.Common;
using Engine;

namespace ColoringBook.Tests.App;

public sealed class DelayCallMasterTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Probe probe;
    private readonly List<string> calls = new();
    private long startFrame;

    public DelayCallMasterTests()
    {
        probe = new SceneObject("RoutineHost").AddComponent<Probe>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private long Frame => host.Clock.FrameCount - startFrame;

    private Routine Start(System.Collections.IEnumerator routine)
    {
        // Must be set before StartRoutine, since some routines make their first call during the
        // start itself and that call has to read as frame 0.
        startFrame = host.Clock.FrameCount;
        return probe.StartRoutine(routine);
    }

    /// <summary>
    /// One second of game time at scale 0.5 takes two real seconds, hence frame 120; real time
    /// ignores the scale, so even a stopped game gives frame 60.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 60)]
    [InlineData(false, 0.5f, 120)]
    [InlineData(true, 0.5f, 60)]
    [InlineData(true, 0f, 60)]
    public void WaitAndDoCallsOnceAfterGameOrRealTime(bool realTime, float timeScale, int expectedFrame)
    {
        Time.timeScale = timeScale;
        var routine = Start(DelayCallMaster.WaitAndDoIE(1f, () => calls.Add($"@{Frame}"), realTime));
        host.Step(200);

        Assert.Equal(new[] { $"@{expectedFrame}" }, calls);
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// Three calls fall on frames 0, 60 and 120, and the routine ends one interval later at 180. A
    /// count of zero or less ends at once.
    /// </summary>
    [Theory]
    [InlineData(3, true, 180)]
    [InlineData(2, false, 120)]
    [InlineData(0, true, 0)]
    [InlineData(-1, true, 0)]
    public void CountedRepeatCallsEachSecondAndEndsOneIntervalAfterTheLast(int callTimes, bool withAction, int endFrame)
    {
        Action<int>? action = withAction ? i => calls.Add($"{i}@{Frame}") : null;
        var routine = Start(DelayCallMaster.RepeatCall(1f, callTimes, action));
        // A routine that finishes inside its start is recorded as ending at 0, which also keeps
        // the loop from stepping.
        long endedAt = routine.IsRunning ? -1 : 0;
        for (int f = 0; f < 300 && endedAt < 0; f++)
        {
            host.Step();
            if (!routine.IsRunning) endedAt = Frame;
        }

        // Enumerable.Range throws on a negative count, so -1 is raised to 0 here.
        var expected = withAction ? Enumerable.Range(0, Math.Max(0, callTimes)).Select(i => $"{i}@{i * 60}") : Enumerable.Empty<string>();
        Assert.Equal(expected, calls);
        Assert.Equal(endFrame, endedAt);
    }

    [Fact]
    public void RepeatWithIndexCallsAtOnceAndKeepsGoing()
    {
        var routine = Start(DelayCallMaster.RepeatCall(1f, i => calls.Add($"{i}@{Frame}")));
        host.Step(180);

        Assert.Equal(new[] { "0@0", "1@60", "2@120", "3@180" }, calls);
        Assert.True(routine.IsRunning);
    }

    [Fact]
    public void RepeatWithoutIndexFirstCallsOneFrameAfterTheStart()
    {
        Start(DelayCallMaster.RepeatCall(1f, () => calls.Add($"@{Frame}")));
        host.Step(121);

        Assert.Equal(new[] { "@1", "@61", "@121" }, calls);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("destroy host")]
    public void StoppedOrOrphanedRoutineMakesNoFurtherCalls(string how)
    {
        var routine = Start(DelayCallMaster.RepeatCall(1f, i => calls.Add($"{i}")));
        host.Step(60);
        if (how == "stop") probe.StopRoutine(routine);
        else SceneObject.Destroy(probe.SceneObject);
        // Five more seconds would add five more calls if the routine were still alive.
        host.Step(300);

        Assert.Equal(new[] { "0", "1" }, calls);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void WaitForFrameCallsAfterThatManyFramesCountedFromTheStartingFrame(int frames, int expectedDelay)
    {
        long startedIn = -1;
        probe.OnUpdate = () =>
        {
            // Clearing the callback first makes the routine start once only, not in each of the
            // five frames.
            probe.OnUpdate = null;
            startedIn = host.Clock.FrameCount;
            probe.StartRoutine(DelayCallMaster.WaitForFrame(() => calls.Add($"{host.Clock.FrameCount - startedIn}"), frames));
        };
        host.Step(5);

        Assert.Equal(new[] { $"{expectedDelay}" }, calls);
    }

    [Fact]
    public void WaitForEndOfFrameCallsAfterDrawingInTheSameFrame()
    {
        host.Runtime.Draw = _ => calls.Add($"draw {host.Clock.FrameCount}");
        probe.OnUpdate = () =>
        {
            probe.OnUpdate = null;
            calls.Add($"update {host.Clock.FrameCount}");
            probe.StartRoutine(DelayCallMaster.WaitForEndOfFrame(() => calls.Add($"end {host.Clock.FrameCount}")));
        };
        host.Step();
        long f = host.Clock.FrameCount;

        Assert.Equal(new[] { $"update {f}", $"draw {f}", $"end {f}" }, calls);
    }
}
