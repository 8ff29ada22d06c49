namespace Engine.RaylibHost;

/// <summary>
/// How the idle window waits: in the window library's own wait for events, which returns as soon as input,
/// a window change or a wake-up arrives; or, when that library's functions cannot be reached, on a plain signal
/// that only a wake-up ends early. <see cref="Wake"/> is safe from any thread (work posted to the main thread,
/// a quit signal) and does nothing once the wait has been disposed, before the window closes.
/// </summary>
internal sealed unsafe class EventWait : IDisposable
{
    private readonly WindowLibraryFunctions? functions;
    private readonly ManualResetEventSlim woken = new();
    private readonly object gate = new();
    private bool open = true;

    public EventWait(WindowLibraryFunctions? functions) { this.functions = functions; }

    /// <summary>Whether window events end a wait (true), or only a wake-up and the timeout do.</summary>
    public bool SeesWindowEvents => functions != null;

    /// <summary>Waits at most <paramref name="seconds"/>; window events that arrive meanwhile are handled.</summary>
    public void For(double seconds)
    {
        if (seconds <= 0) return;
        if (functions != null) functions.WaitEventsTimeout(seconds);
        else
        {
            woken.Wait(TimeSpan.FromSeconds(seconds));
            woken.Reset();
        }
    }

    public void Wake()
    {
        lock (gate)
        {
            if (!open) return;
            if (functions != null) functions.PostEmptyEvent();
            else woken.Set();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            open = false;
            woken.Dispose();
        }
    }
}
