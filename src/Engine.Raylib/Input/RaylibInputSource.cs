using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// The window's mouse, touches and keys as one <see cref="InputFrame"/> per frame. The mouse button's presses and
/// releases come from the window's events, in order, when the window library's functions can be reached
/// (<see cref="WindowMouseEvents"/>), and from its state at each look otherwise. Keys pressed since the last frame
/// come from raylib's queue of key presses, so a key let go again before the frame still reaches it, for that
/// frame, beside the keys held now; a key pressed again before the next frame is up for one frame first.
/// </summary>
internal sealed class RaylibInputSource : IDisposable
{
    private readonly PointerTracker pointers;
    private readonly List<TouchPoint> touches = new();
    private readonly InputFrame inputFrame = new();
    private readonly HashSet<Key> keysPressed = new();
    private readonly HashSet<Key> keysLastFrame = new();
    private readonly HashSet<Key> keysNextFrame = new();

    public RaylibInputSource(WindowLibraryFunctions? functions)
    {
        pointers = new PointerTracker(mouseFromEvents: functions != null);
        if (functions != null) WindowMouseEvents.Install(functions, pointers.Queue);
    }

    /// <summary>Input that the next frames still have to take (the release of a quick tap, a key pressed again).</summary>
    public bool HasPending => pointers.Queue.HasPending || keysNextFrame.Count > 0;

    /// <summary>
    /// Lets the window library handle the events that arrived. Raylib forgets the keys pressed before its next
    /// look, so they are kept first.
    /// </summary>
    public void Poll()
    {
        TakeKeysPressed();
        Raylib.PollInputEvents();
    }

    /// <summary>Moves the key presses raylib has queued into this frame's presses; true when there were any.</summary>
    public bool TakeKeysPressed()
    {
        bool any = false;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (KeyMap.FromRaylib.TryGetValue((KeyboardKey)code, out var key)) any |= keysPressed.Add(key);
        return any;
    }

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
        TakeKeysPressed();
        foreach (var (key, raylibKey) in KeyMap.Pairs)
            if (Raylib.IsKeyDown(raylibKey)) frame.KeysHeld.Add(key);
        frame.KeysHeld.UnionWith(keysNextFrame);
        keysNextFrame.Clear();
        foreach (var key in keysPressed)
        {
            // Down in the last frame and pressed again since: it was let go in between. This frame sees it up, the
            // next one down, so the second press is a press of its own.
            if (keysLastFrame.Contains(key))
            {
                frame.KeysHeld.Remove(key);
                keysNextFrame.Add(key);
            }
            else frame.KeysHeld.Add(key);
        }
        keysPressed.Clear();
        keysLastFrame.Clear();
        keysLastFrame.UnionWith(frame.KeysHeld);
        return frame;
    }

    public void Dispose() => WindowMouseEvents.Remove();
}
