using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Settings for the C library's allocator, which the window library, the software OpenGL driver and the 2D
/// drawing library allocate from. By default it raises its "large block" limit each time a large block is freed,
/// after which texture-sized blocks come from heaps that keep freed memory, and it makes a heap per busy thread;
/// both keep tens of megabytes of freed memory resident. Fixed limits keep large blocks in their own mappings,
/// which go back to the system when freed, and two heaps are enough for a game whose work is on one thread.
/// <see cref="Trim"/> gives the free parts of the heaps back, called when the window has gone still.
/// Other C libraries (no such entry points) are left as they are.
/// </summary>
internal static class NativeHeap
{
    private const int TrimThresholdOption = -1, MmapThresholdOption = -3, ArenaMaxOption = -8;
    /// <summary>Blocks from this size up get mappings of their own.</summary>
    public const int LargeBlockBytes = 256 * 1024;
    /// <summary>Free memory above this at a heap's top goes back at once.</summary>
    public const int TrimBytes = 1024 * 1024;
    public const int Heaps = 2;

    private static bool available = OperatingSystem.IsLinux();

    public static void Configure()
    {
        if (!available) return;
        try
        {
            MallOpt(MmapThresholdOption, LargeBlockBytes);
            MallOpt(TrimThresholdOption, TrimBytes);
            MallOpt(ArenaMaxOption, Heaps);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
    }

    /// <summary>Gives the heaps' free pages back to the system.</summary>
    public static void Trim()
    {
        if (!available) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int option, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
