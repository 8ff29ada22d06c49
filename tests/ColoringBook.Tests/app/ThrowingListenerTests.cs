/*
 * Checks that an exception in game code is logged as an error while the frame, the other listeners
 * and the tweens carry on. Both tests build a small UI with UiBuilder, tap the screen centre where
 * the element sits, and read the errors back from a MemoryLogSink.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.App;

/// <summary>Game code that throws in a touch handler or a click listener costs that call only, never the game.</summary>
public sealed class ThrowingListenerTests
{
    private sealed class ThrowingPress : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("press broke");
    }

    [Fact]
    public void A_throwing_click_listener_is_logged_once_and_the_other_listeners_and_OnClickBtn_still_run()
    {
        var lines = new MemoryLogSink();
        // With throwOnHookError off, an exception from a hook ends up in the log, where the test
        // can count it, instead of failing the test itself.
        using var host = new HeadlessHost(throwOnHookError: false, log: lines);
        var heard = new List<string>();
        var button = UiBuilder.Button("Play", UiBuilder.Canvas().Transform, new Vector2(200, 100)).AddComponent<CustomButton>();
        button.AddListener(() => throw new InvalidOperationException("listener broke"));
        button.AddListener(() => heard.Add("second"));
        button.Btn!.onClick.AddListener(() => throw new InvalidOperationException("engine button broke"));
        CustomButton.OnClickBtn += () => throw new InvalidOperationException("subscriber broke");
        CustomButton.OnClickBtn += () => heard.Add("OnClickBtn");
        host.Step();

        host.Tap(UiBuilder.ScreenCentre);
        host.Tap(UiBuilder.ScreenCentre);

        Assert.Equal(new[] { "second", "OnClickBtn", "second", "OnClickBtn" }, heard);
        var errors = lines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // Three listeners throw on each of two taps, which gives 6 errors, two per message.
        Assert.Equal(6, errors.Count);
        foreach (var what in new[] { "listener broke", "engine button broke", "subscriber broke" })
            Assert.Equal(2, errors.Count(e => e.Contains(what)));
    }

    [Fact]
    public void A_throwing_pointer_handler_leaves_the_frame_running()
    {
        var lines = new MemoryLogSink();
        using var host = new HeadlessHost(throwOnHookError: false, log: lines);
        var canvas = UiBuilder.Canvas();
        var target = UiBuilder.Element("Target", canvas.Transform, new Vector2(200, 100));
        target.AddComponent<Image>();
        target.AddComponent<ThrowingPress>();
        int ticks = 0;
        // The tween counts frames through its setter. It lasts one second, about 60 frames, so
        // after the tap and ten steps it must still be active; a finished or killed tween would
        // mean the exception reached the frame loop.
        var tween = Engine.Tweening.Tweener.To(() => 0f, _ => ticks++, 1f, 1f);

        host.Tap(UiBuilder.ScreenCentre);
        host.Step(10);

        Assert.Single(lines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("press broke"));
        Assert.True(ticks >= 10);
        Assert.True(tween.IsActive);
    }
}
