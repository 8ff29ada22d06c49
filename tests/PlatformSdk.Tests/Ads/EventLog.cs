using System.Collections.Concurrent;
using PlatformSdk.Ads;

namespace PlatformSdk.Tests.Ads;

/// <summary>
/// What the network's callbacks and events reported, in order. Reading runs the network's pending events first, on
/// the test's thread, so a test reads what has come without waiting for anything.
/// </summary>
public sealed class EventLog(ManualEventDispatcher events)
{
    private readonly ConcurrentQueue<Entry> entries = new();

    /// <param name="Dispatched">True when the entry was written by an event the dispatcher ran, not inside the
    /// test's own call into the network.</param>
    public sealed record Entry(string Name, bool Dispatched, object? Data);

    /// <summary>A handler that writes <paramref name="name"/> with its argument.</summary>
    public void Add(string name, object? data = null) => entries.Enqueue(new Entry(name, events.IsRunning, data));

    /// <summary>The next entry, after running the pending events; fails when none has come.</summary>
    public Entry Next()
    {
        if (entries.TryDequeue(out var entry)) return entry;
        events.RunPending();
        return entries.TryDequeue(out entry) ? entry : throw new Xunit.Sdk.XunitException("no event came");
    }

    public string[] Names(int count)
    {
        var names = new string[count];
        for (var i = 0; i < count; i++) names[i] = Next().Name;
        return names;
    }

    /// <summary>True when nothing has been written that was not read yet.</summary>
    public bool IsEmpty => entries.IsEmpty;
}
