using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Animates a rotation given as angles in degrees (x, y, z). Fast and FastBeyond360 interpolate angles
/// toward the end angles; the axis-add modes add the given angles to the rotation the tween started from.
/// On a transform the axis-add modes turn about the object's own axes or the world axes; on plain angle
/// accessors they add the angles numerically.
/// </summary>
public sealed class RotationTween : Tween
{
    private const float DegToRad = MathF.PI / 180f;

    private readonly Func<Vector3>? getAngles;
    private readonly Action<Vector3>? setAngles;
    private readonly Transform? transform;
    private readonly Vector3 givenEnd;
    private Vector3 startAngles;
    private Vector3 change;
    private Quaternion startRotation;

    internal RotationTween(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, RotateMode mode)
        : base(runner, duration, runner.DefaultEase)
    {
        getAngles = getter ?? throw new ArgumentNullException(nameof(getter));
        setAngles = setter ?? throw new ArgumentNullException(nameof(setter));
        givenEnd = endValue;
        Mode = mode;
    }

    /// <summary>A transform in an axis-add mode: turns its local rotation about its own or the world axes.</summary>
    internal RotationTween(TweenRunner runner, Transform transform, Vector3 angles, float duration, RotateMode mode)
        : base(runner, duration, runner.DefaultEase)
    {
        this.transform = transform ?? throw new ArgumentNullException(nameof(transform));
        givenEnd = angles;
        Mode = mode;
    }

    public RotateMode Mode { get; }

    private bool TurnsTransform => transform != null;

    private protected override void CaptureStart()
    {
        if (TurnsTransform)
        {
            startAngles = transform!.LocalEulerAngles;
            startRotation = transform.LocalRotation;
            change = givenEnd;
            return;
        }
        startAngles = getAngles!();
        change = Mode switch
        {
            RotateMode.Fast => new Vector3(Shortest(givenEnd.X - startAngles.X), Shortest(givenEnd.Y - startAngles.Y), Shortest(givenEnd.Z - startAngles.Z)),
            RotateMode.FastBeyond360 => givenEnd - startAngles,
            _ => givenEnd,
        };
    }

    private protected override void Render(int cycle, double local, bool fire, int outerIncrement)
    {
        double eased = EasedProgress(cycle, local);
        float amount = (float)(IncrementFor(cycle, outerIncrement) + eased);
        if (TurnsTransform) TurnTransform(amount);
        else if (amount == 1 && Mode is RotateMode.Fast or RotateMode.FastBeyond360) setAngles!(givenEnd);
        else if (amount == 0) setAngles!(startAngles);
        else setAngles!(startAngles + change * amount);
    }

    private void TurnTransform(float amount)
    {
        var angles = change * amount;
        if (WholeTurns(angles))
        {
            // Whole turns land exactly where the tween began, angles included.
            transform!.LocalEulerAngles = startAngles;
            return;
        }
        var turn = Quaternion.CreateFromYawPitchRoll(angles.Y * DegToRad, angles.X * DegToRad, angles.Z * DegToRad);
        Quaternion rotation;
        if (Mode == RotateMode.WorldAxisAdd)
        {
            // Express the world-space turn in the parent's space, then apply it on top of the start.
            var parent = ParentWorldRotation(transform!);
            rotation = Quaternion.Inverse(parent) * turn * parent * startRotation;
        }
        else
        {
            rotation = startRotation * turn;
        }
        transform!.LocalRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>The parents' combined rotation, composed the way the world matrix composes them.</summary>
    private static Quaternion ParentWorldRotation(Transform t)
    {
        var q = Quaternion.Identity;
        for (var p = t.Parent; p != null; p = p.Parent) q = p.LocalRotation * q;
        return q;
    }

    private static bool WholeTurns(Vector3 angles) => IsWholeTurn(angles.X) && IsWholeTurn(angles.Y) && IsWholeTurn(angles.Z);

    private static bool IsWholeTurn(float degrees)
    {
        float turns = degrees / 360f;
        return MathF.Abs(turns - MathF.Round(turns)) < 1e-6f;
    }

    /// <summary>The same turn as <paramref name="delta"/> degrees, within -180..180.</summary>
    private static float Shortest(float delta)
    {
        float d = (delta + 180f) % 360f;
        if (d < 0) d += 360f;
        return d - 180f;
    }
}
