/*
 * Runs a WindowHost on a real display and checks its drawing, input, focus, sound, resizing and
 * shutdown in a single pass. A list of timed steps is worked off from the FrameDrawn callback,
 * which also records what the engine saw; the last step sends SIGTERM, which makes Run return. The
 * assertions then compare the recorded values and the saved screenshot with what the scene should
 * have produced. A second test checks the errors given when the display is unreachable or not set.
 */
using System.Numerics;
using Engine.RaylibHost;
using Engine.UI;
using Xunit.Abstractions;

namespace Engine.Tests.Raylib;

/// <summary>
/// Opens a real window (under a virtual X server when there is no display). The windowing library allows one
/// window per process, so everything that needs the window is checked in one run.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowSmokeTests
{
    private const int W = 320, H = 240;

    private static readonly Color Orange = new(1, 0.5f, 0);
    private static readonly Color Blue = new(0, 0, 1);
    private static readonly Color Cyan = new(0, 1, 1);

    private readonly ITestOutputHelper output;

    public WindowSmokeTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// Records lifecycle callbacks; Pauses keeps their order, so losing the focus and getting it
    /// back reads as true, then false.
    /// </summary>
    private sealed class LifeProbe : Component
    {
        public int Quits;
        public readonly List<bool> Pauses = new();
        protected override void OnApplicationQuit() => Quits++;
        protected override void OnApplicationPause(bool pause) => Pauses.Add(pause);
    }

    [DisplayFact]
    public void The_window_draws_quads_where_the_engine_puts_them_and_ends_cleanly_on_sigterm()
    {
        // Comes before the fake input and the window because both connect to the display it
        // provides. Disposal runs in reverse, so the fake input connection closes before a server
        // started here is stopped.
        using var display = new XvfbDisplay();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var dir = Path.Combine(Path.GetTempPath(), "cb-window-" + Guid.NewGuid().ToString("N"));
        using var fake = FakeX11Input.TryOpen(out var noFakeInput);
        if (fake == null) output.WriteLine($"Input and focus are not checked: {noFakeInput}.");
        try
        {
            var shotPath = Path.Combine(dir, "shots", "frame.png");
            var host = new WindowHost(new WindowHostOptions
            {
                Title = "smoke",
                Width = W,
                Height = H,
                IconPng = Solid(16, 16, Orange).EncodePng(),
                DataDirectory = Path.Combine(dir, "data"),
                ScreenshotPath = shotPath,
                ScreenshotAfterSeconds = 1.0,
                QuitAfterSeconds = 8,
            });

            // Pixels are listed from the top row down: green and blue form the top row, yellow and
            // magenta the bottom one, as the expected colours further down confirm.
            var checker = new Texture(2, 2, Pixels(Color.green, Blue, new Color(1, 1, 0), new Color(1, 0, 1)), "checker");
            var edited = Solid(4, 4, Blue);
            LifeProbe? probe = null;
            IAudioVoice? voice = null;
            bool voiceStarted = false;
            int frames = 0, mostGpuTextures = 0;
            Texture? captured = null;
            Vector2? hover = null;
            var touches = new List<(TouchPhase Phase, Vector2 Position)>();
            var keyEdges = new List<string>();

            // Window pixels (origin top-left) to the X server's root-window pixels.
            (int, int) Root(int x, int y)
            {
                var p = Raylib_cs.Raylib.GetWindowPosition();
                return ((int)p.X + x, (int)p.Y + y);
            }

            // Times are seconds on the engine's real-time clock. The edit and the capture come
            // before the screenshot at 1.0 s, and the resize comes after it, so both images still
            // measure 320 by 240. SIGTERM goes last because nothing after it could be relied on to
            // run.
            var script = new List<(double At, Action Act)>
            {
                (0.5, () =>
                {
                    // Repaints just the upper two of four rows and marks the same area, so the
                    // screenshot must show orange above and the first upload's blue below.
                    Fill(edited, 0, 0, 4, 2, Orange);
                    edited.MarkDirty(0, 0, 4, 2);
                }),
                (0.8, () => captured = host.CaptureScreen()),
                (1.2, () => Raylib_cs.Raylib.SetWindowSize(400, 300)),
                (1.5, () => Assert.Equal(0, Libc.Kill(Environment.ProcessId, Libc.SIGTERM))),
            };
            if (fake != null)
            {
                // Focus is returned before the key steps because the X server sends key events to
                // the focused window. The hover position is read one step after the move and just
                // before the press, so it shows a move with no button held.
                script.AddRange(new (double, Action)[]
                {
                    (0.2, fake.TakeFocusAway),
                    (0.35, Raylib_cs.Raylib.SetWindowFocused),
                    (0.5, () => { var (x, y) = Root(60, 60); fake.MoveTo(x, y); }),
                    (0.55, () => { hover = host.Runtime!.Input.PointerPosition; fake.Button(true); }),
                    (0.6, () => { var (x, y) = Root(70, 80); fake.MoveTo(x, y); }),
                    (0.65, () => fake.Button(false)),
                    (0.7, () => fake.Key("a", true)),
                    (0.75, () => fake.Key("a", false)),
                });
            }
            // Sort is not stable, so the two steps at 0.5 s may run in either order; neither
            // depends on the other.
            script.Sort((a, b) => a.At.CompareTo(b.At));

            host.FrameDrawn += h =>
            {
                var rt = h.Runtime!;
                frames++;
                // Sampled on every frame and kept once true, because the sound lasts 24000 / 48000
                // = 0.5 s and is over long before the run ends.
                voiceStarted |= voice!.IsPlaying;
                if (frames % 20 == 0) GC.Collect();
                mostGpuTextures = Math.Max(mostGpuTextures, h.Renderer!.GpuTextureCount);
                // Touches are gathered frame by frame, so the first entry is the press and the
                // last one the release.
                touches.AddRange(rt.Input.Touches.Select(x => (x.Phase, x.Position)));
                if (rt.Input.GetKeyDown(Key.A)) keyEdges.Add("down");
                if (rt.Input.GetKeyUp(Key.A)) keyEdges.Add("up");
                // One step a frame at most: on a busy machine several steps fall due at once, and the window must have
                // looked at the events of one (a move, then a press) before the next is made.
                if (script.Count > 0 && rt.Clock.RealTime > script[0].At)
                {
                    var step = script[0];
                    script.RemoveAt(0);
                    step.Act();
                }
            };

            // Blocks until the loop ends. The setup callback assigns probe and voice, which the
            // frame callback reads without a null check, so it has to finish before the first
            // frame is drawn.
            int exit = host.Run(rt =>
            {
                probe = new SceneObject("probe").AddComponent<LifeProbe>();
                voice = host.Audio!.CreateVoice(new AudioClip("beep", new float[24000], 48000));
                voice.Play();
                rt.Draw = r =>
                {
                    var white = UiRenderContext.WhiteTexture;
                    Quad(r, white, 20, 20, 100, 100, Color.red);
                    Quad(r, checker, 140, 20, 220, 100, Color.white);
                    Quad(r, white, 240, 20, 300, 100, new Color(1, 1, 1, 0.5f));
                    // The clip covers x 40 to 100 and y 140 to 200, so of this wide quad the point
                    // (70, 170) shows, while (200, 130) and (70, 230) stay black.
                    Quad(r, white, 0, 120, 320, 240, Cyan, new Rect(40, 140, 60, 60));
                    Quad(r, edited, 140, 140, 220, 220, Color.white);
                    Quad(r, new Texture(1, 1, name: "throwaway"), -10, -10, -5, -5, Color.white);
                };
            });

            var logText = string.Join("\n", log.Lines.Select(l => l.Message));
            Assert.True(exit == 0, "exit code " + exit + "\n" + logText);
            // QuitAfterSeconds would also end the loop, but only at 8 s; an empty script and a
            // clock below 4 s show that the signal did it.
            Assert.True(script.Count == 0 && host.Runtime!.Clock.RealTime < 4, $"SIGTERM did not end the loop ({host.Runtime!.Clock.RealTime:0.0} s)\n{logText}");
            Assert.Equal(1, probe!.Quits);
            if (fake != null)
            {
                Assert.Equal(new[] { true, false }, probe.Pauses);
                // The pointer was moved to 60 pixels below the window's top, which is 240 - 60 =
                // 180 in the engine's upward y.
                Assert.Equal(new Vector2(60, H - 60), hover);
                Assert.Equal(TouchPhase.Began, touches[0].Phase);
                Assert.Equal(new Vector2(60, H - 60), touches[0].Position);
                Assert.Equal((TouchPhase.Ended, new Vector2(70, H - 80)), touches[^1]);
                Assert.Equal(new[] { "down", "up" }, keyEdges);
            }
            Assert.True(host.Runtime.App.HasQuit);
            Assert.Equal((400, 300), (host.Runtime.Screen.Width, host.Runtime.Screen.Height));
            Assert.True(voiceStarted && !voice!.IsPlaying, "the half-second sound should have played and ended");
            // Textures only reach the GPU when drawn where they show; a fresh one each frame off screen never does.
            Assert.InRange(mostGpuTextures, 3, 30);

            Assert.True(File.Exists(shotPath), "no screenshot\n" + logText);
            var shot = Texture.Decode(File.ReadAllBytes(shotPath));
            Assert.Equal((W, H), (shot.Width, shot.Height));
            Assert.Equal((W, H), (captured!.Width, captured.Height));
            AssertColor(captured, 60, 60, Color.red);

            // Positions use the engine's upward y, like the quads drawn above. The
            // half-transparent white gives 0.5 because it is blended over black.
            var expected = new (string What, float X, float Y, Color Color)[]
            {
                ("red quad", 60, 60, Color.red),
                ("above the red quad", 60, 110, Color.black),
                ("checker top-left", 145, 95, Color.green),
                ("checker top-right", 215, 95, Blue),
                ("checker bottom-left", 145, 25, new Color(1, 1, 0)),
                ("checker bottom-right", 215, 25, new Color(1, 0, 1)),
                ("half-transparent white over black", 270, 60, new Color(0.5f, 0.5f, 0.5f)),
                ("inside the clip", 70, 170, Cyan),
                ("clipped away", 200, 130, Color.black),
                ("clipped away above", 70, 230, Color.black),
                ("edited rows (top half)", 180, 210, Orange),
                ("unedited rows (bottom half)", 180, 150, Blue),
            };
            // Image rows count from the top, hence H - y: the point (145, 95) is read at row 145.
            // Mismatches are collected first, so one failure lists them together.
            var wrong = expected.Where(e => !Near(shot.GetPixel((int)e.X, H - (int)e.Y), e.Color))
                .Select(e => $"{e.What} at ({e.X},{e.Y}): {shot.GetPixel((int)e.X, H - (int)e.Y)}, wanted {e.Color}")
                .ToList();
            Assert.True(wrong.Count == 0, string.Join("\n", wrong) + "\nscreenshot: " + shotPath);
        }
        finally
        {
            Log.RemoveSink(log);
            // The failure message names a screenshot in this directory, which outlives the test
            // only when KEEP_WINDOW_SHOTS is set.
            if (Environment.GetEnvironmentVariable("KEEP_WINDOW_SHOTS") == null && Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_display_that_cannot_be_reached_is_reported_before_the_window_is_opened()
    {
        // May be null; restoring null unsets the variable again for .NET and native code alike.
        var before = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            // Lies outside the 90 to 99 range from which XvfbDisplay picks its servers.
            NativeEnvironment.Set("DISPLAY", ":87");
            var e = Assert.Throws<InvalidOperationException>(() => new WindowHost().Run());
            Assert.StartsWith("no display", e.Message);
            NativeEnvironment.Set("DISPLAY", null);
            e = Assert.Throws<InvalidOperationException>(() => new WindowHost().Run());
            Assert.Equal(DisplayCheck.NoDisplayMessage, e.Message);
        }
        finally
        {
            NativeEnvironment.Set("DISPLAY", before);
        }
    }

    /// <summary>
    /// Takes opposite corners, (x0, y0) at the bottom left, and stretches the whole texture over
    /// them; a null clip leaves the quad uncut.
    /// </summary>
    private static void Quad(IRenderer r, Texture tex, float x0, float y0, float x1, float y1, Color tint, Rect? clip = null) =>
        r.Draw(new DrawCommand(tex, new Rect(0, 0, tex.Width, tex.Height),
            new Quad(new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1)), tint, clip, null));

    private static Texture Solid(int w, int h, Color c)
    {
        var t = new Texture(w, h);
        Fill(t, 0, 0, w, h, c);
        return t;
    }

    /// <summary>
    /// Writes four bytes per pixel at (y * Width + x) * 4, so pixel (0, 1) of a 4-wide texture
    /// starts at byte 16. The area must lie inside the texture: an x beyond the width would spill
    /// into the next row. It does not mark anything dirty; a caller changing a texture already
    /// drawn does that itself.
    /// </summary>
    private static void Fill(Texture t, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                Pixels(c).CopyTo(t.Pixels, (y * t.Width + x) * 4);
    }

    /// <summary>
    /// Yields r, g, b, a bytes for each colour. Components must be within 0 to 1, as nothing is
    /// clamped; 0.5 becomes 127.5 and rounds to 128.
    /// </summary>
    private static byte[] Pixels(params Color[] colors) =>
        colors.SelectMany(c => new[] { c.r, c.g, c.b, c.a }.Select(v => (byte)MathF.Round(v * 255))).ToArray();

    /// <summary>
    /// Allows a difference of about 15 steps out of 255 per channel, which absorbs rounding and
    /// blending; alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 0.06f && MathF.Abs(a.g - b.g) < 0.06f && MathF.Abs(a.b - b.b) < 0.06f;

    private static void AssertColor(Texture t, int x, int y, Color c) =>
        Assert.True(Near(t.GetPixel(x, H - y), c), $"({x},{y}) is {t.GetPixel(x, H - y)}, wanted {c}");
}
