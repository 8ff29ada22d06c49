/*
 * Checks which part of the screen FrameDamage reports as changed between one list of draw commands
 * and the next. Each test feeds whole frames through Begin, Add and End, and a null result means
 * there is nothing to redraw. The FrameDamage object remembers the previous frame, so the order of
 * the Frame calls matters.
 */
using System.Numerics;

namespace Engine.Tests.Drawing;

public class FrameDamageTests
{
    private static readonly Texture A = new(4, 4, name: "a"), B = new(4, 4, name: "b");

    private static DrawCommand Quad(Texture t, float x, float y, float size = 10, Color? tint = null, Rect? clip = null) =>
        new(t, new Rect(0, 0, 4, 4), new Engine.Quad(new Vector2(x, y), new Vector2(x + size, y), new Vector2(x + size, y + size), new Vector2(x, y + size)),
            tint ?? Color.white, clip, null);

    private static Rect? Frame(FrameDamage d, params DrawCommand[] commands)
    {
        d.Begin(200, 100, Color.black);
        foreach (var c in commands) d.Add(c);
        return d.End();
    }

    [Fact]
    public void The_first_frame_is_all_new_and_the_same_frame_again_changes_nothing()
    {
        var d = new FrameDamage();
        Assert.Equal(new Rect(0, 0, 200, 100), Frame(d, Quad(A, 10, 10), Quad(B, 50, 50)));
        Assert.Null(Frame(d, Quad(A, 10, 10), Quad(B, 50, 50)));
        Assert.Equal(2, d.ShownCount);
    }

    /// <summary>
    /// The first frame has A at 10..20 and B at 50..60. Expected areas are one pixel larger on each
    /// side: B moved to x 60..70 gives 49..71, old and new place together. A quad added in the
    /// middle marks its own place but not B's, although B comes later in the list.
    /// </summary>
    public static TheoryData<string, DrawCommand[], Rect?> Changes => new()
    {
        { "moved: old and new place", new[] { Quad(A, 10, 10), Quad(B, 60, 50) }, Rect.MinMax(49, 49, 71, 61) },
        { "tinted", new[] { Quad(A, 10, 10), Quad(B, 50, 50, tint: Color.red) }, Rect.MinMax(49, 49, 61, 61) },
        { "added in the middle", new[] { Quad(A, 10, 10), Quad(A, 100, 20), Quad(B, 50, 50) }, Rect.MinMax(99, 19, 111, 31) },
        { "removed", new[] { Quad(B, 50, 50) }, Rect.MinMax(9, 9, 21, 21) },
        { "clipped away", new[] { Quad(A, 10, 10), Quad(B, 50, 50, clip: new Rect(0, 0, 55, 55)) }, Rect.MinMax(49, 49, 61, 61) },
        { "off screen", new[] { Quad(A, 10, 10), Quad(B, 50, 50), Quad(A, 500, 500) }, null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_marks_only_where_the_element_was_and_is(string what, DrawCommand[] next, Rect? expected)
    {
        var d = new FrameDamage();
        // The first frame is reported as all new, so its result is ignored; it just sets what the
        // next one is compared with.
        Frame(d, Quad(A, 10, 10), Quad(B, 50, 50));
        Assert.True(expected == Frame(d, next), what);
    }

    [Fact]
    public void New_pixels_in_a_texture_mark_where_it_is_drawn_and_invalidation_marks_all()
    {
        var d = new FrameDamage();
        var live = new Texture(4, 4, name: "live");
        Frame(d, Quad(A, 10, 10), Quad(live, 50, 50));
        // One changed pixel marks the whole quad that shows the texture, not the matching part of
        // it.
        live.MarkDirty(0, 0, 1, 1);
        Assert.Equal(Rect.MinMax(49, 49, 61, 61), Frame(d, Quad(A, 10, 10), Quad(live, 50, 50)));
        d.InvalidateAll();
        Assert.Equal(new Rect(0, 0, 200, 100), Frame(d, Quad(A, 10, 10), Quad(live, 50, 50)));
        // A new width marks the full new area, even with no commands added.
        d.Begin(300, 100, Color.black);
        Assert.Equal(new Rect(0, 0, 300, 100), d.End());
    }
}
