using SkiaSharp;

namespace Engine;

/// <summary>Engine colors as Skia colors, for drawing with Skia.</summary>
public static class SkiaColor
{
    public static SKColor ToSkColor(this Color c) => new(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));

    private static byte Channel(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255);
}
