/*
 * Checks how tweens end early: by their own Kill, by a destroyed target, and by the runner's kills
 * by target, by id or of everything. `Counter` supplies a linear tween from its current value to
 * 10 in one second and counts setter calls and completions, so a test can tell a silent end from a
 * completed one. The host advances 60 frames per second, which makes 30 steps the middle of a
 * default tween.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class KillTests
{
    private sealed class Probe : Component { }

    private sealed class Settings : ConfigAsset { }

    private sealed class Counter
    {
        public float Value;
        public int Sets, Completions;

        /// <summary>
        /// Setter calls are counted apart from the value, because a repeated write of the same
        /// value would otherwise go unnoticed.
        /// </summary>
        public ValueTween<float> Tween(float end = 10f, float duration = 1f) =>
            Tweener.To(() => Value, x => { Value = x; Sets++; }, end, duration)
                .SetEase(Ease.Linear).OnComplete(() => Completions++);
    }

    [Fact]
    public void Kill_stops_in_place_without_OnComplete()
    {
        using var host = new HeadlessHost();
        var c = new Counter();
        var tween = c.Tween();
        host.Step(30);
        tween.Kill();
        host.Step(60);
        Assert.Equal(5f, c.Value, 3);
        Assert.Equal(0, c.Completions);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Kill_with_complete_sets_the_end_and_runs_OnComplete_even_before_the_delay_ended()
    {
        using var host = new HeadlessHost();
        var c = new Counter { Value = 2f };
        int starts = 0;
        // Only 10 of the 60 delay frames pass before the kill, so completing has to run the start
        // callback as well as set the end value.
        var tween = c.Tween().SetDelay(1f).OnStart(() => starts++);
        host.Step(10);
        tween.Kill(complete: true);
        Assert.Equal(10f, c.Value);
        Assert.Equal(1, starts);
        Assert.Equal(1, c.Completions);
        Assert.True(tween.IsComplete);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Kill_on_a_finished_or_killed_tween_does_nothing(bool finishFirst, bool completeAgain)
    {
        using var host = new HeadlessHost();
        var c = new Counter();
        var tween = c.Tween();
        host.Step(30);
        // Either branch leaves an inactive tween: 30 more frames finish it at 10, while the kill
        // freezes it at 5.
        if (finishFirst) host.Step(30); else tween.Kill();
        float value = c.Value;
        int sets = c.Sets, completions = c.Completions;

        // Neither call may reach the setter or the completion callback again, whichever way the
        // tween ended.
        tween.Kill(completeAgain);
        tween.Complete();
        host.Step(5);
        Assert.Equal(value, c.Value);
        Assert.Equal(sets, c.Sets);
        Assert.Equal(completions, c.Completions);
    }

    public enum TargetKind { Component, SceneObject, Transform, ConfigAsset }

    [Theory]
    [InlineData(TargetKind.Component)]
    [InlineData(TargetKind.SceneObject)]
    [InlineData(TargetKind.Transform)]
    [InlineData(TargetKind.ConfigAsset)]
    public void Destroyed_target_ends_the_tween_silently(TargetKind kind)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("target");
        var probe = obj.AddComponent<Probe>();
        var asset = new Settings();
        object target = kind switch
        {
            TargetKind.Component => probe,
            TargetKind.SceneObject => obj,
            TargetKind.Transform => obj.Transform,
            _ => asset,
        };
        // A transform has no destroy call of its own here; it goes away with its scene object, so
        // both kinds share the last arm.
        Action destroy = kind switch
        {
            TargetKind.Component => () => Component.Destroy(probe),
            TargetKind.ConfigAsset => asset.Destroy,
            _ => () => SceneObject.Destroy(obj),
        };
        var c = new Counter();
        var tween = c.Tween().SetTarget(target);
        host.Step(10);
        Assert.True(host.Runtime.Tweens.IsTweening(target));
        destroy();
        // Counted after the destruction, so the comparison below covers the 50 frames the tween
        // had left and more.
        int sets = c.Sets;
        host.Step(60);
        Assert.Equal(sets, c.Sets);
        Assert.Equal(0, c.Completions);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.False(host.Runtime.Tweens.IsTweening(target));
    }

    [Fact]
    public void Runner_kills_by_target_or_id_also_inside_sequences_and_kills_all()
    {
        using var host = new HeadlessHost();
        var runner = host.Runtime.Tweens;
        var a = new object();
        var b = new object();
        var alone = new Counter().Tween().SetTarget(a);
        var nested = new Counter().Tween().SetTarget(a);
        var sibling = new Counter().Tween();
        var sequence = Tweener.Sequence().Append(nested).Join(sibling);
        var other = new Counter().Tween(duration: 5f).SetTarget(b).SetId("other");
        host.Step(10);
        // The sequence counts as one entry and its two children are not counted, which gives
        // alone, sequence and other.
        Assert.Equal(3, runner.ActiveCount);

        // Both tweens on `a` are counted, including the one inside the sequence. The sequence
        // itself goes on, since its other child still has time to run.
        Assert.Equal(2, runner.Kill(a));
        Assert.False(runner.IsTweening(a));
        Assert.False(alone.IsActive);
        Assert.False(nested.IsActive);
        Assert.True(sequence.IsActive);
        host.Step(60);
        Assert.True(sibling.IsComplete);
        Assert.True(sequence.IsComplete);

        // At frame 70 the 5 s tween is still far from its end at frame 300, so the id can still be
        // found.
        Assert.True(runner.IsTweening("other"));
        Assert.Equal(1, runner.Kill("other"));
        Assert.False(other.IsActive);
        new Counter().Tween();
        new Counter().Tween();
        Assert.Equal(2, runner.KillAll());
        Assert.Equal(0, runner.ActiveCount);
    }

    [Fact]
    public void Callbacks_may_kill_and_create_tweens_while_the_runner_updates()
    {
        using var host = new HeadlessHost();
        var first = new Counter();
        var victim = new Counter();
        var self = new Counter();
        var spawned = new Counter();
        // Declared ahead because the callbacks capture the variables. They are filled before the
        // first step, which is when the callbacks first run.
        ValueTween<float>? selfTween = null;
        ValueTween<float>? victimTween = null;
        bool once = false;
        first.Tween().OnUpdate(() =>
        {
            // Without this guard each later update would spawn another tween and spoil the
            // completion count.
            if (once) return;
            once = true;
            victimTween!.Kill();
            spawned.Tween();
        });
        victimTween = victim.Tween();
        selfTween = self.Tween().OnUpdate(() => selfTween!.Kill());

        host.Step();
        // `first` is updated before `victim`, so the kill lands before the victim's first write.
        // `self` writes once and is then stopped by its own callback, and the spawned tween waits
        // for the next frame.
        Assert.Equal(0, victim.Sets);
        Assert.Equal(1, self.Sets);
        Assert.Equal(0, spawned.Sets);
        host.Step(60);
        Assert.Equal(1, self.Sets);
        Assert.Equal(1, spawned.Completions);
        Assert.Equal(10f, spawned.Value, 3);
    }
}
