namespace Engine;

/// <summary>
/// The one road from other threads into the frame. Work finished elsewhere (an SDK's event, a web answer, a decoded
/// file, a video picture, texture pixels) is posted here from any thread and runs on the main thread when
/// <see cref="Runtime.Frame"/> drains the queue, at one fixed point of the frame, in the order it was posted.
/// <para>
/// Background work started through <see cref="Run{T}"/> is counted until its result has been posted, so a host can
/// tell "nothing can arrive" from "an answer is on its way": the headless host waits for such answers without
/// moving its manual clock, which keeps tests independent of how fast other threads are.
/// </para>
/// </summary>
public sealed class MainThreadQueue
{
    /// <summary>How many items may wait at once; beyond it new posts are dropped (a flooding worker), logged once.</summary>
    public const int DefaultCapacity = 10_000;

    private readonly object gate = new();
    private readonly Queue<(Action Work, string Source)> waiting = new();
    private readonly Queue<(Action Work, string Source)> running = new();
    private int inFlight;
    private int dropped;
    private string? droppedSource;
    private int droppedReported;

    internal MainThreadQueue(int capacity = DefaultCapacity) { Capacity = capacity; }

    public int Capacity { get; }

    /// <summary>
    /// Called (from the posting thread) whenever something is posted, so a host that waits for window events can
    /// wake at once. It must be safe to call from any thread.
    /// </summary>
    public Action? Wake { get; set; }

    /// <summary>Items waiting for the next drain.</summary>
    public int Pending { get { lock (gate) return waiting.Count; } }

    /// <summary>Background operations started through <see cref="Run{T}"/> whose results have not been posted yet.</summary>
    public int InFlight { get { lock (gate) return inFlight; } }

    /// <summary>
    /// Queues <paramref name="work"/> for the main thread; safe from any thread. <paramref name="source"/> names the
    /// poster in the log line of a failure or a drop. Returns false when the queue was full and the work was dropped.
    /// </summary>
    public bool Post(Action work, string source = "background work")
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (gate)
        {
            if (waiting.Count >= Capacity)
            {
                dropped++;
                droppedSource ??= source;
                Monitor.PulseAll(gate);
                return false;
            }
            waiting.Enqueue((work, source));
            Monitor.PulseAll(gate);
        }
        Wake?.Invoke();
        return true;
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool and posts its result (or its failure) to the main thread,
    /// where <paramref name="onDone"/> runs. The operation counts as in flight until then.
    /// </summary>
    public void Run<T>(Func<CancellationToken, Task<T>> work, Action<Task<T>> onDone, string source,
        CancellationToken cancel = default)
    {
        Task<T> task;
        try { task = Task.Run(() => work(cancel), cancel); }
        catch (Exception e) { task = Task.FromException<T>(e); }
        Watch(task, onDone, source);
    }

    /// <summary>
    /// Hands the end of work already under way to the main thread: <paramref name="onDone"/> runs there once
    /// <paramref name="task"/> has ended, and the work counts as in flight until then.
    /// </summary>
    public void Watch<T>(Task<T> task, Action<Task<T>> onDone, string source)
    {
        lock (gate) inFlight++;
        task.ContinueWith(done =>
        {
            // The result is queued and the count goes down in one step, so "nothing in flight and nothing queued"
            // means nothing more can come from this operation, and no waiter sees one without the other.
            PostResult(() => onDone(done), source);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool and returns its <see cref="QueuedResult{T}"/>, which a routine can
    /// wait for. The work may report its progress through the callback it is given; <paramref name="onDone"/>, when
    /// given, runs on the main thread once the result has been filled in.
    /// </summary>
    public QueuedResult<T> Start<T>(Func<IProgress<float>, CancellationToken, Task<T>> work, string source,
        Action<QueuedResult<T>>? onDone = null, CancellationToken cancel = default)
    {
        var result = new QueuedResult<T>();
        var progress = new ProgressToQueue<T>(this, result);
        Run(token => work(progress, token), done =>
        {
            result.Complete(done);
            onDone?.Invoke(result);
        }, source, cancel);
        return result;
    }

    /// <summary>As <see cref="Start{T}"/> for plain work without progress or cancellation.</summary>
    public QueuedResult<T> Start<T>(Func<T> work, string source, Action<QueuedResult<T>>? onDone = null) =>
        Start((_, _) => Task.FromResult(work()), source, onDone);

    private sealed class ProgressToQueue<T>(MainThreadQueue queue, QueuedResult<T> result) : IProgress<float>
    {
        public void Report(float value) => result.Report(queue, value);
    }

    /// <summary>As <see cref="Run{T}"/> for work that needs no cancellation.</summary>
    public void Run<T>(Func<T> work, Action<Task<T>> onDone, string source) =>
        Run(_ => Task.FromResult(work()), onDone, source);

    /// <summary>
    /// A result of counted background work is never dropped: losing it would leave its caller waiting for ever.
    /// The cap holds for plain posts, which come in streams.
    /// </summary>
    private void PostResult(Action work, string source)
    {
        lock (gate)
        {
            waiting.Enqueue((work, source));
            inFlight--;
            Monitor.PulseAll(gate);
        }
        Wake?.Invoke();
    }

    /// <summary>
    /// Blocks the calling thread until something is posted or no background operation is left in flight, at most
    /// <paramref name="timeout"/>. Returns true when there is something to drain.
    /// </summary>
    public bool WaitForPosted(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (waiting.Count == 0 && inFlight > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) break;
                Monitor.Wait(gate, left);
            }
            return waiting.Count > 0;
        }
    }

    /// <summary>
    /// Blocks the calling thread until no background operation is in flight any more (each has queued its result), at
    /// most <paramref name="timeout"/>. Returns false when work was still under way at the end.
    /// </summary>
    public bool WaitUntilSettled(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (inFlight > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>
    /// Runs everything posted before this call, in order; what those items post runs at the next drain, so a
    /// worker that keeps posting cannot hold the frame. A failing item is logged in one line and the rest go on.
    /// </summary>
    internal int Drain(Runtime runtime)
    {
        ReportDropped();
        lock (gate)
        {
            // Items left by a drain that a rethrown failure (tests) cut short stay first.
            while (waiting.Count > 0) running.Enqueue(waiting.Dequeue());
        }
        int count = 0;
        while (running.Count > 0)
        {
            var (work, source) = running.Dequeue();
            count++;
            runtime.Guard(null, source, work);
        }
        return count;
    }

    private void ReportDropped()
    {
        int lost;
        string? source;
        lock (gate)
        {
            if (dropped == 0) return;
            lost = dropped;
            source = droppedSource;
            dropped = 0;
            droppedSource = null;
        }
        if (Interlocked.Exchange(ref droppedReported, 1) == 0)
            Log.Error($"The main thread's queue was full ({Capacity} items): {lost} posted item(s) dropped, the first from {source}.");
    }
}
