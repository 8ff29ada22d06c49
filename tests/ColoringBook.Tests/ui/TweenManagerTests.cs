/*
 * Checks the timing, end values and callbacks of the tween helpers by stepping a hosted game a
 * known number of frames. Setup hands each UI test a fresh host, the manager and a target, and the
 * test then starts a tween and counts frames at 60 to the second. Looping effects give back a
 * holder, whose current tween is what gets killed. The last test covers the separate manager in
 * Brix.Common, which is fetched through a registered asset.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace ColoringBook.Tests.Ui;

public class TweenManagerTests
{
    /// <summary>
    /// The host is created first because the scene object and the manager's instance are both taken
    /// from the running game. The caller owns the host and must dispose it.
    /// </summary>
    private static (GameTestHost Game, TweenManager Tweens, Engine.Transform Target) Setup()
    {
        var game = new GameTestHost();
        var target = new SceneObject("target", rectTransform: true).Transform;
        return (game, TweenManager.Instance!, target);
    }

    [Fact]
    public void Scale_from_a_start_value_is_set_at_once_and_reaches_the_end_after_its_duration()
    {
        var (game, tweens, t) = Setup();
        using var _ = game;
        var tween = tweens.TweenScale(t, 50f, 0f, 2f, false);
        Assert.Equal(new Vector3(50), t.LocalScale);
        // Two seconds are 120 frames, so the tween must still be active after 119 and finished on
        // the next.
        game.Host.Step(119);
        Assert.True(tween.IsActive);
        game.Host.Step();
        Assert.Equal(Vector3.Zero, t.LocalScale);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Speed_based_tweens_take_distance_over_speed()
    {
        var (game, tweens, t) = Setup();
        using var _ = game;
        bool moved = false;
        // The target is already at its goal, so distance over speed is 0 / 100 and the tween
        // completes on the first step.
        tweens.TweenMoveVelocity(t, t.Position, 100f, false, false).OnComplete(() => moved = true);
        game.Host.Step();
        Assert.True(moved);
        var scale = tweens.TweenScaleVelocity(t, 2f, 1f, 2f, false);
        // From 2 to 1 is a distance of 1, and at speed 2 that takes 0.5 s, or 30 frames.
        Assert.Equal(0.5f, scale.Duration, 4);
        game.Host.Step(30);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Kill_stops_without_completing_and_ignores_finished_tweens()
    {
        var (game, tweens, t) = Setup();
        using var _ = game;
        bool completed = false;
        // This overload takes no start value: it goes from the current scale to 3 in one second,
        // so the 100 frames after the kill would easily have reached its end.
        var tween = tweens.TweenScale(t, 3f, 1f, false).OnComplete(() => completed = true);
        game.Host.Step(10);
        tweens.KillTween(tween);
        game.Host.Step(100);
        Assert.False(completed);
        // Neither a tween that was already killed nor null may throw here.
        tweens.KillTween(tween);
        tweens.KillTween(null);
    }

    [Fact]
    public void Blink_effect_runs_one_cycle_of_twice_its_scale_time_without_loop()
    {
        var (game, tweens, t) = Setup();
        using var _ = game;
        int calls = 0;
        var holder = tweens.ScaleBlinkEffectTime(t, 0.25f, false, () => calls++);
        // Out and back take 0.25 s each, so one cycle is 30 frames and leaves the scale at one
        // again. The 60 frames that follow would show two more calls if it looped.
        game.Host.Step(30);
        Assert.Equal(1, calls);
        Assert.Equal(Vector3.One, t.LocalScale);
        game.Host.Step(60);
        Assert.Equal(1, calls);
        Assert.False(holder.tweener!.IsActive);
    }

    [Fact]
    public void Swing_takes_four_times_its_time_per_cycle_and_killing_the_holder_ends_the_chain()
    {
        var (game, tweens, t) = Setup();
        using var _ = game;
        int cycles = 0;
        var holder = tweens.SwingObj(t, 20f, 1f, true, () => cycles++, Ease.Linear);
        // One cycle is four times 1 s, or 240 frames, so the callback must not have come at 239.
        game.Host.Step(239);
        Assert.Equal(0, cycles);
        game.Host.Step();
        Assert.Equal(1, cycles);
        game.Host.Step(30);
        // The tween is read from the holder only now, 30 frames into the second cycle. The 500
        // frames after it span two more full cycles, so a surviving chain would raise the count.
        tweens.KillTween(holder.tweener);
        game.Host.Step(500);
        Assert.Equal(1, cycles);
    }

    [Fact]
    public void Blink_image_halves_last_half_a_second_whatever_the_blink_time()
    {
        var (game, tweens, t) = Setup();
        using var _ = game;
        var image = t.SceneObject.AddComponent<Image>();
        int cycles = 0;
        tweens.BlinkImage(image, false, () => cycles++, 5f, false);
        Assert.Equal(0f, image.color.a);
        // The blink time passed is 5, yet each half takes 30 frames: alpha goes from 0 to 1 and
        // then back to 0.
        game.Host.Step(30);
        Assert.Equal(1f, image.color.a);
        game.Host.Step(30);
        Assert.Equal(0f, image.color.a);
        Assert.Equal(1, cycles);
    }

    [Fact]
    public void Spin_keeps_turning_until_its_holder_is_killed()
    {
        var (game, tweens, t) = Setup();
        using var _ = game;
        var holder = tweens.Rotate(t, 1f, true);
        // These 210 frames are 3.5 s, well beyond the 1 passed in, so a tween that is still active
        // must be repeating.
        game.Host.Step(60 * 3 + 30);
        Assert.True(holder.tweener!.IsActive);
        tweens.KillTween(holder.tweener);
        // The angle is read after the kill, so any later turning would change it.
        var angle = t.LocalEulerAngles.Z;
        game.Host.Step(30);
        Assert.Equal(angle, t.LocalEulerAngles.Z);
    }

    [Fact]
    public void Common_copy_offers_delays_free_numbers_and_eased_values()
    {
        using var game = new GameTestHost();
        // A factory that gives null leaves Instance null and logs an error naming the asset.
        // Registering a working factory under the same name then succeeds, so the failed lookup
        // must not be remembered.
        game.Runtime.Resources.RegisterAsset<Brix.Common.TweenManager>(Brix.Common.TweenManager.AssetName, () => null!);
        Assert.Null(Brix.Common.TweenManager.Instance);
        Assert.Contains(game.Errors, e => e.Contains("\"Tween manager\""));
        game.Runtime.Resources.RegisterAsset(Brix.Common.TweenManager.AssetName, () => new Brix.Common.TweenManager());
        var common = Brix.Common.TweenManager.Instance!;
        Assert.NotNull(TweenManager.Instance);
        var values = new List<float>();
        common.TweenFloatTime(0, 10, 1f, values.Add).SetEase(Ease.Linear);
        bool delayed = false;
        common.TweenDelay(0.5f, () => delayed = true, false);
        game.Host.Step(30);
        Assert.True(delayed);
        game.Host.Step(30);
        // The last value must be exactly 10 at frame 60, not merely close to it.
        Assert.Equal(10f, values[^1]);
        Assert.Equal(5f, common.TweenEasedValue(0, 10, 0.5f, Ease.Linear));
        Assert.Equal(0.4f, common.ShakeFail(new SceneObject("s").Transform).Duration, 4);
    }
}
