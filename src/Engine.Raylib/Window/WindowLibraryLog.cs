using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Routes Raylib's own log lines (warnings and worse) into <see cref="Log"/>, and guards the opening of the window.
/// When Raylib's platform layer fails while the window is being opened (the X display went away or refuses
/// connections between <see cref="DisplayCheck"/> and the window, the display has no OpenGL), Raylib does not
/// stop: it goes on with the window it did not get and crashes the process with SIGSEGV. The failure is reported
/// through this log before that happens, so the process is ended right there, with the reason logged and
/// <see cref="WindowHost.WindowFailedExitCode"/>. Nothing of the game has run at that point, so nothing is lost.
/// </summary>
internal static unsafe class WindowLibraryLog
{
    // The window system's error kinds that leave the window being opened usable (numbering of the GLFW error
    // codes): an invalid enum or value, a cursor shape, a feature the platform lacks or has not implemented.
    // Every other error reported during opening (no platform, no display, no OpenGL or no such version of it,
    // no matching pixel format, a platform error) means the window was not made.
    private static readonly int[] HarmlessErrors = [0x10003, 0x10004, 0x1000B, 0x1000C, 0x1000D];

    private const string ErrorPrefix = "GLFW: Error: ";
    private const string DescriptionMark = " Description: ";

    private static volatile bool opening;
    private static int installed;

    /// <summary>Raylib's log levels at and above which lines reach <see cref="Log"/>.</summary>
    private const int WarningLevel = (int)TraceLogLevel.Warning;

    /// <summary>Takes over Raylib's log output (once per process).</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>Runs Raylib's window start-up; a failure it reports ends the process (see the class summary).</summary>
    public static void Opening(Action openWindow)
    {
        Install();
        opening = true;
        try { openWindow(); }
        finally { opening = false; }
    }

    /// <summary>
    /// Why the window could not be opened, when <paramref name="line"/> (one of Raylib's log lines written while
    /// it opens the window) says that it failed; null for a line that leaves the start-up going.
    /// </summary>
    public static string? StartFailure(string line)
    {
        if (line.StartsWith("GLFW: Failed", StringComparison.Ordinal) || line.StartsWith("PLATFORM: Failed", StringComparison.Ordinal))
            return line;
        if (!line.StartsWith(ErrorPrefix, StringComparison.Ordinal)) return null;
        var rest = line.AsSpan(ErrorPrefix.Length);
        int mark = rest.IndexOf(DescriptionMark, StringComparison.Ordinal);
        var codeText = mark >= 0 ? rest[..mark] : rest;
        if (int.TryParse(codeText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) && HarmlessErrors.Contains(code))
            return null;
        return mark >= 0 ? rest[(mark + DescriptionMark.Length)..].ToString() : line;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* format, sbyte* args)
    {
        // Nothing may be thrown back into native code: that would end the process without a word.
        try
        {
            if (level < WarningLevel) return;
            var text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            if (opening && StartFailure(text) is { } reason)
            {
                Log.Error($"The window could not be opened: {reason}");
                Environment.Exit(WindowHost.WindowFailedExitCode);
            }
            Log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Info, "raylib: " + text);
        }
        catch (Exception)
        {
        }
    }
}
