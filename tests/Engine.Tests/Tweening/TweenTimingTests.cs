/*
 * Pins down in which frame a tween starts, completes and releases a waiting routine. Every test
 * builds its own headless host, creates tweens through getter and setter lambdas over local
 * variables, and moves time forward with host.Step. Expected values are therefore frame counts or
 * exact fractions of a duration. Hook gives the tests a live component, used to run code inside an
 * Update and to host routines.
 */
using System.Collections;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTimingTests
{
    private sealed class Hook : Component
    {
        public Action? Once;
        protected override void Update()
        {
            // The field is cleared before the call, so the action runs in a single Update and may
            // itself set Once again for a later frame.
            var run = Once;
            Once = null;
            run?.Invoke();
        }
    }

    public enum CreatedIn { BetweenFrames, ComponentUpdate, TweenCallback }

    /// <summary>At 50 fps the float frame time is a hair under 1/50 s, so only the end tolerance lands frame 100.</summary>
    [Theory]
    [InlineData(CreatedIn.BetweenFrames, 60)]
    [InlineData(CreatedIn.ComponentUpdate, 60)]
    [InlineData(CreatedIn.TweenCallback, 60)]
    [InlineData(CreatedIn.BetweenFrames, 50)]
    public void Two_second_tween_completes_exactly_two_seconds_of_frames_after_the_frame_that_created_it(CreatedIn where, int fps)
    {
        using var host = new HeadlessHost { FrameStep = 1.0 / fps };
        // Moves the clock off its starting frame, so the result must be relative to createdFrame
        // and not to frame 0.
        host.Step(3);
        // From 2.3 to 0.7 the plain lerp at 1 misses 0.7 by a rounding step; the end must still be exact.
        float value = 2.3f, valueAtComplete = float.NaN;
        long createdFrame = -1, completedFrame = -1;
        // Notes the frame of creation and, on completion, both the frame and the value, which
        // shows that the end value was already written when OnComplete ran.
        void Create()
        {
            createdFrame = host.Clock.FrameCount;
            Tweener.To(() => value, x => value = x, 0.7f, 2f).OnComplete(() =>
            {
                completedFrame = host.Clock.FrameCount;
                valueAtComplete = value;
            });
        }
        switch (where)
        {
            case CreatedIn.BetweenFrames: Create(); break;
            case CreatedIn.ComponentUpdate: new SceneObject("hook").AddComponent<Hook>().Once = Create; break;
            // A zero-length tween completes in the next step, so Create then runs from inside the
            // tween system's own callback.
            case CreatedIn.TweenCallback: Tweener.To(() => 0f, _ => { }, 1f, 0f).OnComplete(Create); break;
        }
        // The hook and callback cases create the tween during a later frame, so the host must step
        // until that has happened before frames are counted.
        host.RunUntil(() => createdFrame >= 0, 5);

        // At 60 fps this is 119 steps, one short of two seconds, and the tween must still be
        // running. The single step after it makes 120.
        host.Step(2 * fps - 1);
        Assert.Equal(-1, completedFrame);
        Assert.NotEqual(0.7f, value);
        host.Step();
        Assert.Equal(createdFrame + 2 * fps, completedFrame);
        Assert.Equal(0.7f, valueAtComplete);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_real_time_ones()
    {
        using var host = new HeadlessHost();
        float game = 0, real = 0;
        var gameTween = Tweener.To(() => game, x => game = x, 1f, 1f).SetEase(Ease.Linear);
        var realTween = Tweener.To(() => real, x => real = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        host.Step(30);
        host.Clock.TimeScale = 0f;
        host.Step(60);
        // Thirty frames at 1/60 s put the game tween at half, and the sixty frozen frames add
        // nothing. The real-time tween has had 90 frames by now, more than its one second.
        Assert.Equal(0.5f, game, 4);
        Assert.True(realTween.IsComplete);
        Assert.Equal(1f, real);

        host.Clock.TimeScale = 2f;
        // At double speed a frame is worth 2/60 s, so the remaining half second takes 15 frames:
        // 14 leave the tween at about 0.967, and the next one ends it.
        host.Step(14);
        Assert.False(gameTween.IsComplete);
        host.Step();
        Assert.True(gameTween.IsComplete);
        Assert.Equal(1f, game);
    }

    [Fact]
    public void Zero_duration_tween_completes_in_the_next_step_with_its_end_value()
    {
        using var host = new HeadlessHost();
        float value = 0;
        int completions = 0;
        var tween = Tweener.To(() => value, x => value = x, 5f, 0f).OnComplete(() => completions++);
        // Creating the tween writes nothing, even with no duration; the end value and the callback
        // wait for the next step, and later steps must not call back again.
        Assert.True(tween.IsActive);
        Assert.Equal(0f, value);
        host.Step();
        Assert.Equal(5f, value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        host.Step(3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Start_value_is_read_at_the_call_without_delay_and_when_the_delay_ends_with_one()
    {
        using var host = new HeadlessHost();
        float plain = 0, delayed = 0;
        int starts = 0;
        Tweener.To(() => plain, x => plain = x, 10f, 1f).SetEase(Ease.Linear);
        Tweener.To(() => delayed, x => delayed = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        // Both variables change after the tweens were made. The plain tween has already taken 0 as
        // its start and overwrites the 4, while the delayed one has not read its start yet.
        plain = 4;
        delayed = 4;

        host.Step(29);
        Assert.Equal(0, starts);
        Assert.Equal(4f, delayed);
        host.Step();
        Assert.Equal(1, starts);
        // After 30 frames the plain tween is halfway from 0 to 10. The delayed one starts here
        // from 4, and half a second later stands at 4 + 6 * 0.5 = 7.
        Assert.Equal(5f, plain, 3);
        Assert.Equal(4f, delayed, 3);
        host.Step(30);
        Assert.Equal(7f, delayed, 3);
    }

    [Fact]
    public void A_routine_waiting_on_a_tween_resumes_in_the_frame_after_it_ends()
    {
        using var host = new HeadlessHost();
        var hook = new SceneObject("waiter").AddComponent<Hook>();
        float value = 0;
        var completing = Tweener.To(() => value, x => value = x, 1f, 1f);
        // Ten seconds is far longer than the test runs, so this tween can end through Kill alone.
        var killed = Tweener.To(() => value, _ => { }, 1f, 10f);
        long afterComplete = -1, afterKill = -1;
        hook.StartRoutine(Wait(completing, f => afterComplete = f));
        hook.StartRoutine(Wait(killed, f => afterKill = f));

        host.Step(60);
        Assert.True(completing.IsComplete);
        // The tween completes in frame 60, but the routine must not see that until frame 61. The
        // kill comes between frames 61 and 62, so its routine resumes in 62.
        Assert.Equal(-1, afterComplete);
        host.Step();
        Assert.Equal(61, afterComplete);
        killed.Kill();
        host.Step();
        Assert.Equal(62, afterKill);

        IEnumerator Wait(Tween tween, Action<long> resumed)
        {
            yield return tween.WaitForCompletion();
            resumed(host.Clock.FrameCount);
        }
    }
}
