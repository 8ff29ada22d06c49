/*
 * Checks how sequences place their children in time, loop, nest, end and refuse late changes. Most
 * tests build a sequence, advance the host at 60 frames per second and compare values at frames
 * worked out from the timeline. Children are linear so that those values can be read off directly.
 * A sequence has to be filled before its first step, after which its content is fixed.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    private static ValueTween<float> Linear(Func<float> get, Action<float> set, float end, float duration) =>
        Tweener.To(get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_run_at_their_times()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // The frame number is read when the returned action runs, not when the mark is made.
        Action Mark(string what) => () => log.Add($"{what}@{host.Clock.FrameCount}");
        float a = 0, b = 0, c = 0, d = 0;
        var sequence = Tweener.Sequence()
            .Append(Linear(() => a, x => a = x, 1f, 1f).OnStart(Mark("a start")).OnComplete(Mark("a done")))
            .Join(Linear(() => b, x => b = x, 1f, 0.5f).OnComplete(Mark("b done")))
            .AppendInterval(0.5f)
            .Append(Linear(() => c, x => c = x, 1f, 1f).OnStart(Mark("c start")).OnComplete(Mark("c done")))
            .Insert(0.25f, Linear(() => d, x => d = x, 1f, 0.25f).OnStart(Mark("d start")).OnComplete(Mark("d done")))
            .AppendCallback(Mark("callback"))
            .OnComplete(Mark("sequence done"));
        // `a` fills 0 to 1 s with `b` beside it, the interval reaches 1.5 s and `c` ends at 2.5 s.
        // The inserted `d` lies within that span and adds nothing.
        Assert.Equal(2.5f, sequence.Duration);

        host.Step(200);
        // Frame = time · 60, except that a start at time 0 is seen on frame 1. At frame 150 the
        // child completes first, then the callback runs, then the sequence completes.
        Assert.Equal(new[]
        {
            "a start@1", "d start@15", "b done@30", "d done@30", "a done@60",
            "c start@90", "c done@150", "callback@150", "sequence done@150",
        }, log);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, new[] { a, b, c, d });
    }

    [Fact]
    public void A_placed_tween_reads_its_start_when_the_sequence_reaches_it()
    {
        using var host = new HeadlessHost();
        float value = 0;
        Tweener.Sequence()
            .Append(Linear(() => value, x => value = x, 10f, 1f))
            .Append(Linear(() => value, x => value = x, 20f, 1f));
        // Changed after building but before the first step, so the first child runs from 2 and is
        // at 6 half way; a start read while building would give 5. The second child likewise
        // starts from 10 and passes 15.
        value = 2;
        host.Step(30);
        Assert.Equal(6f, value, 3);
        host.Step(60);
        Assert.Equal(15f, value, 3);
    }

    /// <summary>The child fills the second half of each loop, so at 1.25 s a restarted loop has not reached it yet.</summary>
    [Theory]
    [InlineData(LoopType.Restart, 0f, 10f, 2)]
    [InlineData(LoopType.Yoyo, 5f, 0f, 1)]
    [InlineData(LoopType.Incremental, 10f, 20f, 2)]
    public void Sequence_loops_like_a_tween_and_runs_callbacks_on_forward_passes(LoopType type, float inSecondLoop, float end, int callbacks)
    {
        using var host = new HeadlessHost();
        float value = 0;
        int called = 0, steps = 0;
        var sequence = Tweener.Sequence()
            .AppendInterval(0.5f)
            .Append(Linear(() => value, x => value = x, 10f, 0.5f))
            .AppendCallback(() => called++)
            .SetLoops(2, type)
            .OnStepComplete(() => steps++);
        // 1.25 s is 0.25 s into loop two. Yoyo runs backward there and stands at 0.75 s, the
        // middle of the child, hence 5. Incremental waits in the interval at the 10 it carried
        // over.
        host.Step(75);
        Assert.Equal(inSecondLoop, value, 3);
        host.Step(45);
        Assert.True(sequence.IsComplete);
        Assert.Equal(end, value);
        Assert.Equal(2, steps);
        // The yoyo's second loop passes the callback backward and does not run it, so it counts 1
        // instead of 2.
        Assert.Equal(callbacks, called);
    }

    [Fact]
    public void Nested_sequences_play_inside_their_parent_and_back_again_in_a_yoyo()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("hopper").Transform;
        float value = 0;
        int innerCompletions = 0;
        var inner = Tweener.Sequence()
            .Append(Linear(() => value, x => value = x, 10f, 0.5f))
            .Append(Linear(() => value, x => value = x, 0f, 0.5f).SetDelay(0.5f))
            .OnComplete(() => innerCompletions++);
        var outer = Tweener.Sequence()
            .Append(t.DoMoveX(5, 1f).SetEase(Ease.Linear))
            .Append(t.DoJump(new Vector3(5, 3, 0), jumpPower: 1, numJumps: 1, duration: 1f))
            .Join(inner)
            .SetLoops(2, LoopType.Yoyo);
        // The inner sequence lasts 0.5 + 0.5 delay + 0.5 = 1.5 s. Joined to the jump at 1 s, it
        // outlasts the jump and sets the outer length.
        Assert.Equal(2.5f, outer.Duration);

        host.Step(90);
        // At 1.5 s the jump is half done: 1.5 on the line from y = 0 to 3, plus the jump power of
        // 1.
        Assert.True(Vector3.Distance(new Vector3(5, 2.5f, 0), t.Position) < 1e-3f, $"top of the hop: {t.Position}");
        Assert.Equal(10f, value, 3);
        host.Step(60);
        Assert.Equal(new Vector3(5, 3, 0), t.Position);
        Assert.Equal(0f, value);
        Assert.Equal(1, innerCompletions);
        // Backward through the delayed child: it shows its start value again while "waiting".
        host.Step(30);
        // 3 s in total is 2 s on the way back, which is 1 s into the inner sequence, where the
        // delay of its second child ends.
        Assert.Equal(10f, value, 3);
        host.Step(70);
        // Frame 250 is 4.1667 s, so the timeline stands at 5 - 4.1667 = 0.8333 s and the move at
        // 0.8333 · 5.
        Assert.Equal(4.1667f, t.Position.X, 3);
        host.Step(50);
        Assert.True(outer.IsComplete);
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.Equal(0f, value);
        // The backward pass does not complete the inner sequence a second time.
        Assert.Equal(1, innerCompletions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_sequence_ends_its_children_and_completes_them_only_when_asked(bool complete)
    {
        using var host = new HeadlessHost();
        float first = 0, second = 0;
        int childCompletions = 0, sequenceCompletions = 0;
        var running = Linear(() => first, x => first = x, 10f, 1f).OnComplete(() => childCompletions++);
        var waiting = Linear(() => second, x => second = x, 10f, 1f).OnComplete(() => childCompletions++);
        var sequence = Tweener.Sequence().Append(running).Append(waiting).OnComplete(() => sequenceCompletions++);
        // Half a second in, the first child stands at 5 and the second has not started. The kill
        // must reach both.
        host.Step(30);

        sequence.Kill(complete);
        host.Step(120);
        Assert.False(running.IsActive);
        Assert.False(waiting.IsActive);
        Assert.Equal(complete, waiting.IsComplete);
        Assert.Equal(complete ? 2 : 0, childCompletions);
        Assert.Equal(complete ? 1 : 0, sequenceCompletions);
        // A plain kill leaves the values where they were, even after 120 more frames; completing
        // takes both children to their ends, the unstarted one included.
        Assert.Equal(complete ? 10f : 5f, first, 3);
        Assert.Equal(complete ? 10f : 0f, second);
    }

    [Fact]
    public void A_started_sequence_refuses_new_content_and_the_refused_tween_plays_alone()
    {
        using var host = new HeadlessHost();
        var sink = new MemoryLogSink();
        host.Runtime.AddLogSink(sink);
        float value = 0, late = 0;
        var sequence = Tweener.Sequence().Append(Linear(() => value, x => value = x, 1f, 1f));
        // One step is enough to start the sequence and close it to new content.
        host.Step();
        var refused = Linear(() => late, x => late = x, 1f, 0.5f);
        sequence.Append(refused).AppendInterval(3f);
        // Neither the tween nor the interval was added, so the length stays at 1 s.
        Assert.Equal(1f, sequence.Duration);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Append"));
        // 30 frames cover the refused tween's 0.5 s, which shows that it runs on its own straight
        // away and not after the sequence.
        host.Step(30);
        Assert.True(refused.IsComplete);
    }
}
