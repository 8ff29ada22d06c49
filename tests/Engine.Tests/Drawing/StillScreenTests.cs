using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Drawing;

/// <summary>
/// A screen nobody touches gives the window host nothing new to draw, frame after frame; a running tween, new
/// pixels in a texture and a changed text each do, and only for as long as they change.
/// </summary>
public class StillScreenTests
{
    private sealed class Screen : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly FrameDamage Damage = new();
        public readonly Image Picture;
        public readonly Texture Pixels = new(8, 8, name: "live");
        public readonly Text Label;

        public Screen()
        {
            var canvas = new SceneObject("Canvas", rectTransform: true);
            canvas.AddComponent<Canvas>();
            Picture = Node(canvas, "picture", new Vector2(-300, 0)).AddComponent<Image>();
            Picture.sprite = new Sprite(Pixels, "live");
            Label = Node(canvas, "label", new Vector2(300, 0)).AddComponent<Text>();
            Label.text = "one";
            Frame();
        }

        private static SceneObject Node(SceneObject parent, string name, Vector2 pos)
        {
            var o = new SceneObject(name, rectTransform: true);
            o.Transform.SetParent(parent.Transform, false);
            o.RectTransform!.AnchoredPosition = pos;
            o.RectTransform.SizeDelta = new Vector2(200, 200);
            return o;
        }

        /// <summary>Steps a frame and gives what the window would have to draw again, or null when nothing.</summary>
        public Rect? Frame()
        {
            Host.Step();
            Damage.Begin(Host.Runtime.Screen.Width, Host.Runtime.Screen.Height, Host.Renderer.ClearColor);
            foreach (var c in Host.Renderer.LastFrame) Damage.Add(c);
            return Damage.End();
        }

        public int ChangedFrames(int frames)
        {
            int changed = 0;
            for (int i = 0; i < frames; i++) if (Frame() != null) changed++;
            return changed;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_still_screen_draws_nothing_new_and_a_tween_a_texture_and_a_text_each_draw_again()
    {
        using var s = new Screen();
        Assert.Equal(0, s.ChangedFrames(120));

        // A half-second move: every frame of it changes the picture, and the frames after it change nothing.
        s.Picture.RectTransform.DoAnchorPos(new Vector2(-200, 0), 0.5f);
        int moving = s.ChangedFrames((int)(0.5 / s.Host.FrameStep) - 1);
        Assert.True(moving >= (int)(0.5 / s.Host.FrameStep) - 2, $"only {moving} frames of the tween drew");
        s.ChangedFrames(3);
        Assert.Equal(0, s.ChangedFrames(60));

        // New pixels draw where the texture shows, once.
        s.Pixels.MarkDirty(0, 0, 2, 2);
        var texture = s.Frame();
        Assert.NotNull(texture);
        Assert.True(texture!.Value.Width <= 260, $"the whole screen was drawn again for a texture change: {texture}");
        Assert.Null(s.Frame());

        // A new text draws once; the same text set again draws nothing.
        s.Label.text = "two";
        Assert.NotNull(s.Frame());
        Assert.Null(s.Frame());
        s.Label.text = "two";
        Assert.Equal(0, s.ChangedFrames(30));
    }
}
