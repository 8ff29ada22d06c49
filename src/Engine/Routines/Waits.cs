namespace Engine;

/// <summary>Something a routine can yield to wait on. <c>yield return null</c> waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>True when the routine may go on in the routine step of the current frame.</summary>
    internal abstract bool IsOver(RoutineScheduler scheduler, long issuedFrame);
    internal virtual bool AtEndOfFrame => false;
    internal virtual void Begin(Clock clock) { }
    /// <summary>Real seconds until this wait is over by the clock alone, or null when it does not end at a known time.</summary>
    internal virtual double? SecondsLeft(Clock clock) => null;
}

/// <summary>Waits a number of game seconds (scaled by the time scale).</summary>
public sealed class WaitForSeconds : Wait
{
    private readonly double seconds;
    private double until;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    internal override void Begin(Clock clock) => until = clock.Time + seconds;
    internal override bool IsOver(RoutineScheduler s, long issuedFrame) =>
        s.Clock.FrameCount > issuedFrame && s.Clock.Time >= until - 1e-6;
    // Game time stands still at a time scale of 0: the wait then has no known end.
    internal override double? SecondsLeft(Clock clock) =>
        clock.TimeScale > 0 ? Math.Max(0, until - clock.Time) / clock.TimeScale : null;
}

/// <summary>Waits a number of real seconds (ignores the time scale).</summary>
public sealed class WaitForSecondsRealtime : Wait
{
    private readonly double seconds;
    private double until;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    internal override void Begin(Clock clock) => until = clock.RealTime + seconds;
    internal override bool IsOver(RoutineScheduler s, long issuedFrame) =>
        s.Clock.FrameCount > issuedFrame && s.Clock.RealTime >= until - 1e-6;
    internal override double? SecondsLeft(Clock clock) => Math.Max(0, until - clock.RealTime);
}

/// <summary>Waits until a condition holds; tested once per frame, from the next frame on.</summary>
public sealed class WaitUntil : Wait
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
    internal override bool IsOver(RoutineScheduler s, long issuedFrame) => s.Clock.FrameCount > issuedFrame && condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile : Wait
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
    internal override bool IsOver(RoutineScheduler s, long issuedFrame) => s.Clock.FrameCount > issuedFrame && !condition();
}

/// <summary>Waits until the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : Wait
{
    internal override bool AtEndOfFrame => true;
    internal override bool IsOver(RoutineScheduler s, long issuedFrame) => true;
}

/// <summary>
/// Something that ends later, set on the main thread (a result that came in through the runtime's queue): a routine
/// that yields it goes on in the first routine step after <see cref="IsDone"/> holds.
/// </summary>
public abstract class WaitForCompletion : Wait
{
    public abstract bool IsDone { get; }
    internal sealed override bool IsOver(RoutineScheduler scheduler, long issuedFrame) => IsDone;
}
