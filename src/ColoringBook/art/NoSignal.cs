/*
 * Paints a fixed 256 by 256 image with Skia and wraps it as an engine sprite. Make runs on the
 * first read of the Sprite property, and the lazy field hands the same sprite to later readers.
 * Shapes are painted back to front, so the order of the draw calls decides what covers what.
 */
using Engine;
using SkiaSharp;

namespace ColoringBook.Art;

/// <summary>The "no connection" picture drawn in code: three signal arcs and a dot, crossed out by a red bar.</summary>
public static class NoSignal
{
    private static readonly Lazy<Sprite> sprite = new(Make);

    public static Sprite Sprite => sprite.Value;

    private const int Size = 256;

    private static Sprite Make()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var disc = new SKPaint { Color = SKColor.Parse("#FFF6E5"), IsAntialias = true };
            canvas.DrawCircle(Size / 2f, Size / 2f, Size / 2f - 6, disc);
            using var ink = Stroke("#3D8BF0", 20);
            // The arcs and the dot share this centre, (128, 179.2), set below the middle because
            // the arcs open upwards: the largest, of radius 102, peaks at y = 77.2.
            float cx = Size / 2f, cy = Size * 0.70f;
            for (int i = 1; i <= 3; i++)
            {
                float r = 34f * i;
                // Skia measures angles clockwise from the right, so 225 plus a 90 degree sweep is
                // centred on 270, straight up.
                canvas.DrawArc(new SKRect(cx - r, cy - r, cx + r, cy + r), 225, 90, false, ink);
            }
            using var dot = new SKPaint { Color = SKColor.Parse("#3D8BF0"), IsAntialias = true };
            canvas.DrawCircle(cx, cy, 14, dot);
            // Same line as the bar but 12 wider, so 6 pixels of dark edge show on each side; it
            // must be drawn first.
            using var outline = Stroke("#2B2233", 34);
            canvas.DrawLine(50, 50, Size - 50, Size - 50, outline);
            using var bar = Stroke("#F0524F", 22);
            canvas.DrawLine(50, 50, Size - 50, Size - 50, bar);
        }
        return new Sprite(Texture.FromBitmap(bitmap, "no-signal"), "no-signal");
    }

    private static SKPaint Stroke(string color, float width) =>
        new() { Color = SKColor.Parse(color), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };
}
