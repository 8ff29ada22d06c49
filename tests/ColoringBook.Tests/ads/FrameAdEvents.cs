using Engine;
using PlatformSdk.Ads;

namespace ColoringBook.Tests.Ads;

/// <summary>
/// Hands the ad network's events to the game's main loop instead of the network's own thread: each runs at the start
/// of the next frame the test steps, on the test's thread, in the order raised. What the game then does with it is
/// the same as with the real thread, since its handlers only queue work for the main thread; only the race is gone.
/// A test can also hold the events back and let them go in another order, as a misbehaving network sends them.
/// </summary>
internal sealed class FrameAdEvents(Runtime runtime) : IAdEventDispatcher
{
    private readonly List<Action> held = [];
    private volatile bool disposed;
    private bool holding;

    public void Post(Action action)
    {
        if (disposed) return;
        lock (held)
        {
            if (holding)
            {
                held.Add(action);
                return;
            }
        }
        runtime.Queue.Post(action, "ad network event");
    }

    /// <summary>Keeps the events raised from now on until <see cref="Release"/>.</summary>
    public void Hold()
    {
        lock (held) holding = true;
    }

    /// <summary>Passes the held events on, in the order <paramref name="order"/> makes of them, and stops holding.</summary>
    public int Release(Func<IReadOnlyList<Action>, IEnumerable<Action>> order)
    {
        Action[] events;
        lock (held)
        {
            holding = false;
            events = [.. order(held.ToArray())];
            held.Clear();
        }
        foreach (var e in events) Post(e);
        return events.Length;
    }

    public void Dispose() => disposed = true;
}
