namespace Engine.Tweening;

/// <summary>
/// Base of single tweens and sequences: timing (duration per loop, delay, loops), easing, clock choice,
/// callbacks and the controls to pause, kill or complete it. Settings are chained through
/// <see cref="TweenSettings"/>; the frame-by-frame playback lives in the timeline half of this class.
/// A tween placed in a <see cref="Sequence"/> is driven by that sequence: it cannot be paused on its own,
/// and it stays active until the sequence ends.
/// </summary>
public abstract partial class Tween
{
    private float delay;
    private int loops = 1;
    private bool killed;
    private bool completed;
    private bool paused;

    private protected Tween(TweenRunner runner, float duration, Ease ease)
    {
        Runner = runner;
        Duration = ValidTime(duration);
        Ease = ease;
    }

    /// <summary>Seconds of one loop (a sequence: the length of its content).</summary>
    public float Duration { get; private protected set; }
    public float Delay => delay;
    /// <summary>Number of loops; -1 plays forever.</summary>
    public int Loops => loops;
    public LoopType LoopType { get; private set; }
    public Ease Ease { get; internal set; }
    /// <summary>When set, used instead of <see cref="Ease"/>.</summary>
    public EaseCurve? EaseCurve { get; internal set; }
    /// <summary>True: advances in real time, ignoring the time scale.</summary>
    public bool UsesRealTime { get; internal set; }
    /// <summary>The object this tween animates; a destroyed target ends the tween silently.</summary>
    public object? Target { get; internal set; }
    public object? Id { get; internal set; }

    /// <summary>False once the tween was killed or has completed.</summary>
    public bool IsActive => !killed && !completed;
    public bool IsPlaying => IsActive && !paused && (Parent?.IsPlaying ?? true);
    public bool IsComplete => completed;
    /// <summary>Seconds played in the current loop (0 while the delay runs).</summary>
    public float Elapsed => (float)cycleLocal;
    public int CompletedLoops => cyclesDone;

    internal TweenRunner Runner { get; }
    internal Sequence? Parent { get; set; }
    /// <summary>Frame in which the tween was created; it first advances in the frame after.</summary>
    internal long AddedFrame { get; set; }

    internal Action? StartCallback { get; set; }
    internal Action? UpdateCallback { get; set; }
    internal Action? StepCompleteCallback { get; set; }
    internal Action? CompleteCallback { get; set; }

    /// <summary>
    /// Stops the tween where it is (no OnComplete), or with <paramref name="complete"/> jumps to the end
    /// value and runs OnComplete. Does nothing on a tween that already ended.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            Runner.Verbose($"Kill ignored: {Describe()} has already ended.");
            return;
        }
        if (complete) Runner.Guard(this, static t => t.JumpToEnd());
        // A nested tween completed by hand is still active; its sequence must leave it alone from now on.
        if (IsActive) MarkKilled();
    }

    /// <summary>Jumps to the end value and runs OnComplete.</summary>
    public void Complete() => Kill(complete: true);

    public void Pause()
    {
        if (RejectNested(nameof(Pause))) return;
        paused = true;
    }

    public void Play()
    {
        if (RejectNested(nameof(Play))) return;
        paused = false;
    }

    /// <summary>A routine can yield this to wait until the tween has completed or was killed.</summary>
    public Wait WaitForCompletion() => new TweenWait(this);

    internal void ApplyDelay(float seconds)
    {
        if (RejectTimingChange("SetDelay")) return;
        delay = ValidTime(seconds);
        // A standalone tween read its start at creation; with a delay it reads it again when the delay ends.
        if (delay > 0 && Parent == null) StartCaptured = false;
    }

    internal void ApplyLoops(int count, LoopType type)
    {
        if (Parent != null)
        {
            Log.Error($"SetLoops ignored: {Describe()} is already placed in a sequence.");
            return;
        }
        loops = count < 0 ? -1 : Math.Max(count, 1);
        LoopType = type;
    }

    /// <summary>Sequences cannot hold endless children; they play such a child once.</summary>
    internal void ForceSingleLoop() => loops = 1;

    internal void ClearPause() => paused = false;

    /// <summary>Ends the tween without callbacks (killed, target destroyed or failed).</summary>
    internal void MarkKilled()
    {
        if (!IsActive) return;
        killed = true;
        OnEnded(completedState: false);
    }

    internal void MarkCompleted()
    {
        if (!IsActive) return;
        completed = true;
        OnEnded(completedState: true);
    }

    /// <summary>A sequence passes its end on to its children.</summary>
    private protected virtual void OnEnded(bool completedState) { }

    /// <summary>True when this tween or one of its children matches <paramref name="key"/> as target or id.</summary>
    internal virtual bool AnyMatching(object key) => IsActive && Matches(key);

    /// <summary>Kills this tween when it matches, else its matching children; returns how many were killed.</summary>
    internal virtual int KillMatching(object key, bool complete)
    {
        if (!IsActive || !Matches(key)) return 0;
        Kill(complete);
        return 1;
    }

    private protected bool Matches(object key) => Equals(Target, key) || Equals(Id, key);

    internal string Describe()
    {
        var name = GetType().Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        if (Id != null) name += $" '{Id}'";
        // A transform names its object; other targets describe themselves.
        if (Target != null) name += $" on {(Target is Transform t ? t.SceneObject : Target)}";
        return name;
    }

    private bool RejectNested(string action)
    {
        if (Parent == null) return false;
        Log.Error($"{action} ignored: {Describe()} is driven by its sequence.");
        return true;
    }

    private bool RejectTimingChange(string action)
    {
        if (Parent == null && !Started) return false;
        Log.Error($"{action} ignored: {Describe()} has already started or is placed in a sequence.");
        return true;
    }

    /// <summary>Negative or non-finite times count as zero.</summary>
    private protected static float ValidTime(float seconds) => float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;
}
