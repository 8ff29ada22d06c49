/*
 * Feeds hand-made mouse and touch samples to a PointerTracker and checks the pointers it writes
 * into an InputFrame, then checks a click through a headless engine and the pairing of engine keys
 * with window keys. Samples have y running down and results have y running up, so at a height of
 * 100 a y of 10 becomes 90. The tracker remembers the previous sample, so the order of the Sample
 * calls within a test matters.
 */
using System.Numerics;
using Engine.RaylibHost;

namespace Engine.Tests.Raylib;

public class PointerTrackerTests
{
    private const float Height = 100;
    private static readonly TouchPoint[] NoTouches = Array.Empty<TouchPoint>();

    /// <summary>
    /// Makes a new frame for each call, so a release that follows an earlier press can only come
    /// from what the tracker remembers.
    /// </summary>
    private static InputFrame Sample(PointerTracker t, Vector2 mouse, bool down, params TouchPoint[] touches)
    {
        var frame = new InputFrame();
        t.Fill(frame, Height, mouse, down, touches);
        return frame;
    }

    [Fact]
    public void The_mouse_is_pointer_zero_with_y_flipped_and_is_sent_released_once_where_it_was_let_go()
    {
        var t = new PointerTracker();

        var idle = Sample(t, new Vector2(5, 10), false);
        var press = Sample(t, new Vector2(5, 10), true);
        var drag = Sample(t, new Vector2(7, 30), true);
        var release = Sample(t, new Vector2(9, 40), false);
        var after = Sample(t, new Vector2(9, 40), false);

        Assert.Empty(idle.Pointers);
        Assert.Equal(new Vector2(5, 90), idle.HoverPosition);
        Assert.Equal(new[] { new RawPointer(0, new Vector2(5, 90), true) }, press.Pointers);
        Assert.Equal(new[] { new RawPointer(0, new Vector2(7, 70), true) }, drag.Pointers);
        Assert.Equal(new[] { new RawPointer(0, new Vector2(9, 60), false) }, release.Pointers);
        Assert.Empty(after.Pointers);
    }

    [Fact]
    public void Touches_are_further_pointers_and_the_window_systems_echo_of_the_mouse_is_dropped()
    {
        var t = new PointerTracker();
        var mouse = new Vector2(20, 20);

        // The touch with id 0 lies exactly on the pressed mouse and yields no pointer; id 3
        // becomes pointer 4, which keeps 0 for the mouse.
        var both = Sample(t, mouse, true, new TouchPoint(0, mouse), new TouchPoint(3, new Vector2(50, 10)));
        // With no touches passed, pointer 4 is still reported once, released at its last position
        // and ahead of the held mouse.
        var lifted = Sample(t, mouse, true);

        Assert.Equal(new[]
        {
            new RawPointer(0, new Vector2(20, 80), true),
            new RawPointer(4, new Vector2(50, 90), true),
        }, both.Pointers);
        Assert.Equal(new[]
        {
            new RawPointer(4, new Vector2(50, 90), false),
            new RawPointer(0, new Vector2(20, 80), true),
        }, lifted.Pointers);
    }

    [Fact]
    public void Through_the_engine_a_click_is_a_began_then_an_ended_touch_at_the_release_point()
    {
        using var host = new HeadlessHost();
        var t = new PointerTracker();
        var phases = new List<(TouchPhase, Vector2)>();
        foreach (var (pos, down) in new[] { (new Vector2(5, 10), true), (new Vector2(6, 12), false) })
        {
            host.Runtime.Frame(1 / 60.0, Sample(t, pos, down));
            phases.AddRange(host.Runtime.Input.Touches.Select(x => (x.Phase, x.Position)));
        }

        Assert.Equal(new[] { (TouchPhase.Began, new Vector2(5, 90)), (TouchPhase.Ended, new Vector2(6, 88)) }, phases);
    }

    [Fact]
    public void Every_engine_key_is_read_from_its_own_window_keys()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        // Distinct yields keys as first met, so the pairs must cover the whole enum and follow its
        // order.
        Assert.Equal(keys, KeyMap.Pairs.Select(p => p.Key).Distinct());
        // A window key listed under two engine keys would make the distinct count the smaller one.
        Assert.Equal(KeyMap.Pairs.Count, KeyMap.Pairs.Select(p => p.Raylib).Distinct().Count());
        Assert.Contains((Key.Q, Raylib_cs.KeyboardKey.Q), KeyMap.Pairs);
        // Either shift key holds the one engine key.
        Assert.Contains((Key.Shift, Raylib_cs.KeyboardKey.LeftShift), KeyMap.Pairs);
        Assert.Contains((Key.Shift, Raylib_cs.KeyboardKey.RightShift), KeyMap.Pairs);
    }
}
