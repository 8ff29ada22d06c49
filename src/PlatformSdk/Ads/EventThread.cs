using System.Collections.Concurrent;

namespace PlatformSdk.Ads;

/// <summary>
/// The network's own thread, on which every callback and event reaches the app, one at a time and in the order
/// they were raised. A handler that throws is reported and costs only its own call.
/// </summary>
internal sealed class EventThread : IDisposable
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly Thread thread;
    private readonly Action<string> report;

    public EventThread(Action<string> report)
    {
        this.report = report;
        thread = new Thread(Run) { IsBackground = true, Name = "Ad network events" };
        thread.Start();
    }

    public int ManagedThreadId => thread.ManagedThreadId;

    /// <summary>Queues <paramref name="action"/>; after <see cref="Dispose"/> it is dropped.</summary>
    public void Post(Action action)
    {
        try
        {
            queue.Add(action);
        }
        catch (InvalidOperationException)
        {
            // Adding was completed: the network was disposed, and nobody listens any more.
        }
    }

    private void Run()
    {
        foreach (var action in queue.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                report($"An ad event handler threw {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>Lets queued events run out, then ends the thread.</summary>
    public void Dispose()
    {
        queue.CompleteAdding();
        if (Thread.CurrentThread != thread) thread.Join();
    }
}
