namespace Engine.RaylibHost;

/// <summary>Engine colors (float channels) as Raylib's byte colors.</summary>
internal static class ColorBytes
{
    public static Raylib_cs.Color ToRaylib(Color c) => new(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));

    /// <summary>0..1 to 0..255, rounded; anything that is not a number counts as 0.</summary>
    public static byte Channel(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
