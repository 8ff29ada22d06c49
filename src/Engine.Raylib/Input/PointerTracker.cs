using System.Numerics;

namespace Engine.RaylibHost;

/// <summary>
/// Turns the window's mouse and touch state, looked at once a frame, into pointer events of the engine's ordered
/// queue, and fills each frame's pointers from that queue. The left mouse button is pointer 0 (its events may come
/// straight from the window's events instead, <see cref="WindowMouseEvents"/>); touches are pointers 1 and up.
/// Positions are flipped to the engine's bottom-left origin.
/// </summary>
internal sealed class PointerTracker
{
    /// <summary>Touches this close to a held mouse are the window system echoing the mouse as a touch.</summary>
    private const float EchoDistance = 1f;

    private Dictionary<int, Vector2> touchesDown = new();
    private Dictionary<int, Vector2> touchesNow = new();

    /// <param name="mouseFromEvents">The mouse's presses and releases reach <see cref="Queue"/> from the window's
    /// events; its state looked at here then only tells the window system's echo of it from real touches.</param>
    public PointerTracker(bool mouseFromEvents = false) { MouseFromEvents = mouseFromEvents; }

    public bool MouseFromEvents { get; }

    /// <summary>The pointer events on their way to the frames.</summary>
    public PointerEventQueue Queue { get; } = new();

    public void Fill(InputFrame frame, float screenHeight, Vector2 mouse, bool mouseDown, IReadOnlyList<TouchPoint> touches)
    {
        var mousePos = Flip(mouse, screenHeight);
        frame.HoverPosition = mousePos;
        if (!MouseFromEvents)
        {
            if (mouseDown) Queue.Press(0, mousePos);
            else Queue.Release(0, mousePos);
        }

        bool mouseHeld = mouseDown || Queue.IsDown(0);
        touchesNow.Clear();
        foreach (var t in touches)
        {
            if (mouseHeld && Vector2.Distance(t.Position, mouse) <= EchoDistance) continue;
            var pos = Flip(t.Position, screenHeight);
            int id = t.Id + 1;
            if (id < 1 || !touchesNow.TryAdd(id, pos)) continue;
            Queue.Press(id, pos);
        }
        foreach (var (id, pos) in touchesDown)
            if (!touchesNow.ContainsKey(id)) Queue.Release(id, pos);
        (touchesDown, touchesNow) = (touchesNow, touchesDown);
        Queue.Fill(frame);
    }

    private static Vector2 Flip(Vector2 p, float screenHeight) => new(p.X, screenHeight - p.Y);
}
