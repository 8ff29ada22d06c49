using System.Numerics;
using Engine.Tweening;
using Engine.UI;
using static Engine.Tests.UI.UiNodes;

namespace Engine.Tests.Drawing;

/// <summary>
/// A small element that breathes slowly on a large still screen: each frame redraws only its own area, and the
/// window may show it at a lower rate, where each frame still moves it by about a pixel; fast or new changes keep
/// the full rate.
/// </summary>
public class FramePacingTests
{
    private const double FullRate = 1.0 / 60;

    [Theory]
    [InlineData(0f, 0f, FullRate)]                               // nothing changed
    [InlineData(float.PositiveInfinity, 0f, FullRate)]           // something appeared or showed new pixels
    [InlineData(3f, 0f, FullRate)]                               // a fast move
    [InlineData(0f, 10f / 255, FullRate)]                        // a quick fade
    [InlineData(0.5f, 0f, 1.0 / 30)]                             // half a pixel a frame: shown every other frame
    [InlineData(0.05f, 0f, FramePacing.LongestInterval)]         // barely moving: the slowest rate
    [InlineData(0.1f, 1f / 255, 1.0 / 30)]                       // the tint sets the pace when it changes faster
    public void The_next_frame_comes_when_the_change_has_gone_about_a_pixel(float move, float tint, double expected)
    {
        Assert.Equal(expected, FramePacing.NextInterval(move, tint, FullRate, FullRate), 6);
    }

    [Fact]
    public void A_breathing_button_redraws_only_its_area_and_is_shown_at_a_lower_rate()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var backdrop = Node(canvas, "backdrop", Vector2.Zero, new Vector2(1920, 1080));
        backdrop.AddComponent<Image>().sprite = new Sprite(new Texture(8, 8, name: "backdrop"), "backdrop");
        var button = Node(canvas, "button", new Vector2(300, -200), new Vector2(240, 240));
        button.AddComponent<Image>().sprite = new Sprite(new Texture(8, 8, name: "button"), "button");
        // The home screen's play button: 5 % larger and back, a swell every second.
        button.Transform.DoScale(1.05f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var damage = new FrameDamage();
        Rect? Frame(double seconds)
        {
            host.FrameStep = seconds;
            host.Step();
            damage.Begin(host.Runtime.Screen.Width, host.Runtime.Screen.Height, host.Renderer.ClearColor);
            foreach (var c in host.Renderer.LastFrame) damage.Add(c);
            return damage.End();
        }
        Frame(FullRate);
        var widest = host.Renderer.LastFrame.Single(c => c.Owner == button).Dest.Bounds;
        // Its largest size, and the pixel of smoothing and the rounding to whole pixels the damage adds.
        var swollen = new Rect(widest.Center.X - widest.Width * 0.53f - 2, widest.Center.Y - widest.Height * 0.53f - 2, widest.Width * 1.06f + 4, widest.Height * 1.06f + 4);
        double interval = FullRate, shown = 0;
        int frames = 0, still = 0;
        // Two seconds as a window shows them: each frame comes after the interval the last one asked for.
        while (shown < 2)
        {
            var changed = Frame(interval);
            shown += interval;
            frames++;
            if (changed is not { } r)
            {
                still++;
                continue;
            }
            Assert.True(swollen.Contains(new Vector2(r.XMin, r.YMin)) && swollen.Contains(new Vector2(r.XMax, r.YMax)), $"{r} is beyond the button {swollen}");
            Assert.True(damage.LastMove <= 1.5f * FramePacing.LookSameMove, $"a frame moved the button {damage.LastMove} px");
            interval = FramePacing.NextInterval(damage.LastMove, damage.LastTintChange, interval, FullRate);
        }
        Assert.True(still <= 2, $"{still} of {frames} frames did not change");
        Assert.True(frames <= 2 / FramePacing.LongestInterval * 1.5 && frames < 60, $"{frames} frames in two seconds");
    }
}
