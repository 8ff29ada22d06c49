/*
 * Creates paints and draws the figures that the art classes combine. Fill and Stroke hand a new
 * paint to the caller, who must dispose it, while the drawing methods only borrow the paint they
 * are given. Coordinates are the canvas's current ones, so a rotation or shift set by the caller
 * applies to these figures too, and y grows downwards.
 */
using SkiaSharp;

namespace HouseAdServer.Art;

/// <summary>Small drawing helpers the heroes and backdrops share.</summary>
internal static class Shapes
{
    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps add half the width beyond each end of an open line, so lines come out longer than
    /// their coordinates say.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>Draws a path built with <paramref name="builder"/>; the builder is used up.</summary>
    public static void DrawPath(this SKCanvas canvas, SKPathBuilder builder, SKPaint paint)
    {
        // The detached SKPath selects the canvas's own DrawPath in the next line, not this
        // extension again. The caller still disposes the builder.
        using var path = builder.Detach();
        canvas.DrawPath(path, paint);
    }

    public static void VerticalGradient(SKCanvas canvas, SKRect area, SKColor top, SKColor bottom)
    {
        // Both points share one x, so the colour changes only with height, from the area's own top
        // to its bottom.
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(area.Left, area.Top), new SKPoint(area.Left, area.Bottom), [top, bottom], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawRect(area, paint);
    }

    /// <summary>Two eyes with a shine and a smile, centred on (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static void Face(SKCanvas canvas, float x, float y, float size)
    {
        using var dark = Fill(new SKColor(0x3A, 0x2A, 0x2A));
        using var shine = Fill(SKColors.White);
        foreach (var side in new[] { -1f, 1f })
        {
            // The shine is shifted the same way in both eyes, not mirrored, so the light seems to
            // come from the upper right.
            var ex = x + side * size * 0.22f;
            canvas.DrawCircle(ex, y - size * 0.08f, size * 0.09f, dark);
            canvas.DrawCircle(ex + size * 0.03f, y - size * 0.11f, size * 0.03f, shine);
        }
        using var cheek = Fill(new SKColor(0xFF, 0x7A, 0x8A, 0x90));
        canvas.DrawCircle(x - size * 0.34f, y + size * 0.08f, size * 0.07f, cheek);
        canvas.DrawCircle(x + size * 0.34f, y + size * 0.08f, size * 0.07f, cheek);
        using var smile = Stroke(new SKColor(0x3A, 0x2A, 0x2A), size * 0.05f);
        // Sweeps clockwise from 20 to 160 degrees through 90, which is the bottom of the oval, and
        // so curves as a smile.
        canvas.DrawArc(new SKRect(x - size * 0.16f, y - size * 0.02f, x + size * 0.16f, y + size * 0.2f), 20, 140, false, smile);
    }

    /// <summary>A five-pointed star centred on (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static void Star(SKCanvas canvas, float x, float y, float radius, SKPaint paint)
    {
        using var path = new SKPathBuilder();
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? radius : radius * 0.45f;
            // Starts straight up and steps 36 degrees: even corners are the points, odd ones the
            // notches at 0.45 of the radius.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var p = new SKPoint(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        canvas.DrawPath(path, paint);
    }

    /// <summary>A fluffy cloud of three circles on a flat base.</summary>
    public static void Cloud(SKCanvas canvas, float x, float y, float size, SKPaint paint)
    {
        // The four shapes overlap and are painted one by one, so a translucent paint would show
        // the overlaps.
        canvas.DrawCircle(x - size * 0.3f, y, size * 0.25f, paint);
        canvas.DrawCircle(x, y - size * 0.12f, size * 0.33f, paint);
        canvas.DrawCircle(x + size * 0.32f, y, size * 0.22f, paint);
        canvas.DrawRoundRect(new SKRect(x - size * 0.55f, y - size * 0.05f, x + size * 0.55f, y + size * 0.22f), size * 0.11f, size * 0.11f, paint);
    }
}
