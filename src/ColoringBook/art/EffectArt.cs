/*
 * Draws two white particle sprites on first use and keeps them for later reads. Each Lazy field
 * passes a path builder to Make, which asks it for an outline at the shared pixel size, then
 * paints a soft glow and a solid fill into a bitmap that becomes the sprite's texture.
 */
using Engine;
using SkiaSharp;

namespace ColoringBook.Art;

/// <summary>White particle shapes drawn in code (tinted per particle): a five-pointed star and a heart.</summary>
public static class EffectArt
{
    /// <summary>
    /// Lazy runs Make once, even with concurrent first reads; if it throws, later reads rethrow
    /// that exception.
    /// </summary>
    private static readonly Lazy<Sprite> star = new(() => Make("star", StarPath));
    private static readonly Lazy<Sprite> heart = new(() => Make("heart", HeartPath));

    public static Sprite Star => star.Value;
    public static Sprite Heart => heart.Value;

    private const int Size = 96;

    private static Sprite Make(string name, Func<float, SKPath> shape)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var path = shape(Size);
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            using var glow = new SKPaint { Color = SKColors.White.WithAlpha(90), IsAntialias = true, MaskFilter = blur };
            // The glow goes down first so the opaque fill covers its middle, leaving only a faint
            // halo outside the edge.
            canvas.DrawPath(path, glow);
            using var fill = new SKPaint { Color = SKColors.White, IsAntialias = true };
            canvas.DrawPath(path, fill);
        }
        return new Sprite(Texture.FromBitmap(bitmap, "effect-" + name), "effect-" + name);
    }

    private static SKPath StarPath(float size)
    {
        using var path = new SKPathBuilder();
        float c = size / 2, outer = size * 0.44f, inner = outer * 0.48f;
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Starts at -90 degrees, which is up because y grows downward, and steps 36 degrees.
            // At size 96 the first tip lands at (48, 5.76).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            var p = new SKPoint(c + r * MathF.Cos(a), c + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path.Detach();
    }

    private static SKPath HeartPath(float size)
    {
        using var path = new SKPathBuilder();
        // Coordinates below are on a 100-unit grid, so at size 96 the bottom tip (50, 86) becomes
        // (48, 82.56).
        float s = size / 100f;
        path.MoveTo(50 * s, 86 * s);
        path.CubicTo(20 * s, 64 * s, 8 * s, 46 * s, 12 * s, 30 * s);
        path.CubicTo(16 * s, 14 * s, 40 * s, 10 * s, 50 * s, 28 * s);
        path.CubicTo(60 * s, 10 * s, 84 * s, 14 * s, 88 * s, 30 * s);
        path.CubicTo(92 * s, 46 * s, 80 * s, 64 * s, 50 * s, 86 * s);
        path.Close();
        return path.Detach();
    }
}
