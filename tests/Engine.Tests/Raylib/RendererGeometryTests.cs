/*
 * Checks the arithmetic between engine coordinates, with the origin at the bottom left, and window
 * pixels, with the origin at the top left. Command and Box build the input for QuadMapper.TryMap,
 * which fills a caller's array of four corners and returns false for what cannot be drawn.
 * ScissorBox and ColorBytes are checked by value, and none of it needs a window.
 */
using System.Numerics;
using Engine.RaylibHost;

namespace Engine.Tests.Raylib;

public class RendererGeometryTests
{
    private static readonly Texture Tex = new(8, 4);

    private static DrawCommand Command(Quad dest, Rect source) => new(Tex, source, dest, Color.white, null, null);

    /// <summary>
    /// Corners go in counter-clockwise from the bottom left when x0 &lt; x1 and y0 &lt; y1;
    /// swapping x0 and x1 mirrors the quad.
    /// </summary>
    private static Quad Box(float x0, float y0, float x1, float y1) =>
        new(new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1));

    [Fact]
    public void Corners_flip_to_the_top_left_origin_and_take_the_source_rows_from_the_top()
    {
        var corners = new QuadVertex[4];
        // With a height of 100, y 40 maps to 60 and y 20 to 80. On the 8x4 texture, u runs from
        // 2/8 to 6/8 and v from 0.25 to 0.75.
        var ok = QuadMapper.TryMap(Command(Box(10, 20, 50, 40), new Rect(2, 1, 4, 2)), 100, corners);

        Assert.True(ok);
        Assert.Equal(new[]
        {
            new QuadVertex(10, 60, 0.25f, 0.25f), // top-left: highest on screen, first source row
            new QuadVertex(10, 80, 0.25f, 0.75f),
            new QuadVertex(50, 80, 0.75f, 0.75f),
            new QuadVertex(50, 60, 0.75f, 0.25f),
        }, corners);
    }

    [Fact]
    public void A_mirrored_quad_keeps_each_corner_with_its_own_texture_coordinate()
    {
        var corners = new QuadVertex[4];
        QuadMapper.TryMap(Command(Box(50, 20, 10, 40), new Rect(0, 0, 8, 4)), 100, corners);

        Assert.Equal(new QuadVertex(50, 60, 0, 0), corners[0]);
        Assert.Equal(new QuadVertex(10, 60, 1, 0), corners[3]);
    }

    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(0, float.PositiveInfinity)]
    public void Commands_with_coordinates_that_are_not_numbers_are_not_drawn(float x, float y)
    {
        // One bad corner is enough to refuse the whole quad.
        var dest = Box(0, 0, 10, 10) with { TopRight = new Vector2(x, y) };
        Assert.False(QuadMapper.TryMap(Command(dest, new Rect(0, 0, 8, 4)), 100, new QuadVertex[4]));
        Assert.False(QuadMapper.TryMap(new DrawCommand(null!, default, dest, Color.white, null, null), 100, new QuadVertex[4]));
    }

    [Theory]
    [InlineData(10, 20, 30, 40, "10,40 30x40")]                  // bottom-left origin becomes top-left
    [InlineData(10.4f, 19.6f, 30.2f, 40, "10,40 31x40")]         // edges round to the nearest pixel
    [InlineData(-50, -50, 100, 1000, "0,0 50x100")]              // kept on the screen
    [InlineData(0, 0, float.PositiveInfinity, float.PositiveInfinity, "0,0 200x100")]
    [InlineData(300, 10, 20, 20, "none")]                        // entirely off screen
    [InlineData(10, 10, 0, 20, "none")]                          // empty
    [InlineData(float.NaN, 10, 20, 20, "none")]
    public void Clip_rectangles_become_whole_window_pixels(float x, float y, float w, float h, string expected)
    {
        // For the second case the edges are rounded, not the size: 10.4 and 40.6 become 10 and 41,
        // giving width 31, while 100 - 59.6 and 100 - 19.6 become 40 and 80.
        var box = ScissorBox.FromClip(new Rect(x, y, w, h), 200, 100);
        Assert.Equal(expected, box is { } b ? $"{b.X},{b.Y} {b.Width}x{b.Height}" : "none");
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped and NaN counts as 0; 0.5 * 255 = 127.5 rounds up to 128.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(-2f, 0)]
    [InlineData(7f, 255)]
    [InlineData(float.NaN, 0)]
    public void Tint_channels_become_bytes(float channel, byte expected) => Assert.Equal(expected, ColorBytes.Channel(channel));
}
