using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// The system's ALSA library writes its own lines to standard error when it finds no sound card (some thirty of them
/// as the sound device is opened on a machine without one). The game says so itself in one line, so ALSA's messages
/// are given a handler that drops them. Nothing happens where ALSA is not installed.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool quiet;

    public static void Quiet()
    {
        if (quiet || !OperatingSystem.IsLinux()) return;
        quiet = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        // The library stays loaded: the sound device opens it again by the same name and so gets this copy.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set)(&Drop);
    }

    /// <summary>ALSA's handler takes a format and variable arguments after it; one that reads none may ignore them.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
