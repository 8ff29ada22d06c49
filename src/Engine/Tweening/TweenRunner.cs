namespace Engine.Tweening;

/// <summary>
/// Advances every running tween once per frame, in game or real time. The engine owns one
/// (<see cref="Runtime.Tweens"/>) and calls <see cref="Update"/> in each frame's tween step.
/// <para>
/// Timing contract: a tween created during frame F, wherever in the frame (a component's Update, a
/// routine, another tween's callback), first advances in frame F+1's tween step. Play time adds up
/// in double precision and a loop ends once it is within 1e-6 s of its length, so a 2 s tween made in
/// frame F completes in frame F+120 at 60 fps, exactly; a zero-length tween completes in the next
/// step. Completion sets the exact end value before OnComplete runs. Game-time tweens advance by the
/// scaled frame time, real-time tweens by the unscaled one.
/// </para>
/// <para>
/// A tween whose target is destroyed (a dead component or scene object, a transform of a dead object,
/// a destroyed config asset) ends silently, without OnComplete. In safe mode an exception from a
/// getter, setter or callback is logged and ends only the tween it came from. Tweens may be created
/// and killed from callbacks while the runner is updating.
/// </para>
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> tweens = new();
    private readonly Clock? clock;
    private long updates;
    private bool updating;

    /// <summary>A runner for the engine being constructed (or current): it reads frame numbers from its clock.</summary>
    public TweenRunner() : this(Runtime.HasCurrent ? Runtime.Current.Clock : null) { }

    /// <summary>A runner on <paramref name="clock"/>; without one, each <see cref="Update"/> call counts as a frame.</summary>
    internal TweenRunner(Clock? clock) { this.clock = clock; }

    /// <summary>Ease of new value and rotation tweens that set none (sequences and typing default to linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Catch and log exceptions from tweens instead of letting them escape the frame.</summary>
    public bool SafeMode { get; set; } = true;

    public TweenLogBehaviour LogBehaviour { get; set; } = TweenLogBehaviour.Default;

    /// <summary>Top-level tweens and sequences still running or paused (children of sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens)
                if (t.IsActive && t.Parent == null) n++;
            return n;
        }
    }

    /// <summary>A hint of how many tweens and sequences will run at once; reserves room for them.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        long wanted = (long)Math.Max(tweens, 0) + Math.Max(sequences, 0);
        this.tweens.Capacity = (int)Math.Clamp(wanted, this.tweens.Count, 1 << 20);
    }

    /// <summary>The tween step of a frame.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (updating)
        {
            Log.Error("TweenRunner.Update ignored: it was called again from inside a tween.");
            return;
        }
        long frame = clock?.FrameCount ?? ++updates;
        double gameStep = ValidStep(deltaTime), realStep = ValidStep(unscaledDeltaTime);
        updating = true;
        try
        {
            // Tweens added during this loop go to the end of the list and wait for the next frame.
            int count = tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (!t.IsActive || t.Parent != null || !t.IsPlaying || t.AddedFrame >= frame) continue;
                if (IsTargetDead(t.Target))
                {
                    Verbose($"{t.Describe()} stopped: its target was destroyed.");
                    t.MarkKilled();
                    continue;
                }
                Step(t, t.UsesRealTime ? realStep : gameStep);
            }
        }
        finally
        {
            updating = false;
            tweens.RemoveAll(static t => !t.IsActive || t.Parent != null);
        }
    }

    /// <summary>Ends every tween; returns how many were running.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        foreach (var t in tweens.ToArray())
        {
            if (!t.IsActive || t.Parent != null) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>
    /// Ends every tween whose target (or id) is <paramref name="target"/>, also inside sequences;
    /// returns how many were ended.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        int killed = 0;
        foreach (var t in tweens.ToArray())
            if (t.Parent == null) killed += t.KillMatching(target, complete);
        return killed;
    }

    /// <summary>True while some tween (running or paused, also inside a sequence) has this target or id.</summary>
    public bool IsTweening(object target)
    {
        if (target == null) return false;
        foreach (var t in tweens)
            if (t.Parent == null && t.AnyMatching(target)) return true;
        return false;
    }

    /// <summary>Registers a new tween; it first advances in the next frame.</summary>
    internal void Add(Tween tween)
    {
        tween.AddedFrame = clock?.FrameCount ?? updates;
        tweens.Add(tween);
    }

    /// <summary>Registers a new tween and reads its start value now.</summary>
    internal T Launch<T>(T tween) where T : Tween
    {
        Add(tween);
        Guard(tween, static t => t.CaptureNow());
        return tween;
    }

    /// <summary>Runs an operation of a tween; in safe mode a failure is logged and ends that tween.</summary>
    internal void Guard(Tween tween, Action<Tween> operation)
    {
        if (!SafeMode)
        {
            operation(tween);
            return;
        }
        try { operation(tween); }
        catch (Exception e) { Stop(tween, e); }
    }

    internal void Verbose(string message)
    {
        if (LogBehaviour == TweenLogBehaviour.Verbose) Log.Info("Tweening: " + message);
    }

    /// <summary>A destroyed component, scene object, transform of a destroyed object, or destroyed config asset.</summary>
    internal static bool IsTargetDead(object? target) => target switch
    {
        Component c => !c.IsAlive,
        SceneObject o => !o.IsAlive,
        Transform t => !t.SceneObject.IsAlive,
        ConfigAsset a => !a.IsAlive,
        _ => false,
    };

    private void Step(Tween tween, double seconds)
    {
        if (!SafeMode)
        {
            tween.Advance(seconds);
            return;
        }
        try { tween.Advance(seconds); }
        catch (Exception e) { Stop(tween, e); }
    }

    private static void Stop(Tween tween, Exception e)
    {
        Log.Error($"Tween {tween.Describe()} failed and was stopped: {e}");
        tween.MarkKilled();
    }

    private static double ValidStep(float seconds) => float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
}
