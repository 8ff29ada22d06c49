namespace PlatformSdk.Ads;

/// <summary>
/// Keeps the network's events until the owner runs them (<see cref="RunPending"/>), on the owner's thread: a test
/// steps the network like a frame loop, and nothing depends on how fast another thread is.
/// </summary>
public sealed class ManualEventDispatcher : IAdEventDispatcher
{
    private readonly object gate = new();
    private readonly Queue<Action> pending = new();
    private bool disposed;

    /// <summary>Events waiting to run.</summary>
    public int Pending
    {
        get
        {
            lock (gate) return pending.Count;
        }
    }

    /// <summary>True while <see cref="RunPending"/> runs an event.</summary>
    public bool IsRunning { get; private set; }

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            if (!disposed) pending.Enqueue(action);
        }
    }

    /// <summary>Runs the waiting events in order, and those they raise, until none is left; returns how many ran.</summary>
    public int RunPending()
    {
        int ran = 0;
        while (true)
        {
            Action next;
            lock (gate)
            {
                if (pending.Count == 0) return ran;
                next = pending.Dequeue();
            }
            IsRunning = true;
            try { next(); }
            finally { IsRunning = false; }
            ran++;
        }
    }

    /// <summary>Events posted from now on are dropped; those already waiting still run.</summary>
    public void Dispose()
    {
        lock (gate) disposed = true;
    }
}
