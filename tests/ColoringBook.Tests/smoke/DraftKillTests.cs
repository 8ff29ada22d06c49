using System.Numerics;
using static ColoringBook.Tests.Smoke.GameProcess;

namespace ColoringBook.Tests.Smoke;

/// <summary>
/// A child's work in the real window outlives a kill: part of a picture colored and stickers placed, the game killed
/// (SIGKILL, no quit hook runs) a second after the last touch, and the next start opens the picture as it was.
/// </summary>
[Collection(WindowCollection.Name)]
public class DraftKillTests
{
    // Canvas points (1920 × 1080, from the top left) of what the child touches.
    private static readonly Vector2 PlayButton = new(780, 830);
    private static readonly Vector2 FirstPicture = new(640, 480);
    private static readonly Vector2 AdClose = new(1810, 110);
    private static readonly Vector2 ColoringTool = new(730, 965);
    private static readonly Vector2 StickerTool = new(960, 965);
    private static readonly Vector2 NextButton = new(150, 930);

    [XvfbFact]
    public void Work_killed_a_second_after_the_last_touch_comes_back_at_the_next_start()
    {
        using var server = new Xvfb();
        var dir = Directory.CreateTempSubdirectory("cb-kill").FullName;
        var data = Path.Combine(dir, "data");
        var log = Path.Combine(data, "logs", "game.log");
        var drafts = Path.Combine(data, DraftStore.FileName.TrimStart('/'));

        using (var game = GameProcess.Start(server.Display, "--data-dir", data, "--quit-after", "300"))
        {
            _ = game.StandardOutput.ReadToEndAsync();
            _ = game.StandardError.ReadToEndAsync();
            try
            {
                using var x = new X11Window(server.Display);
                using var finger = OpenPicture(x, server.Display, game, log, 1);
                finger.Tap(ColoringTool);
                Thread.Sleep(2000);
                // A zigzag over the first region, which the page has brought to its middle, rows closer than the brush.
                var path = new List<Vector2>();
                for (int row = 0; row <= 6; row++)
                {
                    float y = 415 + row * 28;
                    path.Add(new Vector2(row % 2 == 0 ? 770 : 1150, y));
                    path.Add(new Vector2(row % 2 == 0 ? 1150 : 770, y));
                }
                finger.Stroke(path);
                // Less than 40 % left offers "next", which commits; a region rubbed full commits by itself.
                if (!WaitFor(() => Colored(drafts) > 0, 3))
                {
                    finger.Tap(NextButton);
                    Assert.True(WaitFor(() => Colored(drafts) > 0, 5), "the rubbed region was not kept\n" + File.ReadAllText(log));
                }
                Thread.Sleep(1500);
                finger.Tap(StickerTool);
                Thread.Sleep(2200);
                finger.Tap(new Vector2(650, 300));
                finger.Tap(new Vector2(1250, 680));
                Thread.Sleep(1000);
                Assert.Equal(0, Signal(game.Id, 9));
                Assert.True(game.WaitForExit(30_000), "the game did not die of SIGKILL");
            }
            finally
            {
                if (!game.HasExited) game.Kill(true);
            }
        }

        var draft = Assert.Single(Read(drafts).drafts);
        Assert.Equal(("Car", "Car 1"), (draft.listName, draft.objName));
        Assert.True(draft.elementColors[0] >= 0);
        Assert.Equal(2, draft.stickers.Count);

        int linesBefore = File.ReadAllLines(log).Length;
        using (var again = GameProcess.Start(server.Display, "--data-dir", data, "--quit-after", "300"))
        {
            _ = again.StandardOutput.ReadToEndAsync();
            _ = again.StandardError.ReadToEndAsync();
            try
            {
                using var x = new X11Window(server.Display);
                using var finger = OpenPicture(x, server.Display, again, log, linesBefore);
                string Later() => string.Join("\n", File.ReadAllLines(log).Skip(linesBefore));
                Assert.True(WaitFor(() => Later().Contains("Resumed the draft of \"Car 1\" of \"Car\": 1 of "), 10), Later());
                Assert.Contains(", 2 stickers, background 0.", Later());
                Assert.Equal(0, Signal(again.Id, 15));
                Assert.True(again.WaitForExit(60_000), "the game did not quit on SIGTERM");
                Assert.True(again.ExitCode == 0, $"exit code {again.ExitCode}\n{Later()}");
                Assert.DoesNotContain("ERROR", Later());
            }
            finally
            {
                if (!again.HasExited) again.Kill(true);
            }
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// From the start of the game to the first picture's page: home, play, the picture, and the "start" interstitial
    /// (the local network always fills one) closed once it offers its close button.
    /// </summary>
    private static WindowFinger OpenPicture(X11Window x, string display, System.Diagnostics.Process game, string log, int fromLine)
    {
        bool Logged(string text, int times = 1) =>
            File.Exists(log) && File.ReadAllLines(log).Skip(fromLine).Count(l => l.Contains(text)) >= times;
        Assert.True(WaitFor(() => Logged("Scene Home loaded") || game.HasExited, 90), "the game did not reach its home screen");
        Assert.False(game.HasExited, "the game ended early");
        var window = x.Find("Coloring Book");
        Assert.True(window != IntPtr.Zero, "no game window");
        var finger = new WindowFinger(display, window);
        Thread.Sleep(1500);
        finger.Tap(PlayButton);
        Assert.True(WaitFor(() => Logged("Scene ColoringMode loaded"), 30), "the coloring screen did not open");
        Thread.Sleep(1200);
        finger.Tap(FirstPicture);
        Assert.True(WaitFor(() => Logged("Scene ColoringMode loaded", 2), 30), "the picture did not open");
        if (WaitFor(() => Dark(x, window), 10))
        {
            Thread.Sleep(5800);
            for (int i = 0; i < 5 && Dark(x, window); i++)
            {
                finger.Tap(AdClose);
                WaitFor(() => !Dark(x, window), 2);
            }
            Assert.False(Dark(x, window), "the interstitial did not close");
        }
        Thread.Sleep(1000);
        return finger;
    }

    /// <summary>The full-screen test ad's dark backdrop covers the window.</summary>
    private static bool Dark(X11Window x, IntPtr window)
    {
        var pixels = x.Read(window, out _, out _);
        long sum = 0;
        int n = 0;
        for (int i = 0; i < pixels.Length; i += 97, n++) sum += (pixels[i] >> 16 & 255) + (pixels[i] >> 8 & 255) + (pixels[i] & 255);
        return sum / Math.Max(1, n) < 3 * 50;
    }

    private static int Colored(string drafts)
    {
        try
        {
            return File.Exists(drafts) ? Read(drafts).drafts.Sum(d => d.elementColors.Count(c => c >= 0)) : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static DraftBook Read(string path)
    {
        var record = BinaryRecordCodec<DraftData>.Decode(File.ReadAllBytes(path));
        record.ReadContent();
        return record.Book;
    }
}
