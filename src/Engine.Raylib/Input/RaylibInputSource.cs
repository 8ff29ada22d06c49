using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>Samples the window's mouse, touches and keys into one <see cref="InputFrame"/> per frame.</summary>
internal sealed class RaylibInputSource
{
    private readonly PointerTracker pointers = new();
    private readonly List<TouchPoint> touches = new();
    private readonly InputFrame inputFrame = new();

    public InputFrame Sample()
    {
        // One input frame is refilled each time: the engine copies what it needs from it.
        var frame = inputFrame;
        frame.Pointers.Clear();
        frame.KeysHeld.Clear();
        frame.HoverPosition = null;
        touches.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++) touches.Add(new TouchPoint(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));
        pointers.Fill(frame, Raylib.GetScreenHeight(), Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left), touches);
        foreach (var (key, raylibKey) in KeyMap.Pairs)
            if (Raylib.IsKeyDown(raylibKey)) frame.KeysHeld.Add(key);
        return frame;
    }
}
