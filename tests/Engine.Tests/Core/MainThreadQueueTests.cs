/*
 * Checks the queue that brings work from other threads to the main thread. Post adds an item from
 * any thread, and Step runs the waiting items before the component hooks. Run does its work in the
 * background and queues the callback with the finished task, so a result too arrives during a
 * Step. The tests hold threads with Join, an event or WaitForPosted and not with sleeps, so they
 * do not depend on timing.
 */
using System.Collections.Concurrent;

namespace Engine.Tests.Core;

public class MainThreadQueueTests
{
    /// <summary>
    /// Keeps the errors and drops all other levels. The queue is concurrent because a line may be
    /// written from a worker thread.
    /// </summary>
    private sealed class Lines : ILogSink
    {
        public readonly ConcurrentQueue<string> Errors = new();
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error) Errors.Enqueue(message);
        }
    }

    private sealed class Updater : Component
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Must be set before the first step, since Update calls it without a null check.
        /// </summary>
        public Func<string>? Probe;
        protected override void Update() => Seen.Add(Probe!());
    }

    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_main_thread_in_order_before_the_frame_s_hooks()
    {
        using var host = new HeadlessHost();
        var order = new List<(int Value, int Thread)>();
        var updater = new SceneObject("u").AddComponent<Updater>();
        updater.Probe = () => string.Join(",", order.Select(o => o.Value));
        host.Step();
        var posters = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 25; i++)
            {
                // The hundreds name the poster and the rest its item, so 203 is the fourth item of
                // poster 2. The local copy gives each posted call its own value.
                int value = t * 100 + i;
                host.Runtime.Queue.Post(() => order.Add((value, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        foreach (var poster in posters) poster.Start();
        // All 100 items are waiting before the frame starts, so one step has to run them all. The
        // plain list is enough, because the items run on the main thread alone.
        foreach (var poster in posters) poster.Join();
        host.Step();
        Assert.Equal(100, order.Count);
        Assert.All(order, o => Assert.Equal(Environment.CurrentManagedThreadId, o.Thread));
        // Each poster's items keep their order.
        for (int t = 0; t < 4; t++)
            Assert.Equal(Enumerable.Range(t * 100, 25), order.Select(o => o.Value).Where(v => v / 100 == t));
        // The Update of that same frame already saw all 100 values, so the queue was emptied
        // before the hooks ran.
        Assert.Equal(100, updater.Seen[^1].Split(',').Length);
    }

    [Fact]
    public void A_failing_item_is_logged_once_and_the_rest_still_run()
    {
        var lines = new Lines();
        // With throwing switched off, the failure goes to the log and the frame carries on.
        using var host = new HeadlessHost(throwOnHookError: false, log: lines);
        var ran = new List<int>();
        host.Runtime.Queue.Post(() => ran.Add(1));
        host.Runtime.Queue.Post(() => throw new InvalidOperationException("broken answer"), "the test's worker");
        host.Runtime.Queue.Post(() => ran.Add(3));
        host.Step();
        Assert.Equal(new[] { 1, 3 }, ran);
        var error = Assert.Single(lines.Errors);
        Assert.Contains("the test's worker", error);
        Assert.Contains("broken answer", error);
    }

    [Fact]
    public void A_flooding_worker_is_capped_with_one_line_and_what_fitted_still_runs()
    {
        var lines = new Lines();
        using var host = new HeadlessHost(throwOnHookError: false, log: lines);
        int ran = 0;
        int capacity = host.Runtime.Queue.Capacity;
        int refused = 0;
        for (int i = 0; i < capacity + 500; i++)
            if (!host.Runtime.Queue.Post(() => ran++, "a flooding decoder")) refused++;
        host.Step();
        Assert.Equal(capacity, ran);
        Assert.Equal(500, refused);
        // The queue is empty again after the step, so this second flood overflows by 10. It must
        // not add a second error line.
        for (int i = 0; i < capacity + 10; i++) host.Runtime.Queue.Post(() => ran++, "a flooding decoder");
        host.Step();
        var error = Assert.Single(lines.Errors);
        Assert.Contains("a flooding decoder", error);
    }

    [Fact]
    public void Items_posted_while_draining_wait_for_the_next_frame()
    {
        using var host = new HeadlessHost();
        var frames = new List<long>();
        host.Runtime.Queue.Post(() =>
        {
            frames.Add(host.Clock.FrameCount);
            host.Runtime.Queue.Post(() => frames.Add(host.Clock.FrameCount));
        });
        host.Step(2);
        // The inner item runs one frame after the outer one. An item that posts itself again
        // therefore cannot keep a frame from ending.
        Assert.Equal(new long[] { 1, 2 }, frames);
    }

    [Fact]
    public void Background_work_counts_as_in_flight_until_its_result_is_queued_and_a_waiter_wakes_for_it()
    {
        using var host = new HeadlessHost();
        var release = new ManualResetEventSlim();
        int? result = null;
        host.Runtime.Queue.Run(() => { release.Wait(); return 42; }, t => result = t.Result, "the test's worker");
        Assert.Equal(1, host.Runtime.Queue.InFlight);
        // The worker is held by the event, so there is nothing to wake for and a zero timeout
        // gives false at once.
        Assert.False(host.Runtime.Queue.WaitForPosted(TimeSpan.Zero));
        release.Set();
        // Returns as soon as the result is queued; the minute is just an upper limit. The callback
        // itself still waits for the next step.
        Assert.True(host.Runtime.Queue.WaitForPosted(TimeSpan.FromMinutes(1)));
        host.Step();
        Assert.Equal(42, result);
        Assert.Equal(0, host.Runtime.Queue.InFlight);
        // Nothing in flight: waiting returns at once.
        Assert.False(host.Runtime.Queue.WaitForPosted(TimeSpan.FromMinutes(1)));
    }

    [Fact]
    public void A_failed_background_operation_still_reaches_its_caller()
    {
        using var host = new HeadlessHost();
        Exception? failure = null;
        // The callback gets the failed task and must look at Exception, as reading Result would
        // throw. GetBaseException takes the IOException out of its AggregateException.
        host.Runtime.Queue.Run<int>(() => throw new IOException("disk gone"), t => failure = t.Exception?.GetBaseException(), "io");
        host.Runtime.Queue.WaitForPosted(TimeSpan.FromMinutes(1));
        host.Step();
        Assert.IsType<IOException>(failure);
    }
}
