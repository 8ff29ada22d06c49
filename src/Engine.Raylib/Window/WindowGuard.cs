using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Ends the process with one line and <see cref="WindowHost.WindowFailedExitCode"/> instead of a SIGSEGV when the
/// system's OpenGL library crashes while the window opens (native/window_guard.c, built when a C compiler is
/// present). Without the library the window opens unguarded, as before.
/// </summary>
internal static class WindowGuard
{
    private const string Library = "windowguard";

    /// <summary>Whether the native guard could be loaded on this machine.</summary>
    public static bool Available => available.Value;

    private static readonly Lazy<bool> available = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, "libwindowguard.so"), out _);
        }
        catch (Exception e) when (e is BadImageFormatException or DllNotFoundException)
        {
            return false;
        }
    });

    /// <summary>Runs <paramref name="open"/> with the guard on (when available).</summary>
    public static void Run(Action open, int exitCode)
    {
        if (!Available || Begin(exitCode) != 0)
        {
            open();
            return;
        }
        try { open(); }
        finally { End(); }
    }

    [DllImport("libwindowguard", EntryPoint = "window_guard_begin")]
    private static extern int Begin(int exitCode);

    [DllImport("libwindowguard", EntryPoint = "window_guard_end")]
    private static extern void End();

    [DllImport("libwindowguard", EntryPoint = "window_guard_fault_for_test")]
    internal static extern void FaultForTest();
}
