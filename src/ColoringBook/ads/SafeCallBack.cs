using System.Collections;
using Engine;

namespace Brix.Ads;

/// <summary>
/// The ad code's way onto the main thread: callbacks from ad-SDK threads (or from anywhere) go into the runtime's
/// one queue from other threads (<see cref="Runtime.Queue"/>) and run at its drain at the start of the next frame,
/// in the order they were queued. A callback that throws is logged in one line and the others still run.
/// </summary>
public abstract class SafeCallBack : Component
{
    // The runtime that made the component: SDK threads do not carry a current runtime.
    private readonly Runtime runtime = Runtime.Current;

    /// <summary>
    /// Queues <paramref name="callback"/> for the next drain on the main thread; safe from any thread. It is skipped
    /// when this component has been destroyed by then.
    /// </summary>
    protected void SafeCallback(Action? callback)
    {
        if (callback == null) return;
        runtime.Queue.Post(() =>
        {
            if (IsAlive) callback();
        }, GetType().Name + " callback");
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
}
