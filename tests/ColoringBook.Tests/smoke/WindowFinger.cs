using System.Numerics;
using System.Runtime.InteropServices;

namespace ColoringBook.Tests.Smoke;

/// <summary>
/// A finger on the game's window, as the X server's test extension (XTEST) makes one: presses, moves and releases
/// at points given in the game's canvas units (1920 × 1080, y down from the window's top left), at a finger's pace.
/// </summary>
internal sealed class WindowFinger : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";
    private IntPtr display;
    private readonly IntPtr window;

    public WindowFinger(string displayName, IntPtr window)
    {
        display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"The display {displayName} could not be opened.");
        this.window = window;
    }

    /// <summary>Seconds between two moves of a dragging finger, as a touch screen reports them.</summary>
    public const double MoveEvery = 1 / 60.0;

    /// <summary>Where a canvas point is on the screen: the window shows the whole canvas.</summary>
    public (int X, int Y) OnScreen(Vector2 canvas)
    {
        var root = XDefaultRootWindow(display);
        XTranslateCoordinates(display, window, root, 0, 0, out int left, out int top, out _);
        var attributes = new int[64];
        XGetWindowAttributes(display, window, attributes);
        return (left + (int)(canvas.X * attributes[2] / 1920), top + (int)(canvas.Y * attributes[3] / 1080));
    }

    public void Tap(Vector2 canvas)
    {
        MoveTo(canvas);
        Thread.Sleep(50);
        Button(true);
        Thread.Sleep(100);
        Button(false);
        Thread.Sleep(150);
    }

    /// <summary>Presses at the first point, slides through the others in steps of at most 24 canvas units, and lets go.</summary>
    public void Stroke(IReadOnlyList<Vector2> path)
    {
        MoveTo(path[0]);
        Thread.Sleep(50);
        Button(true);
        for (int i = 1; i < path.Count; i++)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(path[i - 1], path[i]) / 24f));
            for (int s = 1; s <= steps; s++)
            {
                MoveTo(Vector2.Lerp(path[i - 1], path[i], (float)s / steps));
                Thread.Sleep(TimeSpan.FromSeconds(MoveEvery));
            }
        }
        Thread.Sleep(50);
        Button(false);
    }

    private void MoveTo(Vector2 canvas)
    {
        var (x, y) = OnScreen(canvas);
        XTestFakeMotionEvent(display, -1, x, y, IntPtr.Zero);
        XFlush(display);
    }

    private void Button(bool press)
    {
        XTestFakeButtonEvent(display, 1, press ? 1 : 0, IntPtr.Zero);
        XFlush(display);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, int[] attributes);
    [DllImport(X11)]
    private static extern bool XTranslateCoordinates(IntPtr display, IntPtr from, IntPtr to, int x, int y, out int toX, out int toY, out IntPtr child);
    [DllImport(XTest)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, IntPtr delay);
    [DllImport(XTest)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, IntPtr delay);
}
