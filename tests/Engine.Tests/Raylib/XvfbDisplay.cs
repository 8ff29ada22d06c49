using System.Diagnostics;
using System.Net.Sockets;

namespace Engine.Tests.Raylib;

/// <summary>
/// Makes sure this process has an X display: uses DISPLAY when it is set, otherwise starts a virtual
/// X server (Xvfb) on the first free display number from 90 to 99 and stops it again on dispose.
/// </summary>
internal sealed class XvfbDisplay : IDisposable
{
    private Process? server;

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? FindXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);

    public XvfbDisplay()
    {
        if (HasDisplay) return;
        var xvfb = FindXvfb() ?? throw new InvalidOperationException("DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).");
        for (int n = 90; n <= 99; n++)
        {
            if (InUse(n)) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1024x768x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (WaitUntilListening(n, p))
            {
                server = p;
                NativeEnvironment.Set("DISPLAY", $":{n}");
                return;
            }
            Stop(p);
        }
        throw new InvalidOperationException("Xvfb could not be started on any display from :90 to :99.");
    }

    public void Dispose()
    {
        if (server == null) return;
        NativeEnvironment.Set("DISPLAY", null);
        Stop(server);
        server = null;
    }

    /// <summary>A display number is taken when its lock file names a running process (X servers clear stale locks).</summary>
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return false;
        try { return int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && Directory.Exists($"/proc/{pid}"); }
        catch (IOException) { return true; }
    }

    /// <summary>Waits (up to 10 s) until the server accepts connections; false when it gave up, e.g. the number was taken.</summary>
    private static bool WaitUntilListening(int n, Process p)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until && !p.HasExited)
        {
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{n}"));
                return true;
            }
            catch (SocketException) { Thread.Sleep(20); }
        }
        return false;
    }

    /// <summary>Asks the server to end so that it removes its lock and socket; kills it if it does not.</summary>
    private static void Stop(Process p)
    {
        if (!p.HasExited)
        {
            Libc.Kill(p.Id, Libc.SIGTERM);
            if (!p.WaitForExit(5000)) p.Kill();
        }
        p.Dispose();
    }
}
