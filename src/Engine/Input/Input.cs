using System.Numerics;

namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down,
    /// <summary>Either shift key.</summary>
    Shift,
}

/// <summary>One touch of a frame; the position is in screen pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase, Vector2 DeltaPosition);

/// <summary>A pointer as the host sees it this frame: held or not, and where.</summary>
public readonly record struct RawPointer(int Id, Vector2 Position, bool Pressed);

/// <summary>What the host sampled for one frame.</summary>
public sealed class InputFrame
{
    public static readonly InputFrame Empty = new();
    public List<RawPointer> Pointers { get; } = new();
    public HashSet<Key> KeysHeld { get; } = new();
    /// <summary>Last known position of the mouse, even when no button is held.</summary>
    public Vector2? HoverPosition { get; set; }
}

/// <summary>
/// The frame's touches and keys, derived by comparing this frame's raw pointers with the last frame's.
/// The mouse acts as touch 0.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<int, Vector2> held = new();
    private readonly List<Touch> touches = new();
    private HashSet<Key> keysNow = new();
    private HashSet<Key> keysBefore = new();

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// When false, one finger at a time is reported: the first to land while none is tracked. Other fingers stay
    /// unreported until they lift, even after the tracked one has lifted.
    /// </summary>
    public bool MultiTouchEnabled { get; set; } = true;

    private readonly HashSet<int> ignored = new();

    internal void BeginFrame(InputFrame frame)
    {
        touches.Clear();
        var seen = seenBuffer;
        seen.Clear();
        foreach (var p in frame.Pointers)
        {
            if (!p.Pressed) { ignored.Remove(p.Id); continue; }
            if (ignored.Contains(p.Id)) { seen.Add(p.Id); continue; }
            if (!MultiTouchEnabled && !held.ContainsKey(p.Id) && (held.Count > 0 || AnyBeganThisFrame()))
            {
                ignored.Add(p.Id);
                seen.Add(p.Id);
                continue;
            }
            seen.Add(p.Id);
            if (held.TryGetValue(p.Id, out var before))
            {
                var delta = p.Position - before;
                touches.Add(new Touch(p.Id, p.Position, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, delta));
            }
            else touches.Add(new Touch(p.Id, p.Position, TouchPhase.Began, Vector2.Zero));
            held[p.Id] = p.Position;
        }
        endedBuffer.Clear();
        foreach (var id in held.Keys)
            if (!seen.Contains(id)) endedBuffer.Add(id);
        foreach (var id in endedBuffer)
        {
            var pos = held[id];
            foreach (var p in frame.Pointers)
                if (p.Id == id) { pos = p.Position; break; }
            touches.Add(new Touch(id, pos, TouchPhase.Ended, pos - held[id]));
            held.Remove(id);
        }
        if (ignored.Count > 0) ignored.RemoveWhere(id => !seenBuffer.Contains(id));
        touches.Sort(ByFinger);
        PointerPosition = Primary?.Position ?? frame.HoverPosition ?? PointerPosition;
        // The two key sets swap roles each frame, so sampling keys costs no garbage.
        (keysBefore, keysNow) = (keysNow, keysBefore);
        keysNow.Clear();
        keysNow.UnionWith(frame.KeysHeld);
    }

    private bool AnyBeganThisFrame()
    {
        foreach (var t in touches) if (t.Phase == TouchPhase.Began) return true;
        return false;
    }

    public bool GetKey(Key key) => keysNow.Contains(key);
    public bool GetKeyDown(Key key) => keysNow.Contains(key) && !keysBefore.Contains(key);
    public bool GetKeyUp(Key key) => !keysNow.Contains(key) && keysBefore.Contains(key);

    /// <summary>The primary pointer (touch 0) this frame, if any.</summary>
    public Touch? Primary
    {
        get
        {
            foreach (var t in touches) if (t.FingerId == 0) return t;
            return null;
        }
    }

    private static readonly Comparison<Touch> ByFinger = (a, b) => a.FingerId.CompareTo(b.FingerId);
    private readonly HashSet<int> seenBuffer = new();
    private readonly List<int> endedBuffer = new();

    public bool PrimaryDown => Primary is { Phase: TouchPhase.Began };
    public bool PrimaryUp => Primary is { Phase: TouchPhase.Ended or TouchPhase.Canceled };
    public bool PrimaryHeld => Primary is { Phase: TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary };
}

/// <summary>Static view of the running engine's input, for game code.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;
    public static int touchCount => State.TouchCount;
    /// <summary>Whether several fingers are reported at once (true) or only one at a time.</summary>
    public static bool multiTouchEnabled { get => State.MultiTouchEnabled; set => State.MultiTouchEnabled = value; }
    public static Touch GetTouch(int index) => State.Touches[index];
    public static IReadOnlyList<Touch> touches => State.Touches;
    public static Vector2 mousePosition => State.PointerPosition;
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PrimaryDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PrimaryUp;
    public static bool GetMouseButton(int button) => button == 0 && State.PrimaryHeld;
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKey(Key key) => State.GetKey(key);
}
