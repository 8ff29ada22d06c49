using System.Diagnostics;

namespace ColoringBook.Tests.Smoke;

/// <summary>Runs the built game as a process of its own and collects what it printed.</summary>
internal static class GameProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "ColoringBook.dll");

    /// <summary>Sends <paramref name="signal"/> to process <paramref name="pid"/> (15 as a desktop's close does, 9 to kill); 0 when sent.</summary>
    public static int Signal(int pid, int signal) => kill(pid, signal);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Looks every 0.1 s until <paramref name="condition"/> holds (true) or <paramref name="seconds"/> have passed (false).</summary>
    public static bool WaitFor(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit code {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }

    /// <summary>Starts the game with <paramref name="args"/>; <paramref name="display"/> is its DISPLAY (null: none).</summary>
    public static Process Start(string? display, params string[] args) => Start(GameBuild.Named(GameBuild.Built), display, args);

    /// <inheritdoc cref="Start(string?, string[])"/>
    public static Process Start(GameBuild build, string? display, params string[] args)
    {
        var start = new ProcessStartInfo(build.Program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in build.Prefix.Concat(args)) start.ArgumentList.Add(a);
        if (display == null) start.Environment.Remove("DISPLAY"); else start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        return Process.Start(start)!;
    }

    /// <summary>Runs the game to its end; fails the test when it has not ended after <paramref name="seconds"/>.</summary>
    public static Result Run(string? display, int seconds, params string[] args) =>
        Run(GameBuild.Named(GameBuild.Built), display, seconds, args);

    /// <inheritdoc cref="Run(string?, int, string[])"/>
    public static Result Run(GameBuild build, string? display, int seconds, params string[] args)
    {
        using var p = Start(build, display, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(true);
            Assert.Fail($"the game had not ended after {seconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
