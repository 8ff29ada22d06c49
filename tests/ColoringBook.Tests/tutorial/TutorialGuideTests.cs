/*
 * Checks when the tutorial hand shows, hides, moves and stops, by counting frames of a fixed
 * length. Each test makes its own GuideHost and starts a guide inside a frame. It then uses
 * StepHidden to prove that the hand stays away in each frame, or FramesUntilShown to run to the
 * frame that brings it. Pointer input is given before a step and takes effect in that step. Two
 * clocks are at work: the wait and the tap follow real time, the drag's slide follows game time.
 */
using System.Numerics;
using Brix.Tutorial;
using Engine;
using Engine.Tweening;

namespace ColoringBook.Tests.Tutorial;

/// <summary>
/// The guide's timing on a quarter-second frame step: the start frame counts, so with no touch the hand shows
/// in the 21st frame (5.25 s, the first total above 5 s) and is still hidden after 20 (exactly 5 s).
/// </summary>
public class TutorialGuideTests
{
    private const int FramesToShow = 21;

    [Theory]
    [InlineData(GuideKind.Point, true)]
    [InlineData(GuideKind.Point, false)]
    [InlineData(GuideKind.Follow, true)]
    [InlineData(GuideKind.Follow, false)]
    [InlineData(GuideKind.Drag, true)]
    [InlineData(GuideKind.Drag, false)]
    public void Hand_shows_once_more_than_five_seconds_of_real_time_pass_even_with_the_game_paused(GuideKind kind, bool isRight)
    {
        using var g = new GuideHost();
        g.Runtime.Clock.TimeScale = 0;
        g.StartGuide(kind, isRight);
        Assert.True(g.Guide.isRunning);
        // The start frame is the first of the 21, so 19 hidden frames end the 20th at exactly 5 s,
        // and the next step is the 21st.
        g.StepHidden(FramesToShow - 2);
        g.Host.Step();
        Assert.True(g.Showing);
        Assert.True(g.Host.Renderer.WasDrawn(g.Pointer));
        Assert.Equal(g.Expected(kind), g.HandAt);
        Assert.Equal(isRight ? 1f : -1f, g.Mirror);

        // The tap runs in real time: down to the target in half a second, back up in the next half.
        // The drag runs in game time, so a paused game holds it at its start; its hand does not tap.
        var raised = kind == GuideKind.Drag ? Vector2.Zero : TutorialManager.vt;
        var down = Vector2.Zero;
        Assert.Equal(raised, g.Offset);
        g.Host.Step(2);
        Assert.Equal(down, g.Offset);
        g.Host.Step(2);
        Assert.Equal(raised, g.Offset);
        g.Host.Step(2);
        Assert.Equal(down, g.Offset);
        Assert.Equal(g.Expected(kind), g.HandAt);
    }

    [Fact]
    public void A_finger_resting_or_sliding_from_before_the_start_never_delays_the_hand()
    {
        using var g = new GuideHost();
        g.Host.PointerDown(new Vector2(100, 100));
        g.Host.Step();
        g.StartGuide(GuideKind.Point);
        for (int i = 0; i < FramesToShow - 2; i++)
        {
            // The finger slides on even frames and rests on odd ones, so one held touch covers
            // both cases.
            if (i % 2 == 0) g.Host.PointerMove(new Vector2(100 + i, 100));
            g.StepHidden(1);
        }
        g.Host.Step();
        Assert.True(g.Showing);
    }

    [Fact]
    public void A_tap_every_four_seconds_keeps_the_hand_hidden_and_it_shows_five_seconds_after_the_last()
    {
        using var g = new GuideHost();
        g.StartGuide(GuideKind.Point);
        for (int tap = 0; tap < 6; tap++)
        {
            // A round is 14 + 1 = 15 frames, or 3.75 s, which stays short of the 5 s wait. The
            // release is handled in the next frame and must not restart the wait, or the final
            // count would be 22.
            g.StepHidden(14);
            g.Host.PointerDown(new Vector2(500, 500));
            g.StepHidden(1);
            g.Host.PointerUp();
        }
        // The last touch's own frame counts for nothing; the wait then runs as after a start.
        Assert.Equal(FramesToShow, g.FramesUntilShown());
    }

    [Theory]
    [InlineData(GuideKind.Point)]
    [InlineData(GuideKind.Follow)]
    [InlineData(GuideKind.Drag)]
    public void A_new_touch_hides_the_hand_in_its_own_frame_and_the_wait_starts_over(GuideKind kind)
    {
        using var g = new GuideHost();
        g.StartGuide(kind);
        g.FramesUntilShown();
        // By now a drag has slid for 0.75 s, 202.5 of its 540 units, so the last check proves that
        // it begins again at its start point instead of resuming.
        g.Host.Step(3);

        g.Host.PointerDown(new Vector2(1500, 900));
        g.Host.Step();
        Assert.False(g.Showing);
        Assert.False(g.Host.Renderer.WasDrawn(g.Pointer));
        Assert.Equal(0, g.Runtime.Tweens.ActiveCount);
        Assert.True(g.Guide.isRunning);
        g.Host.PointerUp();

        // The touch's own frame counts for nothing; the wait starts in the next one.
        g.StepHidden(FramesToShow - 1);
        g.Host.Step();
        Assert.True(g.Showing);
        Assert.Equal(g.Expected(kind), g.HandAt);
    }

    [Theory]
    [InlineData("idle", GuideKind.Point)]
    [InlineData("waiting", GuideKind.Point)]
    [InlineData("showing", GuideKind.Point)]
    [InlineData("showing", GuideKind.Follow)]
    [InlineData("showing", GuideKind.Drag)]
    public void Stop_ends_every_cycle_and_nothing_brings_the_hand_back(string state, GuideKind kind)
    {
        using var g = new GuideHost();
        if (state != "idle") g.StartGuide(kind);
        // Ten frames after a start make 2.75 s, which leaves the waiting case well inside its
        // wait.
        if (state == "showing") g.FramesUntilShown();
        else g.Host.Step(10);

        g.Guide.Stop();
        Assert.False(g.Guide.isRunning);
        Assert.False(g.Showing);
        // Both counts cover the whole runtime, so neither a pending wait nor a running animation
        // may outlive Stop.
        Assert.Equal(0, g.Runtime.Routines.Count);
        Assert.Equal(0, g.Runtime.Tweens.ActiveCount);

        // A second Stop on a guide already stopped must be harmless.
        g.Guide.Stop();
        for (int i = 0; i < 3; i++)
        {
            // Each tap is followed by 30 frames, 7.5 s, long enough for a wait that the tap had
            // wrongly restarted to show the hand.
            g.Host.Tap(new Vector2(700, 300));
            g.StepHidden(30);
        }
        Assert.False(g.Guide.isRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Follow_guide_keeps_the_hand_on_a_moving_target_and_comes_back_where_it_went(bool isRight)
    {
        using var g = new GuideHost(1.0 / 60);
        g.StartGuide(GuideKind.Follow, isRight);
        // At 60 frames a second the wait takes about 300 frames, more than the default limit of
        // 200.
        g.FramesUntilShown(400);
        var target = g.Target.Transform;
        for (int i = 0; i < 90; i++)
        {
            target.Position += new Vector3(7, -3, 0);
            g.Host.Step();
            Assert.Equal(target.Position, g.HandAt);
        }
        g.Host.Tap(new Vector2(10, 10));
        // The target jumps while the hand is hidden, so the hand must read its position afresh on
        // return.
        target.Position = new Vector3(-600, -300, 0);
        g.FramesUntilShown(400);
        Assert.Equal(target.Position, g.HandAt);
        Assert.Equal(isRight ? 1f : -1f, g.Mirror);
    }

    /// <summary>
    /// The seconds are real time since the hand showed. At half speed, 5 s is 2.5 s of game time:
    /// one full slide of 2 s, then 0.5 s of the next, giving -270 + 135 = -135. Equal ends make a
    /// slide of no length, and the hand must simply stay there.
    /// </summary>
    [Theory]
    // 540 units at 270 a second: two seconds a slide, looping from the start.
    [InlineData(-270f, 270f, 1f, new[] { 1.0, 1.5, 3.0 }, new[] { 0f, 135f, 0f })]
    [InlineData(-270f, 270f, 0.5f, new[] { 1.0, 2.0, 5.0 }, new[] { -135f, 0f, -135f })]
    [InlineData(120f, 120f, 1f, new[] { 0.5, 2.0, 10.0 }, new[] { 120f, 120f, 120f })]
    public void Drag_guide_slides_from_start_to_end_in_game_time_and_starts_over(float fromX, float toX, float timeScale,
        double[] seconds, float[] expectedX)
    {
        using var g = new GuideHost();
        var from = new Vector3(fromX, -100, 0);
        var to = new Vector3(toX, -100, 0);
        g.Runtime.Clock.TimeScale = timeScale;
        g.InFrame(() => g.Guide.StartPointer(from, to, true));
        g.FramesUntilShown();
        Assert.Equal(from, g.HandAt);
        double elapsed = 0;
        for (int i = 0; i < seconds.Length; i++)
        {
            // The listed times are running totals, so only the difference is stepped: 1.0, 0.5,
            // then 1.5 s in the first case.
            g.Host.StepSeconds(seconds[i] - elapsed);
            elapsed = seconds[i];
            Assert.True(g.Showing);
            Assert.Equal(expectedX[i], g.HandAt.X, 3);
            Assert.Equal(-100f, g.HandAt.Y, 3);
            Assert.Equal(Vector2.Zero, g.Offset);
        }
        Assert.False(g.Runtime.Tweens.IsTweening(g.Guide.imageTrans!));
        Assert.DoesNotContain(g.Lines.Lines, l => l.Level == LogLevel.Error);
    }
}
