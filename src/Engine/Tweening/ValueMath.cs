/*
 * Supplies the per-type arithmetic that lets one generic ValueTween animate floats, vectors and
 * colours: Tweener.To picks the shared stateless instance, and Render calls Lerp for values
 * between the exact ends.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>The arithmetic a value tween needs for one value type.</summary>
internal interface IValueMath<T>
{
    /// <summary>a + (b - a) * t; t above 1 carries on past b (incremental loops).</summary>
    T Lerp(T a, T b, float t);
    /// <summary>
    /// Gives a relative tween its end value, as captured start plus given amount.
    /// </summary>
    T Add(T a, T b);
}

internal sealed class FloatMath : IValueMath<float>
{
    public static readonly FloatMath Instance = new();
    /// <summary>
    /// The factor is not clamped: from 2 to 5, t = 1.5 gives 6.5, halfway through the second
    /// incremental loop.
    /// </summary>
    public float Lerp(float a, float b, float t) => a + (b - a) * t;
    public float Add(float a, float b) => a + b;
}

internal sealed class Vector2Math : IValueMath<Vector2>
{
    public static readonly Vector2Math Instance = new();
    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal sealed class Vector3Math : IValueMath<Vector3>
{
    public static readonly Vector3Math Instance = new();
    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

internal sealed class ColorMath : IValueMath<Color>
{
    public static readonly ColorMath Instance = new();

    public Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>
    /// Alpha is summed too, so a relative amount with alpha 1 on an opaque start passes 2.
    /// </summary>
    public Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
}
