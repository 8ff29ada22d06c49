/*
 * Checks the two ways posted events are run: EventThread on a thread of its own, and
 * ManualEventDispatcher on the caller's thread when RunPending is called. Both take work through
 * Post and drop what is posted after Dispose.
 */
using System.Collections.Concurrent;
using PlatformSdk.Ads;

namespace PlatformSdk.Tests.Ads;

/// <summary>The network's default dispatcher: a thread of its own, as an outside SDK has.</summary>
public class EventThreadTests
{
    [Fact]
    public void A_network_made_without_a_dispatcher_runs_its_events_on_a_thread_of_its_own()
    {
        using var network = new AdNetwork();
        var thread = Assert.IsType<EventThread>(network.Events);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread.ManagedThreadId);
    }

    [Fact]
    public void Events_run_one_at_a_time_in_order_on_that_thread_and_a_throwing_one_costs_only_itself()
    {
        var ran = new ConcurrentQueue<(int Value, int Thread)>();
        var events = new EventThread();
        for (var i = 0; i < 1000; i++)
        {
            // A for loop has one variable shared by all its lambdas, so each handler needs its own
            // copy of the number.
            var n = i;
            events.Post(() =>
            {
                if (n == 500) throw new InvalidOperationException("handler bug");
                ran.Enqueue((n, Environment.CurrentManagedThreadId));
            });
        }
        // Disposing lets the queued events run out and joins the thread: nothing is waited for by the clock.
        events.Dispose();
        // Posted after disposal, this must neither run nor throw; a -1 among the values would fail
        // the comparison below.
        events.Post(() => ran.Enqueue((-1, 0)));
        // The 999 values left, in order and with only 500 missing, show that the exception did not
        // stop the thread.
        Assert.Equal(Enumerable.Range(0, 1000).Where(n => n != 500), ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(events.ManagedThreadId, r.Thread));
        Assert.NotEqual(Environment.CurrentManagedThreadId, events.ManagedThreadId);
    }

    [Fact]
    public void A_manual_dispatcher_runs_events_only_when_asked_with_those_they_raise()
    {
        var events = new ManualEventDispatcher();
        var ran = new List<string>();
        events.Post(() =>
        {
            ran.Add("first");
            events.Post(() => ran.Add("raised by first"));
        });
        events.Post(() => ran.Add("second"));
        Assert.Empty(ran);
        Assert.Equal(2, events.Pending);
        // Two events were pending and the first posts a third while running. It joins the end of
        // the queue, so it runs after "second" and is counted in the same call.
        Assert.Equal(3, events.RunPending());
        Assert.Equal(["first", "second", "raised by first"], ran);
        events.Dispose();
        events.Post(() => ran.Add("after dispose"));
        Assert.Equal(0, events.RunPending());
    }
}
