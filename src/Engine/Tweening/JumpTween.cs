using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Moves a transform to an end point in a straight line at constant speed while hopping along the
/// y axis: each hop rises with an ease-out and falls with an ease-in, and the last one lands exactly
/// on the end point.
/// </summary>
internal sealed class JumpTween : Tween
{
    private readonly Transform transform;
    private readonly bool local;
    private readonly Vector3 end;
    private readonly float power;
    private readonly int hops;
    private Vector3 start;

    public JumpTween(TweenRunner runner, Transform transform, Vector3 end, float power, int hops, float duration, bool local)
        : base(runner, duration, Ease.Linear)
    {
        this.transform = transform;
        this.end = end;
        this.power = float.IsFinite(power) ? power : 0f;
        this.hops = Math.Max(hops, 1);
        this.local = local;
    }

    private protected override void CaptureStart() => start = local ? transform.LocalPosition : transform.Position;

    private protected override void Render(int cycle, double localTime, bool fire, int outerIncrement)
    {
        double progress = EasedProgress(cycle, localTime);
        int increment = IncrementFor(cycle, outerIncrement);
        Vector3 p;
        if (increment == 0 && progress >= 1) p = end;
        else
        {
            p = start + (end - start) * (float)(increment + progress);
            p.Y += power * (float)HopHeight(progress);
        }
        if (local) transform.LocalPosition = p;
        else transform.Position = p;
    }

    /// <summary>Height 0..1 within the current hop: ease-out up to the top, ease-in back down.</summary>
    private double HopHeight(double progress)
    {
        double hop = progress * hops;
        double within = hop - Math.Floor(hop);
        return within < 0.5
            ? EaseFunctions.EvaluatePrecise(Ease.OutQuad, within * 2)
            : 1 - EaseFunctions.EvaluatePrecise(Ease.InQuad, within * 2 - 1);
    }
}
