using System.Runtime.InteropServices;

namespace Engine.Tests.Raylib;

/// <summary>
/// Drives the X server the way a user would: pointer moves, button presses, key presses (through the XTEST
/// extension) and taking the keyboard focus away. Positions are root-window pixels.
/// </summary>
internal sealed class FakeX11Input : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";
    private IntPtr display;

    private FakeX11Input(IntPtr display) { this.display = display; }

    public const string NotInstalled = "the XTEST client library (libXtst.so.6, package libxtst6) is not installed";

    /// <summary>A connection to the current display, or null with the reason when fake input is not possible here.</summary>
    public static FakeX11Input? TryOpen(out string? reason)
    {
        reason = null;
        if (!IsAvailable())
        {
            reason = NotInstalled;
            return null;
        }
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            reason = "the display could not be opened";
            return null;
        }
        return new FakeX11Input(display);
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XFlush(display);
    }

    public void Button(bool press)
    {
        XTestFakeButtonEvent(display, 1, press ? 1 : 0, 0);
        XFlush(display);
    }

    /// <summary>
    /// Presses the left button and lets it go <paramref name="milliseconds"/> later. The X server keeps the time (it
    /// holds the release back), so the tap is that long however busy this process is.
    /// </summary>
    public void Tap(int milliseconds)
    {
        XTestFakeButtonEvent(display, 1, 1, 0);
        XTestFakeButtonEvent(display, 1, 0, milliseconds);
        XFlush(display);
    }

    /// <summary>
    /// Presses the key that types <paramref name="keysym"/> <paramref name="gap"/> milliseconds from now and lets it go
    /// <paramref name="milliseconds"/> later (server time). The gap keeps presses of one key apart as a hand does: the
    /// window library takes two presses in the same instant, or a release and a press within a few milliseconds, for
    /// the key's own repeat.
    /// </summary>
    public void KeyTap(string keysym, int milliseconds, int gap = 50)
    {
        uint code = XKeysymToKeycode(display, XStringToKeysym(keysym));
        XTestFakeKeyEvent(display, code, 1, gap);
        XTestFakeKeyEvent(display, code, 0, milliseconds);
        XFlush(display);
    }

    /// <summary>Whether XTEST's client library can be loaded here.</summary>
    public static bool IsAvailable()
    {
        if (!NativeLibrary.TryLoad(XTest, out var lib)) return false;
        NativeLibrary.Free(lib);
        return true;
    }

    /// <summary>Presses or releases the key that types <paramref name="keysym"/> (an X key name such as "a").</summary>
    public void Key(string keysym, bool press)
    {
        XTestFakeKeyEvent(display, XKeysymToKeycode(display, XStringToKeysym(keysym)), press ? 1 : 0, 0);
        XFlush(display);
    }

    /// <summary>Gives the keyboard focus to the root window, as clicking on another application would.</summary>
    public void TakeFocusAway()
    {
        XSetInputFocus(display, XDefaultRootWindow(display), 2, 0);
        XFlush(display);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, IntPtr time);
    [DllImport(X11)] private static extern IntPtr XStringToKeysym(string name);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, IntPtr keysym);
    [DllImport(XTest)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, IntPtr delay);
    [DllImport(XTest)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, IntPtr delay);
    [DllImport(XTest)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, IntPtr delay);
}
