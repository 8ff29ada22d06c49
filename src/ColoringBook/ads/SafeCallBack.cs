using System.Collections;
using Engine;

namespace Brix.Ads;

/// <summary>
/// Carries callbacks from ad-SDK threads to the main thread: any thread appends to a locked queue, and the
/// component drains it once per frame on the main thread.
/// </summary>
public abstract class SafeCallBack : Component
{
    private readonly Queue<Action> safeCallback = new();
    private readonly object gate = new();

    /// <summary>Queues <paramref name="callback"/> for the next drain on the main thread; safe from any thread.</summary>
    protected void SafeCallback(Action? callback)
    {
        if (callback == null) return;
        lock (gate) safeCallback.Enqueue(callback);
    }

    /// <summary>
    /// Runs <paramref name="callback"/> on the main thread: with a delay of 0 in the next drain of the queue,
    /// otherwise after <paramref name="delayTime"/> seconds of real time (the time scale does not slow it).
    /// Call it on the main thread when the delay is not 0.
    /// </summary>
    public void DelayCallback(float delayTime, Action? callback)
    {
        if (callback == null) return;
        if (delayTime == 0f)
        {
            SafeCallback(callback);
            return;
        }
        StartRoutine(RunAfter(delayTime, callback));
    }

    private static IEnumerator RunAfter(float delayTime, Action callback)
    {
        yield return new WaitForSecondsRealtime(delayTime);
        callback();
    }

    /// <summary>Callbacks queued while draining run in the same frame; one that throws ends this frame's drain.</summary>
    protected sealed override void Update()
    {
        while (true)
        {
            Action next;
            lock (gate)
            {
                if (safeCallback.Count == 0) return;
                next = safeCallback.Dequeue();
            }
            next();
        }
    }

    /// <summary>Callbacks still waiting in the queue (for tests and diagnostics).</summary>
    internal int PendingCallbacks
    {
        get
        {
            lock (gate) return safeCallback.Count;
        }
    }
}
