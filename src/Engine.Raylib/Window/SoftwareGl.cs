using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Settings for Mesa's software OpenGL, made before the window opens. Its rasteriser splits every frame over one
/// thread per core; for this game's redraws (a small changed rectangle and one copy to the window) the threads
/// cost more in hand-overs than they save, so one thread is asked for unless the user chose a number. Drivers
/// other than Mesa's software one do not read the setting.
/// </summary>
internal static class SoftwareGl
{
    public const string ThreadsVariable = "LP_NUM_THREADS";

    public static void Prepare()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) != null) return;
        // The driver reads the C environment, which the runtime's own variable table does not reach.
        try { SetEnv(ThreadsVariable, "1", 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);
}
