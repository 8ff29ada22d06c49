namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Its duration is the end of its last item; it loops, eases
/// (linear unless set) and is controlled like any tween. A placed tween reads its start values when
/// the sequence reaches it. Callbacks run when the play head passes them going forward. Killing the
/// sequence kills its children without completing them. The content cannot change once it has started.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = new();
    /// <summary>Last rendered point of the current loop; -1 before the loop's first render.</summary>
    private double cursor = -1;
    private double lastStart;

    internal Sequence(TweenRunner runner) : base(runner, 0f, Ease.Linear) { }

    /// <summary>Places a tween at the current end.</summary>
    public Sequence Append(Tween tween) => Place(tween, Duration, nameof(Append));

    /// <summary>Places a tween at the start time of the item added last.</summary>
    public Sequence Join(Tween tween) => Place(tween, lastStart, nameof(Join));

    /// <summary>Places a tween at <paramref name="atTime"/> seconds from the start.</summary>
    public Sequence Insert(float atTime, Tween tween) => Place(tween, ValidTime(atTime), nameof(Insert));

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        if (RejectChange(nameof(AppendInterval))) return this;
        lastStart = Duration;
        Duration += ValidTime(interval);
        return this;
    }

    /// <summary>Adds empty time at the start, moving everything placed so far later.</summary>
    public Sequence PrependInterval(float interval)
    {
        if (RejectChange(nameof(PrependInterval))) return this;
        float shift = ValidTime(interval);
        for (int i = 0; i < items.Count; i++) items[i] = items[i] with { At = items[i].At + shift };
        lastStart = 0;
        Duration += shift;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> at the current end.</summary>
    public Sequence AppendCallback(Action callback) => PlaceCallback(Duration, callback, nameof(AppendCallback));

    /// <summary>Runs <paramref name="callback"/> at <paramref name="atTime"/> seconds from the start.</summary>
    public Sequence InsertCallback(float atTime, Action callback) =>
        PlaceCallback(ValidTime(atTime), callback, nameof(InsertCallback));

    private Sequence Place(Tween tween, double at, string action)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (RejectChange(action)) return this;
        string? problem =
            tween == this || IsAncestor(tween) ? "a sequence cannot contain itself" :
            tween.Parent != null ? $"{tween.Describe()} is already in a sequence" :
            !tween.IsActive ? $"{tween.Describe()} has already ended" :
            tween.Started ? $"{tween.Describe()} has already started playing" :
            null;
        if (problem != null)
        {
            Log.Error($"{action} ignored: {problem}.");
            return this;
        }
        if (tween.Loops < 0)
        {
            Log.Error($"{tween.Describe()} loops forever and cannot end inside a sequence; it plays once.");
            tween.ForceSingleLoop();
        }
        tween.Parent = this;
        tween.ClearPause();
        tween.StartCaptured = false;
        items.Add(new Item(at, tween, null));
        lastStart = at;
        Duration = Math.Max(Duration, (float)(at + tween.Span));
        return this;
    }

    private Sequence PlaceCallback(double at, Action callback, string action)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (RejectChange(action)) return this;
        items.Add(new Item(at, null, callback));
        lastStart = at;
        Duration = Math.Max(Duration, (float)at);
        return this;
    }

    private bool RejectChange(string action)
    {
        if (IsActive && !Started && Parent == null) return false;
        Log.Error($"{action} ignored: {Describe()} has started, ended or is placed in another sequence.");
        return true;
    }

    private bool IsAncestor(Tween tween)
    {
        for (var s = Parent; s != null; s = s.Parent)
            if (s == tween) return true;
        return false;
    }

    private protected override void CaptureStart() { }

    private protected override void OnCycleBegin(int cycle, int outerIncrement)
    {
        if (cycle > 0 && LoopType == LoopType.Yoyo && (cycle & 1) == 1)
        {
            // A backward loop starts where the forward one ended: children stay at their ends.
            cursor = Duration;
            return;
        }
        if (cycle > 0)
        {
            // A yoyo's values are back at the start already; restart and incremental loops set them again.
            bool render = LoopType != LoopType.Yoyo;
            int increment = IncrementFor(cycle, outerIncrement);
            for (int i = items.Count - 1; i >= 0; i--)
                items[i].Tween?.Rewind(render, increment);
        }
        cursor = -1;
    }

    internal override void Rewind(bool render, int outerIncrement)
    {
        // Latest first, so where two children share a value the earliest start value wins.
        for (int i = items.Count - 1; i >= 0; i--)
            items[i].Tween?.Rewind(render, outerIncrement);
        cursor = -1;
        ResetRun();
    }

    private protected override void Render(int cycle, double local, bool fire, int outerIncrement)
    {
        bool backwardLoop = LoopType == LoopType.Yoyo && (cycle & 1) == 1;
        double to = EasedProgress(cycle, local) * Duration;
        int increment = IncrementFor(cycle, outerIncrement);
        if (to >= cursor) PlayForward(to, fire && !backwardLoop, increment);
        else PlayBackward(to, increment);
        cursor = to;
    }

    private void PlayForward(double to, bool fire, int increment)
    {
        for (int i = 0; i < items.Count && IsActive; i++)
        {
            var item = items[i];
            if (item.Tween != null)
            {
                Drive(item, to, fire, increment);
                continue;
            }
            // Same tolerance as the end of a tween, so a callback at the end runs in the completing step.
            double mark = item.At - EndTolerance;
            if (fire && cursor < mark && mark <= to) item.Callback!();
        }
    }

    private void PlayBackward(double to, int increment)
    {
        for (int i = items.Count - 1; i >= 0 && IsActive; i--)
            if (items[i].Tween != null) Drive(items[i], to, fire: false, increment);
    }

    private void Drive(Item item, double to, bool fire, int increment)
    {
        var child = item.Tween!;
        if (!child.IsActive) return;
        if (TweenRunner.IsTargetDead(child.Target))
        {
            Runner.Verbose($"{child.Describe()} in a sequence stopped: its target was destroyed.");
            child.MarkKilled();
            return;
        }
        double local = to - item.At;
        if (local < -EndTolerance)
        {
            // Not reached yet: values are left alone; a child played back past its start is reset.
            if (child.Started) child.Rewind(render: true, increment);
            return;
        }
        child.SetPosition(Math.Min(Math.Max(local, 0), child.Span), fire, increment);
    }

    private protected override void OnEnded(bool completedState)
    {
        foreach (var item in items)
        {
            if (item.Tween == null) continue;
            if (completedState) item.Tween.MarkCompleted(); else item.Tween.MarkKilled();
        }
    }

    internal override bool AnyMatching(object key)
    {
        if (!IsActive) return false;
        if (Matches(key)) return true;
        foreach (var item in items)
            if (item.Tween != null && item.Tween.AnyMatching(key)) return true;
        return false;
    }

    internal override int KillMatching(object key, bool complete)
    {
        if (!IsActive) return 0;
        if (Matches(key))
        {
            Kill(complete);
            return 1;
        }
        int killed = 0;
        foreach (var item in items.ToArray())
            if (item.Tween != null) killed += item.Tween.KillMatching(key, complete);
        return killed;
    }

    private readonly record struct Item(double At, Tween? Tween, Action? Callback);
}
