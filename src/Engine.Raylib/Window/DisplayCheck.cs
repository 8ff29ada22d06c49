using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Finds out before the window is opened whether it can be: the windowing library crashes the process
/// instead of failing when there is no X display, so the display is looked for and connected to first.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display: run under xvfb-run -a (or set DISPLAY to a running X server)";

    /// <summary>Why no window can be opened from these environment values, or null when they name a display.</summary>
    public static string? ProblemWith(string? display, string? waylandDisplay)
    {
        if (!string.IsNullOrEmpty(display)) return null;
        if (!string.IsNullOrEmpty(waylandDisplay))
            return "no X display: the window needs X11 (XWayland); DISPLAY is not set although WAYLAND_DISPLAY is. " +
                   "Set DISPLAY or run under xvfb-run -a";
        return NoDisplayMessage;
    }

    /// <summary>Throws <see cref="InvalidOperationException"/> with the reason when no window can be opened here.</summary>
    public static void EnsureDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var problem = ProblemWith(display, Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (problem != null) throw new InvalidOperationException(problem);
        problem = TryConnect(display!);
        if (problem != null) throw new InvalidOperationException(problem);
    }

    /// <summary>Opens and closes a connection to the X display; the reason when that fails.</summary>
    private static string? TryConnect(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return "no display: the X11 client library (libX11.so.6) is not installed";
        try
        {
            var open = NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = NativeLibrary.GetExport(lib, "XCloseDisplay");
            unsafe
            {
                var connection = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
                if (connection == IntPtr.Zero)
                    return $"no display: cannot connect to DISPLAY={display}; start an X server or run under xvfb-run -a";
                ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(connection);
            }
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
