using System.Diagnostics;

namespace ColoringBook.Tests.Smoke;

/// <summary>A virtual X server of the test's own, on a display number it picks itself.</summary>
internal sealed class Xvfb : IDisposable
{
    public static string? Path => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    private readonly Process server;

    public Xvfb(params string[] extraArgs)
    {
        var start = new ProcessStartInfo(Path ?? throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb)."))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server writes its display number to standard output once it accepts connections.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }.Concat(extraArgs))
            start.ArgumentList.Add(a);
        server = Process.Start(start)!;
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(20_000) || !int.TryParse(number.Result, out var n))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display number.");
        }
        Number = n;
    }

    public int Number { get; }
    public string Display => $":{Number}";

    public void Dispose()
    {
        try { server.Kill(); server.WaitForExit(10_000); }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}

/// <summary>A test that needs Xvfb: skipped when it is missing, except under CI (CI=true), where that is a failure.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (Xvfb.Path != null || GameWindow.UnderCi) return;
        Skip = "Xvfb is not installed: the test cannot run here (install xvfb to run it).";
    }
}

/// <inheritdoc cref="XvfbFactAttribute"/>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (Xvfb.Path != null || GameWindow.UnderCi) return;
        Skip = "Xvfb is not installed: the test cannot run here (install xvfb to run it).";
    }
}
