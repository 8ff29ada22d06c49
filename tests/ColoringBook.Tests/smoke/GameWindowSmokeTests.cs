/*
 * Starts the built game as a separate process, lets it take a screenshot and quit by itself, then
 * judges the run by its exit code, its output and the picture. The process runs on the present
 * display or, without one, under xvfb-run.
 */
using System.Diagnostics;
using Engine;

namespace ColoringBook.Tests.Smoke;

[Collection(WindowCollection.Name)]
public class GameWindowSmokeTests
{
    [GameWindowFact]
    public void The_game_opens_its_window_reaches_the_home_screen_and_quits_cleanly()
    {
        // Under CI the attribute does not skip the test, so a missing display has to fail here.
        Assert.True(GameWindow.CanRun, "CI needs a display: install xvfb (the CI script does).");
        var dir = Directory.CreateTempSubdirectory("cb-smoke").FullName;
        var shot = Path.Combine(dir, "home.png");
        var game = Path.Combine(AppContext.BaseDirectory, "ColoringBook.dll");
        // The screenshot is due at 3 and the exit at 5, so the picture is taken before the game
        // ends.
        var args = new List<string> { game, "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--screenshot-after", "3", "--quit-after", "5" };
        // Without a display the game runs inside its own virtual X server.
        var start = new ProcessStartInfo(GameWindow.HasDisplay ? "dotnet" : GameWindow.XvfbRun!);
        // The option -a makes xvfb-run look for a free display number; dotnet is then the command
        // it runs.
        if (!GameWindow.HasDisplay) { start.ArgumentList.Add("-a"); start.ArgumentList.Add("dotnet"); }
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        // Both streams are read while the game runs, since a full pipe would block it and the wait
        // would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the game did not quit by itself");
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        Assert.True(File.Exists(shot), "no screenshot was written\n" + stdout.Result);

        var image = Texture.Decode(File.ReadAllBytes(shot));
        var colors = new HashSet<(byte, byte, byte)>();
        // Samples one pixel in 16 each way and coarsens the channels, so 0.5 becomes 7. Slight
        // shading then adds few colors, and a blank picture stays far below the required 41.
        for (int y = 0; y < image.Height; y += 16)
        for (int x = 0; x < image.Width; x += 16)
        {
            var c = image.GetPixel(x, y);
            colors.Add(((byte)(c.r * 15), (byte)(c.g * 15), (byte)(c.b * 15)));
        }
        Assert.True(colors.Count > 40, $"the screenshot looks blank ({colors.Count} colors)");
        Assert.Contains("Screenshot written", stdout.Result);
    }
}
