using System.Collections;

namespace Engine;

/// <summary>
/// Runs routines on their host components. A started routine runs at once up to its first wait;
/// afterwards it is resumed in the frame's routine step (or its end-of-frame step) when its wait is over.
/// Nested enumerators run inline; yielding a <see cref="Routine"/> waits for it to end.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> routines = new();

    internal RoutineScheduler(Clock clock) { Clock = clock; }

    internal Clock Clock { get; }
    public int Count => routines.Count(r => r.IsRunning);

    internal Routine Start(Component host, IEnumerator body)
    {
        var r = new Routine(host, body);
        if (!host.IsAlive || !host.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine not started: '{host.SceneObject.Name}' is inactive or destroyed.");
            r.Finish();
            return r;
        }
        routines.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Component host)
    {
        foreach (var r in routines) if (r.Host == host) r.Stop();
    }

    /// <summary>
    /// Real seconds from now until the earliest timed wait of a running routine is over (game seconds at the
    /// current time scale, or real seconds), or null when no routine waits for a time. A game-time wait under a
    /// time scale of 0 is never due. Waits for a frame, a condition or another routine have no due time: a host
    /// that idles still runs frames for them now and then.
    /// </summary>
    public double? SecondsUntilNextTimedWait()
    {
        double? soonest = null;
        foreach (var r in routines)
        {
            if (!r.IsRunning || !r.Host.IsAlive || !r.Host.SceneObject.ActiveInHierarchy) continue;
            if (r.Waiting is Wait w && w.SecondsLeft(Clock) is { } left && (soonest == null || left < soonest)) soonest = left;
        }
        return soonest;
    }

    /// <summary>The routine step of the frame.</summary>
    internal void Step() => Run(endOfFrame: false);

    /// <summary>The end-of-frame step, after drawing.</summary>
    internal void StepEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        // Routines started during this step wait for the next one; the snapshot buffer is reused.
        int count = routines.Count;
        if (snapshot.Length < count) snapshot = new Routine[Math.Max(count, snapshot.Length * 2)];
        routines.CopyTo(snapshot);
        for (int i = 0; i < count; i++)
        {
            var r = snapshot[i];
            if (!Alive(r)) continue;
            bool wantsEnd = r.Waiting is Wait { AtEndOfFrame: true };
            if (wantsEnd != endOfFrame) continue;
            if (!IsWaitOver(r)) continue;
            Advance(r);
        }
        Array.Clear(snapshot, 0, count);
        routines.RemoveAll(IsDead);
    }

    private static readonly Predicate<Routine> IsDead = r => !Alive(r);
    private Routine[] snapshot = Array.Empty<Routine>();

    private static bool Alive(Routine r)
    {
        if (r.IsRunning && (!r.Host.IsAlive || !r.Host.SceneObject.ActiveInHierarchy)) r.Stop();
        return r.IsRunning;
    }

    private bool IsWaitOver(Routine r) => r.Waiting switch
    {
        null => Clock.FrameCount > r.IssuedFrame,
        Wait w => w.IsOver(this, r.IssuedFrame),
        Routine other => !other.IsRunning,
        _ => Clock.FrameCount > r.IssuedFrame,
    };

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine on '{r.Host.SceneObject.Name}' failed: {e}");
                r.Finish();
                return;
            }
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.Finish(); return; }
                continue;
            }
            var current = top.Current;
            if (current is IEnumerator nested) { r.Stack.Push(nested); continue; }
            if (current is Routine other && !other.IsRunning) continue;
            r.Waiting = current;
            r.IssuedFrame = Clock.FrameCount;
            if (current is Wait w) w.Begin(Clock);
            return;
        }
    }
}
