using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Settings for Mesa's software OpenGL, made before the window opens. Its rasteriser splits every frame over one
/// thread per core. Two threads draw a whole-screen frame (a zoom, a completion) in about half the time of one, so such
/// frames keep up with 60 a second; more threads save little more there and cost hand-overs on every small redraw
/// (a breathing button, a stroke). So two are asked for unless the user chose a number. Drivers other than Mesa's
/// software one do not read the setting.
/// </summary>
internal static class SoftwareGl
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const string Threads = "2";

    public static void Prepare()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) != null) return;
        // The driver reads the C environment, which the runtime's own variable table does not reach.
        try { SetEnv(ThreadsVariable, Threads, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);
}
