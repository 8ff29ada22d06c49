using System.Numerics;

namespace Engine.RaylibHost;

/// <summary>
/// Turns the window's mouse and touch state into the engine's raw pointers, frame by frame. The left mouse
/// button is pointer 0; touches are pointers 1 and up. A pointer that has just been let go is sent once more,
/// not pressed, at the position where it was released. Positions are flipped to the engine's bottom-left origin.
/// </summary>
internal sealed class PointerTracker
{
    /// <summary>Touches this close to a held mouse are the window system echoing the mouse as a touch.</summary>
    private const float EchoDistance = 1f;

    private bool mouseWasDown;
    private Dictionary<int, Vector2> touchesDown = new();
    private Dictionary<int, Vector2> touchesNow = new();

    public void Fill(InputFrame frame, float screenHeight, Vector2 mouse, bool mouseDown, IReadOnlyList<TouchPoint> touches)
    {
        var mousePos = Flip(mouse, screenHeight);
        frame.HoverPosition = mousePos;
        if (mouseDown || mouseWasDown) frame.Pointers.Add(new RawPointer(0, mousePos, mouseDown));
        mouseWasDown = mouseDown;

        touchesNow.Clear();
        foreach (var t in touches)
        {
            if (mouseDown && Vector2.Distance(t.Position, mouse) <= EchoDistance) continue;
            var pos = Flip(t.Position, screenHeight);
            int id = t.Id + 1;
            if (id < 1 || !touchesNow.TryAdd(id, pos)) continue;
            frame.Pointers.Add(new RawPointer(id, pos, true));
        }
        foreach (var (id, pos) in touchesDown)
            if (!touchesNow.ContainsKey(id)) frame.Pointers.Add(new RawPointer(id, pos, false));
        (touchesDown, touchesNow) = (touchesNow, touchesDown);
    }

    private static Vector2 Flip(Vector2 p, float screenHeight) => new(p.X, screenHeight - p.Y);
}
