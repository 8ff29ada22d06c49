using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Functions of the windowing library built into raylib's native library that raylib calls but does not export:
/// the mouse callbacks, the cursor position, the blocking wait for events and the thread-safe wake-up. They are
/// found in the library file's full symbol table and called at the library's load address (the address of an
/// exported function less its value in that table). Another build of the library, a stripped one or another
/// operating system may not have them; <see cref="TryFind"/> then says why, and the host samples input instead.
/// </summary>
internal sealed unsafe class WindowLibraryFunctions
{
    private const string Anchor = "PollInputEvents";

    private static readonly string[] Names =
    {
        Anchor, "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwGetCursorPos",
        "glfwWaitEventsTimeout", "glfwPostEmptyEvent",
    };

    private WindowLibraryFunctions() { }

    /// <summary>The window (the library's handle of it), whose events these functions reach.</summary>
    public nint Window { get; private init; }

    public delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>
        SetMouseButtonCallback { get; private init; }

    public delegate* unmanaged<nint, delegate* unmanaged<nint, double, double, void>, delegate* unmanaged<nint, double, double, void>>
        SetCursorPosCallback { get; private init; }

    public delegate* unmanaged<nint, double*, double*, void> GetCursorPos { get; private init; }

    /// <summary>Handles the window's events, first waiting (at most the given seconds) until there is one.</summary>
    public delegate* unmanaged<double, void> WaitEventsTimeout { get; private init; }

    /// <summary>Makes a wait for events return; safe from any thread.</summary>
    public delegate* unmanaged<void> PostEmptyEvent { get; private init; }

    /// <summary>The functions of the open window's library, or null with the reason they cannot be used here.</summary>
    public static WindowLibraryFunctions? TryFind(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "the window library's own functions are only looked up on Linux";
            return null;
        }
        try
        {
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, Anchor, out var anchor))
            {
                reason = "raylib's native library was not found";
                return null;
            }
            var path = MappedFileAt(anchor);
            if (path == null)
            {
                reason = "raylib's native library file was not found among the process's mappings";
                return null;
            }
            var values = ElfSymbolTable.FindFunctions(path, Names);
            var missing = Names.Where(n => !values.ContainsKey(n)).ToList();
            if (missing.Count > 0)
            {
                reason = $"{Path.GetFileName(path)} does not name {string.Join(", ", missing)} in its symbol table";
                return null;
            }
            nint loadAddress = anchor - (nint)values[Anchor];
            nint At(string name) => loadAddress + (nint)values[name];
            var getCurrentContext = (delegate* unmanaged<nint>)At("glfwGetCurrentContext");
            var window = getCurrentContext();
            if (window == 0)
            {
                reason = "the window library has no current window";
                return null;
            }
            return new WindowLibraryFunctions
            {
                Window = window,
                SetMouseButtonCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>,
                    delegate* unmanaged<nint, int, int, int, void>>)At("glfwSetMouseButtonCallback"),
                SetCursorPosCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, double, double, void>,
                    delegate* unmanaged<nint, double, double, void>>)At("glfwSetCursorPosCallback"),
                GetCursorPos = (delegate* unmanaged<nint, double*, double*, void>)At("glfwGetCursorPos"),
                WaitEventsTimeout = (delegate* unmanaged<double, void>)At("glfwWaitEventsTimeout"),
                PostEmptyEvent = (delegate* unmanaged<void>)At("glfwPostEmptyEvent"),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            reason = $"raylib's native library could not be read: {e.Message}";
            return null;
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFileAt(nint address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)
                || at < start || at >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}
