/*
 * Starts the game as a separate process and judges it from outside, by its exit code, output and
 * files. The first test lets the game take a screenshot and quit by itself, then checks that the
 * picture isn't blank. The second plays in a virtual X server: it waits for scene lines in the
 * output, taps at canvas points, sends SIGTERM and decodes the progress file. Both run once per
 * build that GameBuild names.
 */
using System.Diagnostics;
using ColoringBook.Content;
using Engine;
using static ColoringBook.Tests.Smoke.GameProcess;

namespace ColoringBook.Tests.Smoke;

/// <summary>The whole game in its window, as the tests' build and as the shipped binary (<see cref="GameBuild"/>).</summary>
[Collection(WindowCollection.Name)]
public class GameWindowSmokeTests
{
    [GameWindowTheory]
    [MemberData(nameof(GameBuild.Names), MemberType = typeof(GameBuild))]
    public void The_game_opens_its_window_reaches_the_home_screen_and_quits_cleanly(string build)
    {
        // Under CI the attribute doesn't skip the test, so a missing display has to fail here.
        Assert.True(GameWindow.CanRun, "CI needs a display: install xvfb (the CI script does).");
        var game = GameBuild.Named(build);
        var dir = Directory.CreateTempSubdirectory("cb-smoke").FullName;
        var shot = Path.Combine(dir, "home.png");
        // The prefix comes first: it holds the DLL path when dotnet is the program and is empty
        // for the shipped binary. The screenshot is due at 3, before the quit at 5.
        var args = new List<string>(game.Prefix)
            { "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--screenshot-after", "3", "--quit-after", "5" };
        // Without a display the game runs inside its own virtual X server.
        var start = new ProcessStartInfo(GameWindow.HasDisplay ? game.Program : GameWindow.XvfbRun!);
        // The -a option makes xvfb-run look for a free display number; the game's program then
        // becomes the command it runs.
        if (!GameWindow.HasDisplay) { start.ArgumentList.Add("-a"); start.ArgumentList.Add(game.Program); }
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        // Both streams are read while the game runs; a full pipe would otherwise block it and the
        // wait below would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the game did not quit by itself");
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        Assert.True(File.Exists(shot), "no screenshot was written\n" + stdout.Result);

        var image = Texture.Decode(File.ReadAllBytes(shot));
        var colors = new HashSet<(byte, byte, byte)>();
        // Samples every 16th pixel both ways and cuts each channel to a few steps (0.5 * 15 gives
        // 7), so slight shading doesn't count as new colors. A blank screen yields one color, far
        // from the 40 to be exceeded.
        for (int y = 0; y < image.Height; y += 16)
        for (int x = 0; x < image.Width; x += 16)
        {
            var c = image.GetPixel(x, y);
            colors.Add(((byte)(c.r * 15), (byte)(c.g * 15), (byte)(c.b * 15)));
        }
        Assert.True(colors.Count > 40, $"the screenshot looks blank ({colors.Count} colors)");
        Assert.Contains("Screenshot written", stdout.Result);
    }

    /// <summary>
    /// Taps through the real window: the play button, then the first picture of the collection browser. SIGTERM then
    /// quits with 0, and the progress file, read back, remembers the picture.
    /// </summary>
    [XvfbTheory]
    [MemberData(nameof(GameBuild.Names), MemberType = typeof(GameBuild))]
    public void A_picture_opened_with_taps_is_in_the_progress_file_after_sigterm_quits_the_game(string build)
    {
        using var server = new Xvfb();
        var dir = Directory.CreateTempSubdirectory("cb-play").FullName;
        var data = Path.Combine(dir, "data");
        using var game = GameProcess.Start(GameBuild.Named(build), server.Display, "--data-dir", data, "--quit-after", "120");
        var output = new List<string>();
        // The handlers run on other threads, hence the lock around each use of the list. Data is
        // null at the end of a stream.
        game.OutputDataReceived += (_, e) => { lock (output) output.Add(e.Data ?? ""); };
        game.ErrorDataReceived += (_, e) => { lock (output) output.Add(e.Data ?? ""); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        int Seen(string line) { lock (output) return output.Count(l => l.EndsWith(line, StringComparison.Ordinal)); }
        string Output() { lock (output) return string.Join("\n", output); }
        // The count covers the whole output so far, so the second load of a scene is awaited with
        // 2. An early exit ends the wait at once instead of after 90 s.
        void Reach(string line, int times)
        {
            Assert.True(WaitFor(() => Seen(line) >= times || game.HasExited, 90), $"no '{line}' ({times}x)\n{Output()}");
            Assert.False(game.HasExited, "the game ended early\n" + Output());
            Thread.Sleep(1000); // the screen's opening moves settle
        }
        try
        {
            Reach("Scene Home loaded.", 1);
            using var x = new X11Window(server.Display);
            var window = x.Find("Coloring Book");
            var (left, top) = x.Origin(window);
            var (width, height) = x.Size(window);
            // Canvas units (1920x1080, origin top-left) to the screen.
            void Tap(int cx, int cy) => x.Tap(left + cx * width / 1920, top + cy * height / 1080);

            Tap(780, 830);
            Reach("Scene ColoringMode loaded.", 1);
            Tap(640, 480);
            Reach("Scene ColoringMode loaded.", 2);

            Assert.Equal(0, Signal(game.Id, 15));
            Assert.True(game.WaitForExit(60_000), "the game did not quit on SIGTERM");
            // The wait with a timeout can return before the redirected output has been handled;
            // this one waits for its end, so the counts below are complete.
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{Output()}");
            Assert.Equal(1, Seen("Quit: SIGTERM."));
            // A machine without a sound card (as CI's) hears of it in the game's one line, not in ALSA's own.
            Assert.DoesNotContain("ALSA lib", Output());
            var record = BinaryRecordCodec<LocalData>.Decode(File.ReadAllBytes(Path.Combine(data, "coloringbook.brix")));
            Assert.Empty(record.ReadContent());
            // Compared with fresh user data, so the test needs no picture name: opening one must
            // have changed the stored pair.
            Assert.NotEqual((new UserData().ListName, new UserData().ObjName), (record.Tree.ListName, record.Tree.ObjName));
        }
        finally
        {
            // Reached with the game still running when a check failed; true also kills its child
            // processes.
            if (!game.HasExited) game.Kill(true);
        }
    }
}
