/*
 * Checks which area of the window FrameDamage reports for redrawing when one list of draw commands
 * follows another. A frame is Begin, then Add for each command in draw order, then End, which
 * gives null when nothing changed. A FrameDamage compares with the frame it saw before, so the
 * tests feed a baseline first and keep using the same instance.
 */
using System.Numerics;

namespace Engine.Tests.Drawing;

public class FrameDamageTests
{
    /// <summary>
    /// Shared by the tests, so their pixels stay untouched; a test that calls MarkDirty makes its
    /// own texture.
    /// </summary>
    private static readonly Texture A = new(4, 4, name: "a"), B = new(4, 4, name: "b");

    private static DrawCommand Quad(Texture t, float x, float y, float size = 10, Color? tint = null, Rect? clip = null) =>
        new(t, new Rect(0, 0, 4, 4), new Engine.Quad(new Vector2(x, y), new Vector2(x + size, y), new Vector2(x + size, y + size), new Vector2(x, y + size)),
            tint ?? Color.white, clip, null);

    /// <summary>
    /// Size and clear colour stay the same between calls, so a later full-window result cannot come
    /// from a resize.
    /// </summary>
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
    /// Each case follows a frame with A at 10 and B at 50, both 10 wide. Marked areas reach one
    /// pixel past the quads: B moving from x = 50 to 60 covers 50 to 70, so 49 to 71 is marked.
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
        Frame(d, Quad(A, 10, 10), Quad(B, 50, 50));
        Assert.True(expected == Frame(d, next), what);
    }

    [Fact]
    public void Changes_at_both_ends_of_the_list_leave_what_lies_between_unmarked()
    {
        // A region at the start of the list and a sparkle at its end change in one frame; the large picture drawn
        // between them, and the rows of small ones, are the same and stay unmarked.
        var d = new FrameDamage();
        // These squares are drawn both before and after the large picture, so equal commands occur
        // twice in one list. Marking any of them would stretch the area past y = 80.
        var rows = Enumerable.Range(0, 40).Select(i => Quad(A, 5 * i, 80, 4)).ToArray();
        DrawCommand[] Picture(float regionX, float? sparkleX) =>
            new[] { Quad(A, regionX, 10) }.Concat(rows).Append(Quad(B, 0, 0, 200)).Concat(rows)
                .Concat(sparkleX is { } x ? new[] { Quad(B, x, 40, 4) } : Array.Empty<DrawCommand>()).ToArray();
        Frame(d, Picture(10, null));
        Assert.Equal(Rect.MinMax(9, 9, 22, 21), Frame(d, Picture(11, null)));
        // The region covers x = 11 to 22 over both frames and the sparkle 146 to 150; one
        // rectangle spans both, with the margin 10 to 151.
        Assert.Equal(Rect.MinMax(10, 9, 151, 45), Frame(d, Picture(12, 146)));
        Assert.True(float.IsPositiveInfinity(d.LastMove), "a sparkle that appeared is no slow change");
        // The region's right edge at 22.5 rounds out to 23, and the margin makes it 24.
        Assert.Equal(Rect.MinMax(11, 9, 24, 21), Frame(d, Picture(12.5f, 146)));
        Assert.Equal(0.5f, d.LastMove, 3);
        Assert.Equal(0f, d.LastTintChange);
    }

    [Fact]
    public void A_tint_change_reports_its_size_and_new_pixels_count_as_no_slow_change()
    {
        var d = new FrameDamage();
        var live = new Texture(4, 4, name: "live");
        Frame(d, Quad(A, 10, 10), Quad(live, 50, 50));
        Frame(d, Quad(A, 10, 10, tint: new Color(1, 1, 1, 0.99f)), Quad(live, 50, 50));
        Assert.Equal((0f, 0.01f), (d.LastMove, MathF.Round(d.LastTintChange, 4)));
        live.MarkDirty(0, 0, 1, 1);
        Frame(d, Quad(A, 10, 10, tint: new Color(1, 1, 1, 0.99f)), Quad(live, 50, 50));
        Assert.True(float.IsPositiveInfinity(d.LastMove) && float.IsPositiveInfinity(d.LastTintChange));
        // The infinite values last for one frame: with no further new pixels, the move is back to
        // 0.
        Assert.Null(Frame(d, Quad(A, 10, 10, tint: new Color(1, 1, 1, 0.99f)), Quad(live, 50, 50)));
        Assert.Equal(0f, d.LastMove);
    }

    [Fact]
    public void New_pixels_in_a_texture_mark_where_it_is_drawn_and_invalidation_marks_all()
    {
        var d = new FrameDamage();
        var live = new Texture(4, 4, name: "live");
        Frame(d, Quad(A, 10, 10), Quad(live, 50, 50));
        live.MarkDirty(0, 0, 1, 1);
        Assert.Equal(Rect.MinMax(49, 49, 61, 61), Frame(d, Quad(A, 10, 10), Quad(live, 50, 50)));
        d.InvalidateAll();
        Assert.Equal(new Rect(0, 0, 200, 100), Frame(d, Quad(A, 10, 10), Quad(live, 50, 50)));
        d.Begin(300, 100, Color.black);
        Assert.Equal(new Rect(0, 0, 300, 100), d.End());
    }
}
