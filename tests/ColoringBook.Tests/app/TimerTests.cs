/*
 * Pins down the frame on which the countdown Timer raises each event. The constructor hosts a
 * timer on a Probe component and records its three events as text in one list, with the frame
 * counted from the last start. Tests start the countdown through the Start helper, step the
 * headless host a set number of frames and compare the whole list, so order, timing and missing
 * events are checked together.
 */
using Engine;

namespace ColoringBook.Tests.App;

public sealed class TimerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Probe probe;
    private readonly Timer timer;
    private readonly List<string> events = new();
    private long startFrame;

    public TimerTests()
    {
        probe = new SceneObject("TimerHost").AddComponent<Probe>();
        host.Step();
        timer = new Timer(probe);
        timer.OnStart += () => events.Add("start");
        timer.OnTimeChange += t => events.Add($"{t}@{Frame}");
        timer.OnDone += () => events.Add($"done@{Frame}");
    }

    public void Dispose() => host.Dispose();

    /// <summary>Frames since the countdown was started; 60 frames make a second.</summary>
    private long Frame => host.Clock.FrameCount - startFrame;

    private void Start(int seconds, bool realTime = false)
    {
        // The start frame is taken first because the timer raises its start event and first tick
        // inside the call; that is why the lists begin with "5@0".
        startFrame = host.Clock.FrameCount;
        timer.Start(seconds, realTime);
    }

    [Fact]
    public void CountdownTicksEachSecondAndEndsWithDone()
    {
        Start(5);
        // One frame short of 5 × 60 = 300, so the timer is still running; the next step brings
        // both the 0 tick and done.
        host.Step(299);
        Assert.True(timer.IsRunning);
        host.Step();

        Assert.Equal(new[] { "start", "5@0", "4@60", "3@120", "2@180", "1@240", "0@300", "done@300" }, events);
        Assert.False(timer.IsRunning);
        host.Step(120);
        Assert.Equal(8, events.Count);
    }

    [Fact]
    public void StartWithZeroFinishesWithinTheCall()
    {
        Start(0);

        Assert.Equal(new[] { "start", "0@0", "done@0" }, events);
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void StopWithoutDoneSilencesTheCountdown()
    {
        Start(5);
        host.Step(90);
        timer.Stop(false);

        Assert.False(timer.IsRunning);
        Assert.Equal(0, timer.CurrentTime);
        host.Step(400);
        Assert.Equal(new[] { "start", "5@0", "4@60" }, events);
    }

    [Fact]
    public void StopWithDoneRaisesDoneEvenWhenIdle()
    {
        // Nothing was started here, so the start frame is set by hand to make the expected text
        // read "done@0".
        startFrame = host.Clock.FrameCount;
        timer.Stop(true);

        Assert.Equal(new[] { "done@0" }, events);
    }

    [Fact]
    public void StopFromATickCallbackRaisesNothingMore()
    {
        // This handler is added after the recording one from the constructor, so "3@0" is written
        // before the stop happens.
        timer.OnTimeChange += t => { if (t == 3) timer.Stop(false); };
        Start(3);
        host.Step(400);

        Assert.Equal(new[] { "start", "3@0" }, events);
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void RestartWhileRunningCountsTheNewTimeWithoutDone()
    {
        Start(5);
        host.Step(90);
        // Restarting also resets the start frame, so the second run's numbers count from frame 90
        // of the first.
        Start(2);
        host.Step(200);

        Assert.Equal(new[] { "start", "5@0", "4@60", "start", "2@0", "1@60", "0@120", "done@120" }, events);
    }

    [Fact]
    public void PauseMidSecondCountsThatSecondThenWaitsAFullSecondAfterTheResume()
    {
        Start(5);
        host.Step(30);
        timer.PauseClock = true;
        // The pause begins at frame 30, yet the second under way still completes and gives 4@60.
        // The rest of the 180 frames pass without a tick.
        host.Step(180);
        Assert.Equal(new[] { "start", "5@0", "4@60" }, events);

        timer.PauseClock = false;
        host.Step(59);
        Assert.Equal(3, events.Count);
        // The next tick is due a full second after the resume: 59 frames are too few and 61 are
        // enough. The exact frame is left open, so only the "3@" prefix is compared.
        host.Step(2);
        Assert.StartsWith("3@", events[^1]);
        Assert.Equal(3, timer.CurrentTime);
    }

    [Fact]
    public void DestroyedHostEndsTheCountdownSilently()
    {
        Start(5);
        host.Step(60);
        SceneObject.Destroy(probe.SceneObject);
        host.Step(400);

        Assert.Equal(new[] { "start", "5@0", "4@60" }, events);
    }

    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    public void CountsGameOrRealSecondsAsChosen(bool realTime, float timeScale, bool expectDone)
    {
        // A scale of 0 stops game time, so a game-time countdown cannot finish in 60 frames, while
        // a real-time one must.
        Time.timeScale = timeScale;
        Start(1, realTime);
        host.Step(60);

        Assert.Equal(expectDone, events.Contains("done@60"));
    }
}
