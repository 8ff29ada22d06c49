/*
 * Checks how SafeCallBack hands callbacks to the main thread: they are queued from any thread and
 * run when the engine steps a frame. The tests queue through a small Probe component, step the
 * headless game by hand, and look at what has run after each step. A callback therefore shows up
 * only after a Step, and the tests rely on counting those steps.
 */
using Brix.Ads;
using Engine;

namespace ColoringBook.Tests.Ads;

public class SafeCallBackTests
{
    private sealed class Probe : SafeCallBack
    {
        /// <summary>
        /// Opens the inherited SafeCallback to the tests, which may call it from a thread of their
        /// own.
        /// </summary>
        public void Queue(Action callback) => SafeCallback(callback);
    }

    private static Probe Make() => new SceneObject("probe").AddComponent<Probe>();

    [Fact]
    public void Delayed_callbacks_wait_for_the_next_drain_or_for_real_seconds_whatever_the_time_scale()
    {
        using var game = new GameTestHost();
        var probe = Make();
        game.Host.Step();
        var ran = new List<string>();
        probe.DelayCallback(0, () => ran.Add("now"));
        probe.DelayCallback(2, () => ran.Add("later"));
        Assert.Empty(ran);
        game.Host.Step();
        Assert.Equal(["now"], ran);

        Time.timeScale = 0;
        // With the time scale at 0 only real seconds can bring the second callback: 1.9 s is short
        // of its 2 s, and 0.2 s more passes it.
        game.Host.StepSeconds(1.9);
        Assert.Equal(["now"], ran);
        game.Host.StepSeconds(0.2);
        Assert.Equal(["now", "later"], ran);
    }

    [Fact]
    public void Callbacks_from_other_threads_run_once_each_on_the_main_thread_in_order()
    {
        using var game = new GameTestHost();
        var probe = Make();
        var main = Environment.CurrentManagedThreadId;
        var ran = new List<(int Value, int Thread)>();
        var writer = new Thread(() =>
        {
            for (int i = 0; i < 2000; i++)
            {
                // A copy for each turn; the lambdas would otherwise share i and record whatever
                // value it had when they ran.
                int n = i;
                probe.Queue(() => ran.Add((n, Environment.CurrentManagedThreadId)));
            }
        });
        writer.Start();
        while (writer.IsAlive) game.Host.Step();
        writer.Join();
        // Runs what the writer queued after the loop's last step.
        game.Host.Step();
        Assert.Equal(Enumerable.Range(0, 2000), ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(main, r.Thread));
    }

    [Fact]
    public void A_throwing_callback_is_logged_in_one_line_and_the_others_still_run()
    {
        using var game = new GameTestHost(throwOnHookError: false);
        var probe = Make();
        game.Host.Step();
        var ran = new List<string>();
        probe.Queue(() => ran.Add("a"));
        probe.Queue(() => throw new InvalidOperationException("boom"));
        probe.Queue(() => { ran.Add("b"); probe.Queue(() => ran.Add("c")); });
        game.Host.Step();
        Assert.Equal(["a", "b"], ran);
        var error = Assert.Single(game.Errors);
        Assert.Contains("Probe callback", error);
        Assert.Contains("boom", error);
        // Queued while the queue was drained: the next frame.
        game.Host.Step();
        Assert.Equal(["a", "b", "c"], ran);
    }

    [Fact]
    public void Callbacks_of_a_destroyed_component_are_dropped()
    {
        using var game = new GameTestHost();
        var probe = Make();
        game.Host.Step();
        var ran = 0;
        probe.Queue(() => ran++);
        SceneObject.Destroy(probe.SceneObject);
        game.Host.Step(2);
        Assert.Equal(0, ran);
    }
}
