using System.Numerics;

namespace Engine.Tests.Input;

public class PointerEventQueueTests
{
    /// <summary>
    /// Runs a script of pointer events and frames: "d0" presses pointer 0 at x = 10 * id ("d0:3" at x = 3), "m0:5"
    /// moves it to x = 5, "u0" lets it go, "|" runs a frame. Each frame's pointers read "0+5" (held at x = 5) or "0-5"
    /// (released there), frames joined by " | ".
    /// </summary>
    private static string Run(string script)
    {
        var queue = new PointerEventQueue();
        var frames = new List<string>();
        foreach (var word in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word == "|")
            {
                var frame = new InputFrame();
                queue.Fill(frame);
                frames.Add(string.Join(" ", frame.Pointers.Select(p => $"{p.Id}{(p.Pressed ? '+' : '-')}{p.Position.X}")));
                continue;
            }
            var parts = word[1..].Split(':');
            int id = int.Parse(parts[0]);
            var at = new Vector2(parts.Length > 1 ? float.Parse(parts[1]) : 10 * id, 0);
            switch (word[0])
            {
                case 'd': queue.Press(id, at); break;
                case 'm': queue.Move(id, at); break;
                default: queue.Release(id); break;
            }
        }
        return string.Join(" | ", frames);
    }

    [Theory]
    // A press and release between two frames: the press in one frame, the release in the next, then nothing.
    [InlineData("d0 u0 | | |", "0+0 | 0-0 | ")]
    // Two pointers pressed and released together land and lift together.
    [InlineData("d1 d2 u1 u2 | | |", "1+10 2+20 | 1-10 2-20 | ")]
    // One pointer's tap before another's keeps its order: the second press waits behind the first release.
    [InlineData("d1 u1 d2 u2 | | | |", "1+10 | 1-10 2+20 | 2-20 | ")]
    // Two quick taps of one finger are two taps.
    [InlineData("d0 u0 d0 u0 | | | | |", "0+0 | 0-0 | 0+0 | 0-0 | ")]
    // A quick tap that slid: pressed where it went down, released where it was last.
    [InlineData("d0 m0:5 m0:7 u0 | | |", "0+0 | 0-7 | ")]
    // Moves between frames are merged; a release and the next press of one pointer are a frame apart.
    [InlineData("d0 | m0:5 m0:6 | u0 d0:3 m0:9 | | |", "0+0 | 0+6 | 0-6 | 0+3 | 0+9")]
    // A release of a pointer that is not down is ignored; a second press of a held pointer is a move.
    [InlineData("u0 d0 d0:4 | u0 u0 | |", "0+0 | 0-4 | ")]
    public void Each_frame_takes_events_in_order_and_a_pointer_changes_at_most_once_a_frame(string script, string frames)
    {
        Assert.Equal(frames, Run(script));
    }

    [Fact]
    public void A_flood_of_taps_drops_presses_beyond_the_capacity_with_one_line_and_leaves_no_pointer_held()
    {
        var log = new MemoryLogSink();
        using var host = new HeadlessHost(log: log);
        var queue = new PointerEventQueue();
        for (int i = 0; i < PointerEventQueue.Capacity; i++)
        {
            queue.Press(i % 3, Vector2.Zero);
            queue.Release(i % 3);
        }
        int presses = 0;
        var held = new HashSet<int>();
        var frame = new InputFrame();
        while (queue.HasPending)
        {
            frame.Pointers.Clear();
            queue.Fill(frame);
            foreach (var p in frame.Pointers)
            {
                if (!p.Pressed) Assert.True(held.Remove(p.Id), "a release without its press");
                else if (held.Add(p.Id)) presses++;
            }
        }
        frame.Pointers.Clear();
        queue.Fill(frame);

        Assert.Empty(frame.Pointers);
        Assert.Empty(held);
        Assert.Equal(PointerEventQueue.Capacity / 2, presses);
        Assert.Single(log.Lines, l => l.Message.StartsWith("Pointer presses came faster than frames"));
    }
}
