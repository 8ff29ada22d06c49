using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The keyboard focus ring: a thick rounded ring in three bands, dark, bright yellow and dark, so that it stands out on
/// light and dark art alike. It is drawn as nine slices of one small texture, so its corners and thickness stay the
/// same around a rectangle of any size.
/// </summary>
public static class FocusRing
{
    /// <summary>Corner radius in canvas units; the ring is half as thick.</summary>
    public const float Radius = 40f;

    /// <summary>Canvas units between the element's rectangle and the inside of the ring.</summary>
    public const float Gap = 4f;

    public static readonly Color Dark = new(0.08f, 0.08f, 0.16f, 1f);
    public static readonly Color Bright = new(1f, 0.84f, 0.04f, 1f);

    // Texture corners of Corner pixels around a two-pixel middle that stretches; the band is Corner / 2 thick.
    private const int Corner = 64;
    private const int Size = Corner * 2 + 2;
    private const float Band = Corner / 2f;
    private const float Edge = 6f;

    private static Texture? texture;

    /// <summary>The ring's texture, made once (its pixels never change).</summary>
    public static Texture Texture => texture ??= Make();

    /// <summary>
    /// The ring around <paramref name="element"/> (screen pixels) at <paramref name="scale"/> screen pixels per canvas
    /// unit, kept within <paramref name="screen"/> so that an element larger than the screen still shows its ring.
    /// </summary>
    public static Rect Around(Rect element, float scale, Rect screen)
    {
        float grow = (Gap + Radius / 2) * scale;
        var r = Rect.MinMax(element.XMin - grow, element.YMin - grow, element.XMax + grow, element.YMax + grow);
        return r.Intersect(screen);
    }

    /// <summary>Draws the ring filling <paramref name="ring"/> with corners of <paramref name="radius"/> screen pixels.</summary>
    public static void Draw(IRenderer renderer, Rect ring, float radius, Rect? clip, SceneObject owner)
    {
        radius = MathF.Min(radius, MathF.Min(ring.Width, ring.Height) / 2);
        if (radius <= 0) return;
        Span<float> xs = stackalloc float[] { ring.XMin, ring.XMin + radius, ring.XMax - radius, ring.XMax };
        Span<float> ys = stackalloc float[] { ring.YMin, ring.YMin + radius, ring.YMax - radius, ring.YMax };
        Span<float> us = stackalloc float[] { 0, Corner, Corner + 2, Size };
        var tex = Texture;
        for (int yi = 0; yi < 3; yi++)
        for (int xi = 0; xi < 3; xi++)
        {
            if (xi == 1 && yi == 1) continue;
            var dest = Rect.MinMax(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]);
            if (dest.Width <= 0 || dest.Height <= 0) continue;
            // Texture rows run top-down and screen rows bottom-up: the bottom slices come from the texture's last rows.
            var src = Rect.MinMax(us[xi], us[2 - yi], us[xi + 1], us[3 - yi]);
            var quad = new Quad(new Vector2(dest.XMin, dest.YMin), new Vector2(dest.XMax, dest.YMin),
                new Vector2(dest.XMax, dest.YMax), new Vector2(dest.XMin, dest.YMax));
            renderer.Draw(new DrawCommand(tex, src, quad, Color.white, clip, owner));
        }
    }

    private static Texture Make()
    {
        var pixels = new byte[Size * Size * 4];
        float half = Size / 2f, inner = half - Corner;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Depth inside the outer edge of a rounded square, from its signed distance.
            float qx = MathF.Abs(x + 0.5f - half) - inner, qy = MathF.Abs(y + 0.5f - half) - inner;
            float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - Corner;
            float depth = -outside;
            float alpha = Coverage(depth) * Coverage(Band - depth);
            float bright = Coverage(depth - Edge) * Coverage(Band - Edge - depth);
            // Clear pixels keep the dark color, so that smoothing at the edges never lightens them.
            var c = Color.Lerp(Dark, Bright, bright);
            int i = (y * Size + x) * 4;
            pixels[i] = (byte)(c.r * 255 + 0.5f);
            pixels[i + 1] = (byte)(c.g * 255 + 0.5f);
            pixels[i + 2] = (byte)(c.b * 255 + 0.5f);
            pixels[i + 3] = (byte)(alpha * 255 + 0.5f);
        }
        return new Texture(Size, Size, pixels, "focus ring");
    }

    private static float Coverage(float d) => Math.Clamp(d + 0.5f, 0f, 1f);
}
