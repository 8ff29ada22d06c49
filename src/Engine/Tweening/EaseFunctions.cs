namespace Engine.Tweening;

/// <summary>
/// The ease curves as pure functions of progress t in 0..1. Every curve returns exactly 0 at t = 0
/// and exactly 1 at t = 1; Back and Elastic leave the 0..1 range in between.
/// </summary>
public static class EaseFunctions
{
    /// <summary>How far the Back curves swing past their ends.</summary>
    public const double BackOvershoot = 1.70158;

    private const double ElasticStep = 2 * Math.PI / 3;
    private const double ElasticStepInOut = 2 * Math.PI / 4.5;

    /// <summary>Eased progress for t; t outside 0..1 (or NaN) is clamped to the nearest end.</summary>
    public static float Evaluate(Ease ease, float t) => (float)EvaluatePrecise(ease, t);

    /// <summary>Double-precision form used by the tweens, so long timelines keep their exact timing.</summary>
    internal static double EvaluatePrecise(Ease ease, double t)
    {
        if (double.IsNaN(t) || t <= 0) return 0;
        if (t >= 1) return 1;
        return ease switch
        {
            Ease.InSine => 1 - Math.Cos(t * Math.PI / 2),
            Ease.OutSine => Math.Sin(t * Math.PI / 2),
            Ease.InOutSine => -(Math.Cos(Math.PI * t) - 1) / 2,
            Ease.InQuad => PowerIn(t, 2),
            Ease.OutQuad => PowerOut(t, 2),
            Ease.InOutQuad => PowerInOut(t, 2),
            Ease.InCubic => PowerIn(t, 3),
            Ease.OutCubic => PowerOut(t, 3),
            Ease.InOutCubic => PowerInOut(t, 3),
            Ease.InQuart => PowerIn(t, 4),
            Ease.OutQuart => PowerOut(t, 4),
            Ease.InOutQuart => PowerInOut(t, 4),
            Ease.InQuint => PowerIn(t, 5),
            Ease.OutQuint => PowerOut(t, 5),
            Ease.InOutQuint => PowerInOut(t, 5),
            Ease.InExpo => Math.Pow(2, 10 * t - 10),
            Ease.OutExpo => 1 - Math.Pow(2, -10 * t),
            Ease.InOutExpo => t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2,
            Ease.InCirc => 1 - Math.Sqrt(1 - t * t),
            Ease.OutCirc => Math.Sqrt(1 - (t - 1) * (t - 1)),
            Ease.InOutCirc => t < 0.5
                ? (1 - Math.Sqrt(1 - 4 * t * t)) / 2
                : (Math.Sqrt(1 - Math.Pow(-2 * t + 2, 2)) + 1) / 2,
            Ease.InBack => BackIn(t),
            Ease.OutBack => 1 - BackIn(1 - t),
            Ease.InOutBack => InOutBack(t),
            Ease.InElastic => -Math.Pow(2, 10 * t - 10) * Math.Sin((t * 10 - 10.75) * ElasticStep),
            Ease.OutElastic => Math.Pow(2, -10 * t) * Math.Sin((t * 10 - 0.75) * ElasticStep) + 1,
            Ease.InOutElastic => t < 0.5
                ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * ElasticStepInOut)) / 2
                : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * ElasticStepInOut) / 2 + 1,
            Ease.InBounce => 1 - BounceOut(1 - t),
            Ease.OutBounce => BounceOut(t),
            Ease.InOutBounce => t < 0.5 ? (1 - BounceOut(1 - 2 * t)) / 2 : (1 + BounceOut(2 * t - 1)) / 2,
            // Unknown values fall back to linear rather than failing mid-animation.
            _ => t,
        };
    }

    private static double PowerIn(double t, int power) => Math.Pow(t, power);

    private static double PowerOut(double t, int power) => 1 - Math.Pow(1 - t, power);

    private static double PowerInOut(double t, int power) =>
        t < 0.5 ? Math.Pow(2, power - 1) * Math.Pow(t, power) : 1 - Math.Pow(-2 * t + 2, power) / 2;

    private static double BackIn(double t) => (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t;

    private static double InOutBack(double t)
    {
        // The in-out curve uses a larger swing so each half overshoots about as much as the single curves.
        const double s = BackOvershoot * 1.525;
        return t < 0.5
            ? Math.Pow(2 * t, 2) * ((s + 1) * 2 * t - s) / 2
            : (Math.Pow(2 * t - 2, 2) * ((s + 1) * (t * 2 - 2) + s) + 2) / 2;
    }

    private static double BounceOut(double t)
    {
        // Four parabolic arcs, each lower than the one before, touching 1 between them.
        const double k = 7.5625, d = 2.75;
        if (t < 1 / d) return k * t * t;
        if (t < 2 / d) { t -= 1.5 / d; return k * t * t + 0.75; }
        if (t < 2.5 / d) { t -= 2.25 / d; return k * t * t + 0.9375; }
        t -= 2.625 / d;
        return k * t * t + 0.984375;
    }
}
