using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>Reads and writes single pixels of the window's back buffer, to learn whether a swap hands the same buffer back.</summary>
internal static unsafe class BackBuffer
{
    private const int Rgba = 0x1908, UnsignedByte = 0x1401, Scissor = 0x0C11, ColorBufferBit = 0x4000;

    /// <summary>Only where the system's OpenGL library can be reached directly (Linux).</summary>
    public static bool CanProbe => canProbe.Value;

    private static readonly Lazy<bool> canProbe = new(() =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGL.so.1", out _));

    public static uint ReadPixel(int x, int y)
    {
        uint pixel = 0;
        ReadPixels(x, y, 1, 1, Rgba, UnsignedByte, &pixel);
        return pixel;
    }

    /// <summary>Writes one pixel through a one-pixel scissored clear.</summary>
    public static void WritePixel(int x, int y, uint rgba)
    {
        Enable(Scissor);
        ScissorBox(x, y, 1, 1);
        ClearColor((rgba & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, 1f);
        Clear(ColorBufferBit);
        Disable(Scissor);
    }

    [DllImport("libGL.so.1", EntryPoint = "glReadPixels")] private static extern void ReadPixels(int x, int y, int w, int h, int format, int type, void* data);
    [DllImport("libGL.so.1", EntryPoint = "glEnable")] private static extern void Enable(int cap);
    [DllImport("libGL.so.1", EntryPoint = "glDisable")] private static extern void Disable(int cap);
    [DllImport("libGL.so.1", EntryPoint = "glScissor")] private static extern void ScissorBox(int x, int y, int w, int h);
    [DllImport("libGL.so.1", EntryPoint = "glClearColor")] private static extern void ClearColor(float r, float g, float b, float a);
    [DllImport("libGL.so.1", EntryPoint = "glClear")] private static extern void Clear(int mask);
}
