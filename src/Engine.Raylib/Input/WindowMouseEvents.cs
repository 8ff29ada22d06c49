using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Takes the left mouse button's presses and releases, and the cursor's moves while it is held, from the window
/// library's events as they are handled, in order, into a <see cref="PointerEventQueue"/> as pointer 0. Raylib
/// only keeps whether the button is down when it looks, so a press and release handled in one look would be lost
/// to it. Each callback then calls the one raylib had set, so raylib's own input state stays as it was.
/// The window library allows one window per process, so one hook is installed at a time.
/// </summary>
internal static unsafe class WindowMouseEvents
{
    private const int LeftButton = 0, Released = 0, Pressed = 1;

    private static PointerEventQueue? queue;
    private static WindowLibraryFunctions? installedOn;
    private static Vector2 cursor;
    private static delegate* unmanaged<nint, int, int, int, void> chainedButton;
    private static delegate* unmanaged<nint, double, double, void> chainedCursor;

    /// <summary>Starts recording into <paramref name="into"/> the open window's mouse events.</summary>
    public static void Install(WindowLibraryFunctions functions, PointerEventQueue into)
    {
        if (installedOn != null) throw new InvalidOperationException("The window's mouse events are already taken.");
        double x, y;
        functions.GetCursorPos(functions.Window, &x, &y);
        cursor = new Vector2((float)x, (float)y);
        queue = into;
        installedOn = functions;
        chainedButton = functions.SetMouseButtonCallback(functions.Window, &OnButton);
        chainedCursor = functions.SetCursorPosCallback(functions.Window, &OnCursor);
    }

    /// <summary>Gives raylib its own callbacks back; called while the window is still open.</summary>
    public static void Remove()
    {
        if (installedOn is not { } functions) return;
        functions.SetMouseButtonCallback(functions.Window, chainedButton);
        functions.SetCursorPosCallback(functions.Window, chainedCursor);
        installedOn = null;
        queue = null;
    }

    /// <summary>Window pixels (origin top-left) to the engine's screen pixels (origin bottom-left).</summary>
    private static Vector2 ToScreen(Vector2 window) => new(window.X, Raylib.GetScreenHeight() - window.Y);

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            if (button == LeftButton && queue is { } q)
            {
                if (action == Pressed) q.Press(0, ToScreen(cursor));
                else if (action == Released) q.Release(0, ToScreen(cursor));
            }
        }
        catch (Exception e) { Log.ErrorOnce($"A mouse button event could not be taken: {e.Message}"); }
        if (chainedButton != null) chainedButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnCursor(nint window, double x, double y)
    {
        try
        {
            cursor = new Vector2((float)x, (float)y);
            queue?.Move(0, ToScreen(cursor));
        }
        catch (Exception e) { Log.ErrorOnce($"A cursor move could not be taken: {e.Message}"); }
        if (chainedCursor != null) chainedCursor(window, x, y);
    }
}
