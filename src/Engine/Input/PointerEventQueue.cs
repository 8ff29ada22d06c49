using System.Numerics;

namespace Engine;

/// <summary>
/// Pointer presses, moves and releases in the order they happened, handed to the engine frame by frame.
/// A host records events as they come (a window's events, a sampled touch screen, a test's taps) and fills each
/// frame with <see cref="Fill"/>. A frame takes events in order until it meets one of a pointer that was pressed
/// or released earlier in the same frame: that event and every later one wait for the next frame. So a press and
/// release that came between two frames still give one tap, the press seen (where it was pressed) in one frame and
/// the release in the next, and the order across pointers is kept. Every recorded press is followed by its
/// release: a pointer is never left held by the queue. Positions are screen pixels, origin bottom-left.
/// Not thread-safe: hosts record on the thread that runs the frames.
/// </summary>
public sealed class PointerEventQueue
{
    /// <summary>How many events may wait at once; a press beyond it is dropped (with its release), logged once.</summary>
    public const int Capacity = 1024;

    private enum Kind { Press, Move, Release }

    private readonly record struct PointerEvent(Kind Kind, int Id, Vector2 Position);

    private readonly List<PointerEvent> waiting = new();
    // Where each pointer stands once every waiting event has been taken: decides what a new event means.
    private readonly Dictionary<int, Vector2> heldAfterWaiting = new();
    // The pointers the engine sees as held, in the order they were pressed.
    private readonly List<(int Id, Vector2 Position)> held = new();
    private readonly HashSet<int> changedThisFrame = new();
    private int droppedPresses;

    /// <summary>Events recorded but not yet given to a frame.</summary>
    public bool HasPending => waiting.Count > 0;

    /// <summary>Whether a pointer is down, counting the events that have not reached a frame yet.</summary>
    public bool IsDown(int id) => heldAfterWaiting.ContainsKey(id);

    /// <summary>A pointer went down; a press of a pointer that is already down only moves it.</summary>
    public void Press(int id, Vector2 position)
    {
        if (heldAfterWaiting.ContainsKey(id)) { Move(id, position); return; }
        if (waiting.Count >= Capacity)
        {
            if (droppedPresses++ == 0) Log.Error($"Pointer presses came faster than frames could take them: presses beyond {Capacity} waiting events are dropped.");
            return;
        }
        waiting.Add(new PointerEvent(Kind.Press, id, position));
        heldAfterWaiting[id] = position;
    }

    /// <summary>A held pointer moved; moves of a pointer that is not down are ignored, and moves in a row are merged.</summary>
    public void Move(int id, Vector2 position)
    {
        if (!heldAfterWaiting.ContainsKey(id)) return;
        heldAfterWaiting[id] = position;
        // Only the last position before a frame matters; a run of moves of one pointer keeps its newest.
        if (waiting.Count > 0 && waiting[^1] is { Kind: Kind.Move } last && last.Id == id) waiting[^1] = last with { Position = position };
        else if (waiting.Count < Capacity) waiting.Add(new PointerEvent(Kind.Move, id, position));
    }

    /// <summary>A pointer was let go, where it was last (or at <paramref name="position"/>); a pointer that is not down is ignored.</summary>
    public void Release(int id, Vector2? position = null)
    {
        if (!heldAfterWaiting.Remove(id, out var last)) return;
        // Always kept, past the capacity too: a release that was dropped would leave its pointer held.
        waiting.Add(new PointerEvent(Kind.Release, id, position ?? last));
    }

    /// <summary>
    /// Takes this frame's events and adds a raw pointer to <paramref name="frame"/> for every pointer held after
    /// them, and one, not pressed, for every pointer released in them.
    /// </summary>
    public void Fill(InputFrame frame)
    {
        changedThisFrame.Clear();
        int taken = 0;
        for (; taken < waiting.Count; taken++)
        {
            var e = waiting[taken];
            if (changedThisFrame.Contains(e.Id)) break;
            int at = IndexOfHeld(e.Id);
            switch (e.Kind)
            {
                case Kind.Press:
                    held.Add((e.Id, e.Position));
                    changedThisFrame.Add(e.Id);
                    break;
                case Kind.Move:
                    if (at >= 0) held[at] = (e.Id, e.Position);
                    break;
                case Kind.Release:
                    if (at < 0) break;
                    held.RemoveAt(at);
                    changedThisFrame.Add(e.Id);
                    frame.Pointers.Add(new RawPointer(e.Id, e.Position, false));
                    break;
            }
        }
        waiting.RemoveRange(0, taken);
        foreach (var (id, position) in held) frame.Pointers.Add(new RawPointer(id, position, true));
    }

    private int IndexOfHeld(int id)
    {
        for (int i = 0; i < held.Count; i++)
            if (held[i].Id == id) return i;
        return -1;
    }
}
