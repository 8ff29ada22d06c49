namespace Engine;

/// <summary>
/// The result of work run off the main thread, delivered through the runtime's <see cref="MainThreadQueue"/>: a routine
/// waits for it with <c>yield return result;</c> and then reads it. Every member changes on the main thread only, so
/// nothing here races with the worker.
/// </summary>
public sealed class QueuedResult<T> : WaitForCompletion
{
    private T? value;
    private float reported;
    private int progressPosted;

    internal QueuedResult() { }

    /// <summary>The work has ended, with a value or with <see cref="Error"/>.</summary>
    public override bool IsDone => done;
    private bool done;

    /// <summary>What the work gave; reading it after a failure rethrows nothing and gives the default.</summary>
    public T? Value => value;

    /// <summary>Why the work failed (its innermost exception); null after a success.</summary>
    public Exception? Error { get; private set; }

    public bool Succeeded => IsDone && Error == null;

    /// <summary>0 to 1 as the worker reports it (through the queue, at most one report waiting at a time); 1 when done.</summary>
    public float Progress { get; private set; }

    internal void Complete(Task<T> finished)
    {
        this.done = true;
        Progress = 1f;
        if (finished.IsCompletedSuccessfully) value = finished.Result;
        else Error = finished.Exception?.GetBaseException() ?? new OperationCanceledException();
    }

    /// <summary>Called by the worker: keeps the newest figure and posts one report unless one is already waiting.</summary>
    internal void Report(MainThreadQueue queue, float progress)
    {
        Volatile.Write(ref reported, Math.Clamp(progress, 0f, 1f));
        if (Interlocked.Exchange(ref progressPosted, 1) == 1) return;
        queue.Post(() =>
        {
            Volatile.Write(ref progressPosted, 0);
            if (!IsDone) Progress = Volatile.Read(ref reported);
        }, "progress report");
    }
}
