namespace Engine.Tweening;

/// <summary>
/// Chained settings for any tween; each returns the tween itself, keeping its type
/// (<c>Tweener.To(...).SetEase(Ease.OutBack).SetDelay(0.5f).OnComplete(...)</c>). Setting a callback
/// again replaces the previous one.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        tween.EaseCurve = null;
        return tween;
    }

    public static T SetEase<T>(this T tween, EaseCurve curve) where T : Tween
    {
        tween.EaseCurve = curve ?? throw new ArgumentNullException(nameof(curve));
        return tween;
    }

    /// <summary>Seconds to wait before playing; the start value is read when the delay ends.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ApplyDelay(seconds);
        return tween;
    }

    /// <summary><paramref name="count"/> loops (-1 forever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.ApplyLoops(count, type);
        return tween;
    }

    /// <summary>True: advance in real time, unaffected by the time scale (for pause menus and the like).</summary>
    public static T SetUpdate<T>(this T tween, bool useRealTime) where T : Tween
    {
        tween.UsesRealTime = useRealTime;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>The end value becomes an amount added to the start value.</summary>
    public static ValueTween<TValue> SetRelative<TValue>(this ValueTween<TValue> tween)
    {
        tween.MakeRelative();
        return tween;
    }

    /// <summary>Runs once the delay is over and the tween begins playing (again for each replay inside a sequence).</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Runs in every step that moved the tween, after its values were set.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs once when the tween has finished, after its end value was set; not when it is killed.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }
}
