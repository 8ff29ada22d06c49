using static ColoringBook.Tests.Smoke.GameProcess;

namespace ColoringBook.Tests.Smoke;

/// <summary>
/// What a desktop does to the game's window: squeezed to one pixel and back, and unmapped and mapped again (its
/// contents lost, as when another window covered it). Each time the picture must come back whole, and the game
/// must go on and end cleanly. The window's own pixels are read, not the game's idea of them.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowRecoveryTests
{
    [XvfbFact]
    public void The_picture_comes_back_whole_after_a_one_pixel_resize_and_after_losing_its_contents()
    {
        using var server = new Xvfb();
        var dir = Directory.CreateTempSubdirectory("cb-recover").FullName;
        var data = Path.Combine(dir, "data");
        var ready = Path.Combine(dir, "ready.png");
        using var game = GameProcess.Start(server.Display, "--data-dir", data, "--screenshot", ready, "--screenshot-after", "3", "--quit-after", "120");
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(WaitFor(() => File.Exists(ready) || game.HasExited, 90), "the game did not reach its home screen");
            // (The output is read only once the game has ended: reading it waits for that.)
            if (game.HasExited) Assert.Fail("the game ended early\n" + stdout.Result + stderr.Result);
            using var x = new X11Window(server.Display);
            var window = x.Find("Coloring Book");
            Assert.True(window != IntPtr.Zero, "no game window among " + string.Join(", ", x.Windows().Select(v => $"{v.Window:x} '{v.Name}'")));
            var (w, h) = x.Size(window);
            var before = x.Read(window, out _, out _);
            Assert.True(Colors(before) > 40, "the home screen looks blank before anything was done to it");

            x.Resize(window, 1, 1);
            Assert.True(WaitFor(() => x.Size(window) == (1, 1), 10));
            Thread.Sleep(300); // a few frames at one pixel
            x.Resize(window, w, h);
            AssertComesBack(x, window, before, "after a resize to 1x1 and back");

            x.Unmap(window);
            Thread.Sleep(300);
            x.Map(window);
            AssertComesBack(x, window, before, "after the window lost its contents");

            Assert.Equal(0, Signal(game.Id, 15)); // SIGTERM, as the desktop's close does
            Assert.True(game.WaitForExit(60_000), "the game did not quit on SIGTERM");
            var log = File.ReadAllText(Path.Combine(data, "logs", "game.log"));
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{log}");
            Assert.DoesNotContain("ERROR", log);
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
    }

    /// <summary>Waits (polling the real window) until it shows nearly what it showed before; the breathing play button may differ.</summary>
    private static void AssertComesBack(X11Window x, IntPtr window, int[] before, string when)
    {
        double differing = 1;
        bool back = WaitFor(() =>
        {
            var now = x.Read(window, out _, out _);
            differing = now.Length == before.Length ? Differing(before, now) : 1;
            return differing < 0.08;
        }, 15);
        Assert.True(back, $"{when}, {differing:P0} of the window differs from the home screen");
    }

    private static double Differing(int[] a, int[] b)
    {
        int differ = 0, n = 0;
        for (int i = 0; i < a.Length; i += 7)
        {
            n++;
            int p = a[i], q = b[i];
            int d = Math.Max(Math.Abs((p >> 16 & 255) - (q >> 16 & 255)), Math.Max(Math.Abs((p >> 8 & 255) - (q >> 8 & 255)), Math.Abs((p & 255) - (q & 255))));
            if (d > 40) differ++;
        }
        return (double)differ / n;
    }

    private static int Colors(int[] pixels)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < pixels.Length; i += 13) set.Add(pixels[i] >> 4 & 0x0F0F0F);
        return set.Count;
    }
}
