namespace Engine.Tweening;

/// <summary>
/// Animates one value through a getter and a setter, from the value read when the tween begins
/// playing to an end value (or, when relative, by an amount). Created by <see cref="Tweener.To(Func{float}, Action{float}, float, float)"/>.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly IValueMath<T> math;
    private readonly T givenEnd;
    private bool relative;

    internal ValueTween(TweenRunner runner, Func<T> getter, Action<T> setter, T endValue, float duration, IValueMath<T> math)
        : base(runner, duration, runner.DefaultEase)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.math = math;
        givenEnd = endValue;
        EndValue = endValue;
    }

    /// <summary>The value read when the tween began playing.</summary>
    public T? StartValue { get; private set; }
    /// <summary>Where the first loop ends (start plus the amount for a relative tween).</summary>
    public T EndValue { get; private set; }
    public bool IsRelative => relative;

    /// <summary>Treats the end value as an amount to add to the start value.</summary>
    internal void MakeRelative()
    {
        relative = true;
        if (StartCaptured) EndValue = math.Add(StartValue!, givenEnd);
    }

    private protected override void CaptureStart()
    {
        StartValue = getter();
        EndValue = relative ? math.Add(StartValue, givenEnd) : givenEnd;
    }

    private protected override void Render(int cycle, double local, bool fire, int outerIncrement)
    {
        double eased = EasedProgress(cycle, local);
        int increment = IncrementFor(cycle, outerIncrement);
        var start = StartValue!;
        // The ends are set exactly; a + (b - a) * 1 can miss b by a rounding step.
        T value = increment == 0 && eased == 1 ? EndValue
            : increment == 0 && eased == 0 ? start
            : math.Lerp(start, EndValue, (float)(increment + eased));
        setter(value);
    }
}
