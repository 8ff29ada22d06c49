/*
 * Checks what happens when a tween's getter or setter throws. With safe mode on, which is how the
 * host starts, the error is logged and only that tween ends; with it off, the exception leaves
 * through the host's step.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SafeModeTests
{
    [Fact]
    public void Safe_mode_logs_a_throwing_setter_or_getter_and_stops_only_that_tween()
    {
        using var host = new HeadlessHost();
        var sink = new MemoryLogSink();
        host.Runtime.AddLogSink(sink);
        float good = 0;
        bool badCompleted = false;
        var bad = Tweener.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f)
            .OnComplete(() => badCompleted = true);
        // A lambda that only throws has no return type of its own, so the typed local supplies the
        // float.
        Func<float> brokenGetter = () => throw new InvalidOperationException("getter broke");
        var unread = Tweener.To(brokenGetter, _ => { }, 1f, 1f);
        var fine = Tweener.To(() => good, x => good = x, 1f, 1f);

        // The getter is read on creation, so this tween is already dead before the first frame.
        Assert.False(unread.IsActive);
        host.Step(60);
        Assert.False(bad.IsActive);
        Assert.False(badCompleted);
        Assert.True(fine.IsComplete);
        Assert.Equal(1f, good);
        var errors = sink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        // One error per broken tween: the setter is not called again in the remaining frames.
        Assert.Equal(2, errors.Length);
        Assert.Contains(errors, m => m.Contains("setter broke"));
        Assert.Contains(errors, m => m.Contains("getter broke"));
    }

    [Fact]
    public void Without_safe_mode_the_exception_reaches_the_frame()
    {
        using var host = new HeadlessHost();
        host.Runtime.Tweens.SafeMode = false;
        Tweener.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        Assert.Throws<InvalidOperationException>(() => host.Step());
    }
}
