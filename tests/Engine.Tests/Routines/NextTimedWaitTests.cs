/*
 * Checks the time the routine scheduler reports until its next timed wait, which is given in real
 * seconds whatever clock the wait itself runs on. Each test starts routines that yield a single
 * wait and then queries the scheduler of a headless host, stepping time by hand where it has to
 * pass.
 */
using System.Collections;

namespace Engine.Tests.Routines;

public class NextTimedWaitTests
{
    private sealed class Host : Component { }

    private static IEnumerator Wait(object wait) { yield return wait; }

    [Theory]
    // Game seconds count at the time scale; at a scale of 0 game time stands still and the wait is never due.
    [InlineData("game", 2f, 1f, 2.0)]
    [InlineData("game", 2f, 0.5f, 4.0)]
    [InlineData("game", 2f, 0f, null)]
    [InlineData("real", 1.5f, 0f, 1.5)]
    [InlineData("frame", 0f, 1f, null)]
    [InlineData("condition", 0f, 1f, null)]
    public void The_next_timed_wait_is_due_in_real_seconds_and_untimed_waits_have_no_due_time(
        string kind, float seconds, float timeScale, double? due)
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Host>();
        host.Clock.TimeScale = timeScale;
        // The "frame" kind falls through to null, which a routine yields to wait for the next
        // frame and which has no due time.
        object? wait = kind switch
        {
            "game" => new WaitForSeconds(seconds),
            "real" => new WaitForSecondsRealtime(seconds),
            "condition" => new WaitUntil(() => false),
            _ => null,
        };
        // No frame is stepped before the query, so the wait must be registered as soon as the
        // routine starts.
        owner.StartRoutine(Wait(wait!));
        var left = host.Runtime.Routines.SecondsUntilNextTimedWait();
        if (due == null) Assert.Null(left);
        else Assert.Equal(due.Value, left!.Value, 6);
    }

    [Fact]
    public void The_soonest_wait_of_running_routines_counts_and_it_comes_closer_as_time_passes()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Host>();
        var b = new SceneObject("b").AddComponent<Host>();
        a.StartRoutine(Wait(new WaitForSeconds(3)));
        var soon = b.StartRoutine(Wait(new WaitForSecondsRealtime(1)));
        var sooner = b.StartRoutine(Wait(new WaitForSeconds(0.5f)));

        // Leaves 2.75, 0.75 and 0.25 s on the three waits; the checks below remove the soonest
        // each time.
        host.StepSeconds(0.25);
        Assert.Equal(0.25, host.Runtime.Routines.SecondsUntilNextTimedWait()!.Value, 6);
        sooner.Stop();
        Assert.Equal(0.75, host.Runtime.Routines.SecondsUntilNextTimedWait()!.Value, 6);
        // Deactivating the object takes its routine out of the reckoning, leaving only a's wait.
        b.SceneObject.SetActive(false);
        Assert.Equal(2.75, host.Runtime.Routines.SecondsUntilNextTimedWait()!.Value, 6);
        host.StepSeconds(3);
        Assert.Null(host.Runtime.Routines.SecondsUntilNextTimedWait());
        Assert.False(soon.IsRunning);
    }
}
