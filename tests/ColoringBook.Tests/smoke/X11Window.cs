using System.Runtime.InteropServices;

namespace ColoringBook.Tests.Smoke;

/// <summary>
/// A test's own connection to an X server, to do to the game's window what a desktop does to it: resize it,
/// unmap and map it (its contents are then gone, as when another window covered it), read back what it shows, and tap
/// on it as a finger would.
/// </summary>
internal sealed class X11Window : IDisposable
{
    private const string X11 = "libX11.so.6";
    private IntPtr display;

    public X11Window(string displayName)
    {
        display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"The display {displayName} could not be opened.");
    }

    /// <summary>The top-level window whose name is <paramref name="title"/>, or 0.</summary>
    public IntPtr Find(string title) => Windows().FirstOrDefault(w => w.Name == title).Window;

    /// <summary>The top-level windows and their names.</summary>
    public List<(IntPtr Window, string? Name)> Windows()
    {
        var found = new List<(IntPtr, string?)>();
        var root = XDefaultRootWindow(display);
        if (XQueryTree(display, root, out _, out _, out var children, out var count) == 0)
            throw new InvalidOperationException($"The windows under the root window {root:x} could not be listed.");
        try
        {
            for (int i = 0; i < count; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                string? text = null;
                if (XFetchName(display, w, out var name) != 0 && name != IntPtr.Zero)
                {
                    text = Marshal.PtrToStringUTF8(name);
                    XFree(name);
                }
                found.Add((w, text));
            }
            return found;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    public (int Width, int Height) Size(IntPtr window)
    {
        var attributes = new int[64];
        XGetWindowAttributes(display, window, attributes);
        return (attributes[2], attributes[3]);
    }

    public void Resize(IntPtr window, int width, int height)
    {
        XResizeWindow(display, window, (uint)width, (uint)height);
        XSync(display, false);
    }

    /// <summary>Where the window's top-left corner is on the screen.</summary>
    public (int X, int Y) Origin(IntPtr window)
    {
        XTranslateCoordinates(display, window, XDefaultRootWindow(display), 0, 0, out var x, out var y, out _);
        return (x, y);
    }

    /// <summary>A press and release of the first button at a screen position, as a finger's tap (through XTEST).</summary>
    public void Tap(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XSync(display, false);
        Thread.Sleep(50);
        XTestFakeButtonEvent(display, 1, true, 0);
        XSync(display, false);
        Thread.Sleep(120);
        XTestFakeButtonEvent(display, 1, false, 0);
        XSync(display, false);
    }

    public void Unmap(IntPtr window) { XUnmapWindow(display, window); XSync(display, false); }

    public void Map(IntPtr window) { XMapRaised(display, window); XSync(display, false); }

    /// <summary>What the window shows now, as 0xRRGGBB per pixel, rows top to bottom.</summary>
    public int[] Read(IntPtr window, out int width, out int height)
    {
        (width, height) = Size(window);
        var image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, ~0UL, ZPixmap);
        if (image == IntPtr.Zero) throw new InvalidOperationException("The window's pixels could not be read.");
        // The image record: width, height, xoffset, format (ints), data (pointer), then byte order, unit, bit order,
        // pad and depth (ints), bytes per line and bits per pixel.
        var data = Marshal.ReadIntPtr(image, 16);
        int stride = Marshal.ReadInt32(image, 16 + IntPtr.Size + 20);
        int bits = Marshal.ReadInt32(image, 16 + IntPtr.Size + 24);
        if (bits != 32) throw new InvalidOperationException($"Only 32-bit windows are read here, not {bits}-bit.");
        var pixels = new int[width * height];
        for (int y = 0; y < height; y++)
            Marshal.Copy(data + y * stride, pixels, y * width, width);
        for (int i = 0; i < pixels.Length; i++) pixels[i] &= 0xFFFFFF;
        XFree(data);
        XFree(image);
        return pixels;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    private const int ZPixmap = 2;

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, int[] attributes);
    [DllImport(X11)] private static extern int XResizeWindow(IntPtr display, IntPtr window, uint width, uint height);
    [DllImport(X11)] private static extern int XUnmapWindow(IntPtr display, IntPtr window);
    [DllImport(X11)] private static extern int XMapRaised(IntPtr display, IntPtr window);
    [DllImport(X11)] private static extern bool XTranslateCoordinates(IntPtr display, IntPtr src, IntPtr dest, int x, int y, out int destX,
        out int destY, out IntPtr child);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    [DllImport(X11)] private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
}
