using System.Numerics;
using Engine.RaylibHost;
using Engine.UI;
using Xunit.Abstractions;

namespace Engine.Tests.Raylib;

/// <summary>
/// Quick taps on the real window while it is idle (under a virtual X server when there is no display): the X server
/// presses and releases the button as a user would, and every tap must be one click through the real hit testing;
/// a key pressed and let go at once must still reach a frame.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowTapsTests
{
    private const int W = 320, H = 240, TapsEach = 10;
    /// <summary>Tap lengths in milliseconds; 0 is a press and release that reach the window together.</summary>
    private static readonly int[] Lengths = { 0, 20, 50, 100 };
    /// <summary>How long the driver waits for the window before it gives up (a lost tap, a stuck window).</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly ITestOutputHelper output;

    public WindowTapsTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>Counts the frames in which the mouse landed and lifted, and in which the A key went down.</summary>
    private sealed class InputCounter : Component
    {
        public int Began, Ended, KeyDowns;
        protected override void Update()
        {
            foreach (var t in Runtime.Current.Input.Touches)
            {
                if (t.Phase == TouchPhase.Began) Interlocked.Increment(ref Began);
                if (t.Phase == TouchPhase.Ended) Interlocked.Increment(ref Ended);
            }
            if (Runtime.Current.Input.GetKeyDown(Key.A)) Interlocked.Increment(ref KeyDowns);
        }
    }

    [DisplayFact(NeedsFakeInput = true)]
    public void Every_quick_tap_on_a_still_window_is_one_click()
    {
        using var display = new XvfbDisplay();
        using var fake = FakeX11Input.TryOpen(out var noFakeInput);
        Assert.True(fake != null, $"No fake input: {noFakeInput}.");
        var log = new MemoryLogSink();
        var dir = Path.Combine(Path.GetTempPath(), "cb-taps-" + Guid.NewGuid().ToString("N"));
        var host = new WindowHost(new WindowHostOptions
        {
            Title = "taps",
            Width = W,
            Height = H,
            Audio = false,
            DataDirectory = dir,
            QuitAfterSeconds = 600,
        });
        int clicks = 0;
        InputCounter? counter = null;
        var seen = Lengths.ToDictionary(l => l, _ => 0);
        string? gaveUp = null;
        Thread? driver = null;
        try
        {
            int exit = host.Run(rt =>
            {
                rt.AddLogSink(log);
                var canvas = new SceneObject("Canvas", rectTransform: true);
                canvas.AddComponent<Canvas>();
                var node = new SceneObject("button", rectTransform: true);
                node.Transform.SetParent(canvas.Transform, false);
                node.RectTransform!.SizeDelta = new Vector2(600, 600);
                node.AddComponent<Image>();
                node.AddComponent<Button>().onClick.AddListener(() => Interlocked.Increment(ref clicks));
                counter = new SceneObject("counter").AddComponent<InputCounter>();
                var window = Raylib_cs.Raylib.GetWindowPosition();
                driver = new Thread(() =>
                {
                    gaveUp = Drive(host, fake, (int)window.X + W / 2, (int)window.Y + H / 2, () => Volatile.Read(ref clicks), seen)
                        ?? DriveKeys(host, fake, () => Volatile.Read(ref counter!.KeyDowns));
                    rt.Queue.Post(rt.Quit, "the tap driver");
                }) { IsBackground = true, Name = "tap driver" };
                driver.Start();
            });
            driver?.Join(Patience);

            output.WriteLine(string.Join(", ", Lengths.Select(l => $"{l} ms: {seen[l]} of {TapsEach}")));
            var logText = string.Join("\n", log.Lines.Select(l => l.Message));
            Assert.True(exit == 0, $"exit code {exit}\n{logText}");
            Assert.True(gaveUp == null, gaveUp + "\n" + logText);
            Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("Input is looked at once a frame"));
            Assert.All(Lengths, l => Assert.Equal(TapsEach, seen[l]));
            Assert.Equal(Lengths.Length * TapsEach, clicks);
            Assert.Equal((clicks, clicks), (counter!.Began, counter.Ended));
            Assert.Equal(TapsEach, counter.KeyDowns);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Taps each length in turn, each once the window has gone idle, and waits for its click; returns why it gave up,
    /// or null when every tap was clicked.
    /// </summary>
    private static string? Drive(WindowHost host, FakeX11Input fake, int x, int y, Func<int> clicks, Dictionary<int, int> seen)
    {
        fake.MoveTo(x, y);
        foreach (var length in Lengths)
        {
            for (int i = 0; i < TapsEach; i++)
            {
                if (!Until(() => host.IsIdle)) return $"The window did not go idle before tap {i + 1} of {length} ms.";
                int before = clicks();
                fake.Tap(length);
                if (!Until(() => clicks() > before)) return $"Tap {i + 1} of {length} ms was not clicked.";
                seen[length]++;
            }
        }
        return null;
    }

    /// <summary>Key presses let go at once, each on the idle window: every one must reach a frame as the key going down.</summary>
    private static string? DriveKeys(WindowHost host, FakeX11Input fake, Func<int> keyDowns)
    {
        for (int i = 0; i < TapsEach; i++)
        {
            if (!Until(() => host.IsIdle)) return $"The window did not go idle before key press {i + 1}.";
            int before = keyDowns();
            fake.KeyTap("a", 0);
            if (!Until(() => keyDowns() > before)) return $"Key press {i + 1} did not reach a frame.";
        }
        return null;
    }

    /// <summary>Waits for a state of the window's thread, looking every few milliseconds, at most <see cref="Patience"/>.</summary>
    private static bool Until(Func<bool> condition)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(2);
        }
        return true;
    }
}
