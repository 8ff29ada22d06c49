/*
 * Checks that a looping tween plays the right number of loops, reports each one through
 * OnStepComplete and completes once. Frames are counted at 60 per second, so loop borders fall on
 * exact frames.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class LoopTests
{
    [Theory]
    [InlineData(LoopType.Restart, 3, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 3, 7.5f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 7.5f, 0f)]
    [InlineData(LoopType.Incremental, 3, 12.5f, 30f)]
    public void Loops_play_their_count_and_finish_where_the_last_loop_ends(LoopType type, int loops, float inSecondLoop, float end)
    {
        using var host = new HeadlessHost();
        float value = 0;
        int steps = 0, completions = 0;
        var tween = Tweener.To(() => value, x => value = x, 10f, 1f).SetEase(Ease.Linear)
            .SetLoops(loops, type).OnStepComplete(() => steps++).OnComplete(() => completions++);

        // Frame 75 is a quarter into loop two: Restart shows 2.5, Yoyo runs back to 7.5 and
        // Incremental adds to the first loop's 10.
        host.Step(75);
        Assert.Equal(inSecondLoop, value, 3);
        Assert.Equal(1, steps);
        // Stops one frame short of the end, since 75 + loops · 60 - 76 = loops · 60 - 1.
        host.Step(loops * 60 - 76);
        Assert.True(tween.IsActive);
        host.Step();
        Assert.Equal(end, value);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Endless_loops_run_until_stopped_and_complete_at_the_end_of_a_loop()
    {
        using var host = new HeadlessHost();
        float value = 0;
        int steps = 0, completions = 0;
        var tween = Tweener.To(() => value, x => value = x, 10f, 0.5f).SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => completions++);

        host.Step(600);
        Assert.True(tween.IsActive);
        // 600 frames hold 20 loops of 30 frames, so the next loop runs forward and completing it
        // ends on 10, not 0.
        Assert.Equal(20, steps);
        host.Step(15);
        tween.Complete();
        Assert.Equal(10f, value);
        Assert.Equal(21, steps);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
    }
}
