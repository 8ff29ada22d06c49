using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Settings that the libraries under the window read from the C environment, made before the window opens. A variable
/// the user set is left as it is.
/// </summary>
internal static class WindowEnvironment
{
    /// <summary>
    /// Mesa's software rasteriser splits every frame over one thread per core. Two threads draw a whole-screen frame (a
    /// zoom, a completion) in about half the time of one, so such frames keep up with 60 a second; more threads save
    /// little more there and cost hand-overs on every small redraw (a breathing button, a stroke). Drivers other than
    /// Mesa's software one do not read it.
    /// </summary>
    public const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>
    /// The X library parses its compose table (dead keys and compose sequences for typed text, several thousand lines)
    /// while the window library starts, about 15 ms before the window can open. The game reads keys, never typed text,
    /// so it is given an empty table.
    /// </summary>
    public const string ComposeVariable = "XCOMPOSEFILE";

    public static readonly IReadOnlyList<(string Name, string Value)> Defaults =
        [(ThreadsVariable, "2"), (ComposeVariable, "/dev/null")];

    public static void Prepare()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var (name, value) in Defaults)
        {
            if (Environment.GetEnvironmentVariable(name) != null) continue;
            // The libraries read the C environment, which the runtime's own variable table does not reach.
            try { SetEnv(name, value, 0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);
}
