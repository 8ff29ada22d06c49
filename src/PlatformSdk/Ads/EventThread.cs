using System.Collections.Concurrent;

namespace PlatformSdk.Ads;

/// <summary>The network's own thread, on which every callback and event reaches the app, one at a time and in order.</summary>
public sealed class EventThread : IAdEventDispatcher
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly Thread thread;

    public EventThread()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "Ad network events" };
        thread.Start();
    }

    public int ManagedThreadId => thread.ManagedThreadId;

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
        // The network guards each action; a failure here would end the thread and every event after it.
        foreach (var action in queue.GetConsumingEnumerable())
        {
            try { action(); }
            catch (Exception) { }
        }
    }

    /// <summary>Lets queued events run out, then ends the thread.</summary>
    public void Dispose()
    {
        queue.CompleteAdding();
        if (Thread.CurrentThread != thread) thread.Join();
    }
}
