using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Creates tweens on the running engine's tween runner. A tween starts playing by itself; a
/// standalone tween reads its start value right here, at the call (see <see cref="TweenRunner"/>
/// for when it first moves).
/// </summary>
public static class Tweener
{
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Launch(r => new ValueTween<float>(r, getter, setter, endValue, duration, FloatMath.Instance));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Launch(r => new ValueTween<Vector2>(r, getter, setter, endValue, duration, Vector2Math.Instance));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Launch(r => new ValueTween<Vector3>(r, getter, setter, endValue, duration, Vector3Math.Instance));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Launch(r => new ValueTween<Color>(r, getter, setter, endValue, duration, ColorMath.Instance));

    /// <summary>Animates angles in degrees; see <see cref="RotateMode"/> for how the end angles are read.</summary>
    public static RotationTween ToRotation(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Launch(r => new RotationTween(r, getter, setter, endValue, duration, mode));

    /// <summary>Types <paramref name="text"/> out one character at a time over <paramref name="duration"/> seconds.</summary>
    public static TextTween ToText(Action<string> setter, string text, float duration, bool richText = true, ScrambleMode scramble = ScrambleMode.None) =>
        Launch(r => new TextTween(r, setter, text, duration, richText, scramble));

    /// <summary>An empty sequence, ready to be filled.</summary>
    public static Sequence Sequence() => Launch(r => new Sequence(r));

    internal static T Launch<T>(Func<TweenRunner, T> create) where T : Tween
    {
        var runner = Runtime.Current.Tweens;
        return runner.Launch(create(runner));
    }
}
