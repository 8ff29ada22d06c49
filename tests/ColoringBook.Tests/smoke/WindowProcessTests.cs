using System.Diagnostics;
using Engine.RaylibHost;

namespace ColoringBook.Tests.Smoke;

/// <summary>The game as a process in a window of its own, on an X server the test starts, meeting what a desktop does to it.</summary>
[Collection(WindowCollection.Name)]
public class WindowProcessTests
{
    [XvfbTheory]
    [MemberData(nameof(NoWindow))]
    public void A_window_that_cannot_be_made_ends_the_start_with_the_reason_not_a_crash(string build, string situation)
    {
        bool gone = situation.Contains("went away");
        using var server = gone ? new Xvfb() : new Xvfb("-extension", "GLX");
        using var relay = gone ? new DisplayRelay(server.Number) : null;
        var display = relay?.Display ?? server.Display;
        var data = Path.Combine(Directory.CreateTempSubdirectory("cb-nowindow").FullName, "data");

        var result = GameProcess.Run(GameBuild.Named(build), display, seconds: 120, "--data-dir", data, "--quit-after", "30");

        Assert.True(result.ExitCode == WindowHost.WindowFailedExitCode, result.ToString());
        var reason = gone ? $"X11: Failed to open display {display}" : "GLX: GLX extension not found";
        Assert.Contains($"The window could not be opened: {reason}", result.Stderr);
        // The display check's connection got through, the window's did not.
        if (relay != null) Assert.Equal(2, relay.Connections);
    }

    public static TheoryData<string, string> NoWindow()
    {
        var rows = new TheoryData<string, string>();
        foreach (var build in GameBuild.All)
        foreach (var situation in new[] { "the display went away after the check", "the display has no OpenGL" })
            rows.Add(build, situation);
        return rows;
    }

    [XvfbFact]
    public void Closing_the_terminal_quits_the_game_as_sigterm_does_and_a_second_start_meanwhile_is_refused()
    {
        using var server = new Xvfb();
        using var terminal = new PseudoTerminal();
        var dir = Directory.CreateTempSubdirectory("cb-hangup").FullName;
        // The game talks to its house-ad server at the authored address; a normal run has one to talk to.
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "running.png");
        // The game leads a session of its own whose controlling terminal is the test's terminal; setsid waits
        // for it and passes its exit code on. A test run started under nohup would hand its ignored SIGHUP down,
        // so the game gets the default back.
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        foreach (var a in new[]
                 {
                     "-c", "exec setsid -w -c \"$@\" <\"$0\" >\"$0\" 2>&1", terminal.SlavePath,
                     "env", "--default-signal=HUP", "dotnet", GameProcess.Dll, "--data-dir", data, "--screenshot", shot, "--screenshot-after", "1", "--quit-after", "120",
                 })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = server.Display;
        using var game = Process.Start(start)!;
        try
        {
            var until = DateTime.UtcNow.AddSeconds(90);
            while (!File.Exists(shot) && !game.HasExited && DateTime.UtcNow < until) Thread.Sleep(100);
            Assert.True(File.Exists(shot), "the game did not reach its running loop\n" + terminal.Output);

            var second = GameProcess.Run(server.Display, seconds: 60, "--data-dir", data);
            Assert.True(second.ExitCode == Program.AlreadyRunningExitCode, second.ToString());

            terminal.Close();
            Assert.True(game.WaitForExit(60_000), "the game did not end after its terminal was closed");
            var log = File.ReadAllText(Path.Combine(data, "logs", "game.log"));
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{log}");
            Assert.Contains("Quit: SIGHUP.", log);
            Assert.DoesNotContain("ERROR", log);
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
    }
}
