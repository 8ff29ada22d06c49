/*
 * Tests two home components in a headless host that Dispose closes after each test. AutoScroll is
 * run on the view built by ScrollList and must carry it from 0 to 1 after a key press, or stay put
 * once stopped. SpecialPos needs no view, only objects created and destroyed in order.
 */
using System.Numerics;
using ColoringBook.Tests.App;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Home;

public sealed class HomeComponentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AutoScrollGoesFromBottomToTopInTwoSecondsOnTheAKey()
    {
        var log = new MemoryLogSink();
        host.Runtime.AddLogSink(log);
        var scroll = ScrollList();
        scroll.SceneObject.AddComponent<AutoScroll>();
        host.Step();
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        host.KeyDown(Key.A);
        host.StepSeconds(1);
        // Half of the two seconds gives half of the way; one decimal leaves room for frame
        // rounding.
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 1);
        host.StepSeconds(1.1);

        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(1, log.Count("scroll"));
    }

    [Fact]
    public void AutoScrollStopHaltsTheScroll()
    {
        var scroll = ScrollList();
        var auto = scroll.SceneObject.AddComponent<AutoScroll>();
        host.Step();
        host.KeyDown(Key.A);
        host.StepSeconds(0.5);

        auto.Stop();
        float stoppedAt = scroll.verticalNormalizedPosition;
        host.StepSeconds(1);

        // Half a second of a two-second scroll is a quarter of the way, 0.25.
        Assert.InRange(stoppedAt, 0.2f, 0.3f);
        Assert.Equal(stoppedAt, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void SpecialPosKeepsTheFirstLiveOne()
    {
        var first = new SceneObject("First").AddComponent<SpecialPos>();
        new SceneObject("Second").AddComponent<SpecialPos>();
        Assert.Same(first, SpecialPos.Instance);

        SceneObject.Destroy(first.SceneObject);
        // The second object is still alive but doesn't take over; the place stays empty until a
        // new one is created.
        Assert.Null(SpecialPos.Instance);

        var third = new SceneObject("Third").AddComponent<SpecialPos>();
        Assert.Same(third, SpecialPos.Instance);
    }

    /// <summary>A 400x300 viewport over 400x1300 of content that starts at the bottom.</summary>
    private static ScrollRect ScrollList()
    {
        var canvas = UiBuilder.Canvas();
        var view = UiBuilder.Element("View", canvas.Transform, new Vector2(400, 300));
        // Content 1300 high centred at 500 has its lower edge at -150, level with the lower edge
        // of the 300-high view.
        var content = UiBuilder.Element("Content", view.Transform, new Vector2(400, 1300), new Vector2(0, 500));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content.RectTransform;
        return scroll;
    }
}
