/*
 * Checks the ease functions, the keyed curves and the way tweens pick up either of them. The first
 * tests call the evaluators directly with a progress value, while the last two run real tweens in
 * a headless host, where 60 steps make one second. Expected values are worked out from the curve
 * formulas, not copied from a run.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    private const double Back = 1.70158;

    /// <summary>
    /// Value of each ease at t = 0.5. Powers give 0.5^n, so InCubic is 0.125, and an Out curve
    /// mirrors its In curve as 1 - In(1 - t), so OutCubic is 0.875. InBack is (Back + 1)t³ -
    /// Back·t², about -0.0877 here. InOut curves meet at 0.5 by symmetry.
    /// </summary>
    public static TheoryData<Ease, double> Midpoints => new()
    {
        { Ease.Linear, 0.5 },
        { Ease.InSine, 1 - Math.Cos(Math.PI / 4) }, { Ease.OutSine, Math.Sin(Math.PI / 4) }, { Ease.InOutSine, 0.5 },
        { Ease.InQuad, 0.25 }, { Ease.OutQuad, 0.75 }, { Ease.InOutQuad, 0.5 },
        { Ease.InCubic, 0.125 }, { Ease.OutCubic, 0.875 }, { Ease.InOutCubic, 0.5 },
        { Ease.InQuart, 0.0625 }, { Ease.OutQuart, 0.9375 }, { Ease.InOutQuart, 0.5 },
        { Ease.InQuint, 0.03125 }, { Ease.OutQuint, 0.96875 }, { Ease.InOutQuint, 0.5 },
        { Ease.InExpo, 0.03125 }, { Ease.OutExpo, 0.96875 }, { Ease.InOutExpo, 0.5 },
        { Ease.InCirc, 1 - Math.Sqrt(0.75) }, { Ease.OutCirc, Math.Sqrt(0.75) }, { Ease.InOutCirc, 0.5 },
        { Ease.InBack, (Back + 1) / 8 - Back / 4 }, { Ease.OutBack, 1 + (Back / 4 - (Back + 1) / 8) }, { Ease.InOutBack, 0.5 },
        { Ease.InElastic, -1.0 / 64 }, { Ease.OutElastic, 1 + 1.0 / 64 }, { Ease.InOutElastic, 0.5 },
        { Ease.InBounce, 1 - 0.765625 }, { Ease.OutBounce, 0.765625 }, { Ease.InOutBounce, 0.5 },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Ease_has_exact_end_points_its_midpoint_and_no_jumps(Ease ease, double half)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(half, EaseFunctions.Evaluate(ease, 0.5f), 5);
        // Progress outside 0 to 1 is clamped, so even the overshooting curves rest on their end
        // values there.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -3f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 7f));
        // Piecewise curves (bounce arcs, in-out halves) must join up: no step between close samples.
        float previous = 0f;
        for (int i = 1; i <= 10000; i++)
        {
            // Samples lie 0.0001 apart, and the limit leaves room for curves that are steep but
            // unbroken: the last step of InCirc is about sqrt(0.0002) = 0.014.
            float current = EaseFunctions.Evaluate(ease, i / 10000f);
            Assert.True(MathF.Abs(current - previous) < 0.02f, $"{ease} jumps near t = {i / 10000f}");
            previous = current;
        }
    }

    [Fact]
    public void Back_and_elastic_leave_the_unit_range_on_their_way()
    {
        // Samples run from 0.01 to 0.99, leaving out the end points, which are exact for these
        // eases too.
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.True(samples.Max(t => EaseFunctions.Evaluate(Ease.OutBack, t)) > 1.05f);
        Assert.True(samples.Min(t => EaseFunctions.Evaluate(Ease.InBack, t)) < -0.05f);
        Assert.True(samples.Max(t => EaseFunctions.Evaluate(Ease.OutElastic, t)) > 1.05f);
    }

    [Fact]
    public void Curve_interpolates_linearly_or_smoothly_through_its_keys_and_holds_its_ends()
    {
        var keys = new (float, float)[] { (0f, 0f), (1f, 1f), (2f, 0f) };
        var linear = new EaseCurve(CurveInterpolation.Linear, keys);
        var smooth = new EaseCurve(CurveInterpolation.Smooth, keys);

        Assert.Equal(0.5f, linear.Evaluate(0.5f), 5);
        Assert.Equal(0.5f, linear.Evaluate(1.5f), 5);
        foreach (var curve in new[] { linear, smooth })
        {
            Assert.Equal(1f, curve.Evaluate(1f));
            Assert.Equal(0f, curve.Evaluate(-1f));
            Assert.Equal(0f, curve.Evaluate(5f));
        }
        // Flat tangent at the peak, so the smooth curve bulges above the straight line on both sides.
        Assert.Equal(0.625f, smooth.Evaluate(0.5f), 5);
        Assert.Equal(0.625f, smooth.Evaluate(1.5f), 5);
        // Just before the peak the straight line is still 0.01 short, while the flat tangent has
        // brought the smooth curve almost to 1.
        Assert.True(1f - smooth.Evaluate(0.99f) < 0.001f);
        Assert.True(1f - linear.Evaluate(0.99f) > 0.009f);
    }

    [Fact]
    public void Curve_without_valid_keys_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new EaseCurve(Array.Empty<(float, float)>()));
        Assert.Throws<ArgumentException>(() => new EaseCurve(CurveInterpolation.Linear, (0f, 0f), (float.NaN, 1f)));
        // A single key is valid and makes the curve constant at that key's value.
        Assert.Equal(3f, new EaseCurve(CurveInterpolation.Smooth, (2f, 3f)).Evaluate(10f));
    }

    [Fact]
    public void Curve_used_as_ease_spans_the_whole_tween_over_its_keys()
    {
        using var host = new HeadlessHost();
        float value = 0;
        // Key times run to 4 but the tween lasts 1 s, so progress is scaled by 4: 15 frames reach
        // key time 1 (half way up), 30 reach the peak, and 60 end back at 0 although the tween's
        // end value is 10.
        var thereAndBack = new EaseCurve(CurveInterpolation.Linear, (0f, 0f), (2f, 1f), (4f, 0f));
        Tweener.To(() => value, x => value = x, 10f, 1f).SetEase(thereAndBack);
        host.Step(15);
        Assert.Equal(5f, value, 3);
        host.Step(15);
        Assert.Equal(10f, value, 3);
        host.Step(30);
        Assert.Equal(0f, value, 5);
    }

    [Fact]
    public void New_tweens_take_the_runner_default_ease()
    {
        using var host = new HeadlessHost();
        float quad = 0, linear = 0;
        Assert.Equal(Ease.OutQuad, host.Runtime.Tweens.DefaultEase);
        Tweener.To(() => quad, x => quad = x, 1f, 1f);
        // The default is taken when a tween is created, so the first one keeps OutQuad (0.75 at
        // half time) and only the second is linear.
        host.Runtime.Tweens.DefaultEase = Ease.Linear;
        Tweener.To(() => linear, x => linear = x, 1f, 1f);
        host.Step(30);
        Assert.Equal(0.75f, quad, 3);
        Assert.Equal(0.5f, linear, 3);
    }
}
