namespace Engine.Tweening;

/// <summary>
/// Playback: a tween's state is a position on its own timeline (delay, then its loops one after the
/// other). Moving the position renders the values for it and runs the callbacks crossed on the way.
/// A top-level tween moves forward by its clock; a sequence moves its children, also backward.
/// </summary>
public abstract partial class Tween
{
    /// <summary>A loop or the whole tween counts as finished this close to its end (absorbs float steps).</summary>
    internal const double EndTolerance = 1e-6;

    /// <summary>Cap on loop ends handled in one step, so a huge step over tiny loops cannot stall a frame.</summary>
    private const int MaxLoopEndsPerStep = 1000;

    private double position;
    private double cycleLocal;
    private int cyclesDone;
    private bool started;
    private bool ended;

    /// <summary>The delay is over: start values are read and OnStart has run in this run.</summary>
    internal bool Started => started;

    /// <summary>Whether the start values have been read; cleared when a delay or a sequence postpones it.</summary>
    internal bool StartCaptured { get; set; }

    /// <summary>Loops as played: an endless tween of zero length plays once (it cannot repeat forever).</summary>
    private int EffectiveLoops => loops < 0 && Duration <= 0 ? 1 : loops;

    /// <summary>Length of the whole timeline, delay included (infinite for endless loops).</summary>
    internal double Span => EffectiveLoops < 0 ? double.PositiveInfinity : delay + (double)Duration * EffectiveLoops;

    /// <summary>Reads the start values (the getter) when the tween begins playing.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Sets the values for a point of one loop; <paramref name="local"/> is seconds into loop <paramref name="cycle"/>.</summary>
    private protected abstract void Render(int cycle, double local, bool fire, int outerIncrement);

    /// <summary>Called when loop <paramref name="cycle"/> begins; sequences reset their children here.</summary>
    private protected virtual void OnCycleBegin(int cycle, int outerIncrement) { }

    internal void CaptureNow()
    {
        if (StartCaptured) return;
        StartCaptured = true;
        CaptureStart();
    }

    /// <summary>One step of a top-level tween's clock.</summary>
    internal void Advance(double seconds) => SetPosition(position + seconds, fire: true, outerIncrement: 0);

    /// <summary>Goes to the end of the last loop; an endless tween ends after its current loop.</summary>
    internal void JumpToEnd()
    {
        if (loops < 0) loops = cyclesDone + 1;
        SetPosition(Span, fire: true, outerIncrement: 0);
    }

    /// <summary>
    /// Moves to <paramref name="time"/> on the tween's own timeline. <paramref name="fire"/> runs the
    /// callbacks (a sequence playing backward only renders); <paramref name="outerIncrement"/> is how many
    /// whole changes an incremental parent has added.
    /// </summary>
    internal void SetPosition(double time, bool fire, int outerIncrement)
    {
        if (started && time == position) return;
        double playTime = time - delay;
        if (playTime < -EndTolerance)
        {
            if (started) Rewind(render: true, outerIncrement);
            position = time;
            return;
        }
        position = time;
        if (!started)
        {
            started = true;
            ended = false;
            cyclesDone = 0;
            CaptureNow();
            OnCycleBegin(0, outerIncrement);
            if (fire) StartCallback?.Invoke();
            if (!IsActive) return;
        }

        int loopCount = EffectiveLoops;
        bool done;
        int cycle;
        double local;
        if (Duration <= 0)
        {
            done = true;
            cycle = loopCount - 1;
            local = 0;
        }
        else
        {
            double total = loopCount < 0 ? double.PositiveInfinity : (double)Duration * loopCount;
            if (playTime >= total - EndTolerance)
            {
                done = true;
                cycle = loopCount - 1;
                local = Duration;
            }
            else
            {
                double whole = Math.Floor((Math.Max(playTime, 0) + EndTolerance) / Duration);
                cycle = whole >= int.MaxValue - 1 ? int.MaxValue - 2 : (int)whole;
                local = Math.Clamp(playTime - cycle * (double)Duration, 0, Duration);
                done = false;
            }
        }

        int reached = done ? loopCount : cycle;
        if (reached < cyclesDone) cyclesDone = reached;
        if (reached - cyclesDone > MaxLoopEndsPerStep) cyclesDone = reached - MaxLoopEndsPerStep;
        bool renderedEnd = false;
        while (cyclesDone < reached)
        {
            Render(cyclesDone, Duration, fire, outerIncrement);
            renderedEnd = true;
            cyclesDone++;
            if (fire) StepCompleteCallback?.Invoke();
            if (!IsActive) return;
            if (loopCount < 0 || cyclesDone < loopCount)
            {
                OnCycleBegin(cyclesDone, outerIncrement);
                renderedEnd = false;
            }
        }
        cycleLocal = local;
        if (!renderedEnd) Render(cycle, local, fire, outerIncrement);
        if (!IsActive) return;
        if (fire) UpdateCallback?.Invoke();
        if (!IsActive) return;
        if (!done)
        {
            ended = false;
            return;
        }
        if (ended) return;
        ended = true;
        if (Parent == null) MarkCompleted();
        if (fire) CompleteCallback?.Invoke();
    }

    /// <summary>
    /// Back to before the start: with <paramref name="render"/> the start values are set again.
    /// Start values stay captured, so a replayed loop begins from the same place.
    /// </summary>
    internal virtual void Rewind(bool render, int outerIncrement)
    {
        if (render && started) Render(0, 0, fire: false, outerIncrement);
        ResetRun();
    }

    private protected void ResetRun()
    {
        started = false;
        ended = false;
        cyclesDone = 0;
        position = 0;
        cycleLocal = 0;
    }

    /// <summary>Eased progress 0..1 of a loop, running backward in the odd loops of a yoyo.</summary>
    private protected double EasedProgress(int cycle, double local)
    {
        double u = Duration <= 0 ? 1 : local / Duration;
        if (LoopType == LoopType.Yoyo && (cycle & 1) == 1) u = 1 - u;
        return EaseCurve != null ? EaseCurve.EvaluateNormalized(u) : EaseFunctions.EvaluatePrecise(Ease, u);
    }

    /// <summary>How many whole changes have been added by incremental loops before this one.</summary>
    private protected int IncrementFor(int cycle, int outerIncrement) =>
        outerIncrement + (LoopType == LoopType.Incremental ? cycle : 0);
}
