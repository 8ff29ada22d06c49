using System.Numerics;

namespace Engine;

/// <summary>A region of a texture with a pivot and optional nine-slice borders (left, bottom, right, top, in pixels).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string name = "", float pixelsPerUnit = 1f)
        : this(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), name, pixelsPerUnit) { }

    public Sprite(Texture texture, Rect rect, Vector2 pivot, string name = "", float pixelsPerUnit = 1f)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Name = name;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture Texture { get; }
    /// <summary>The region in texture pixels, y measured from the top row.</summary>
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public string Name { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Alpha at a normalised point of the sprite (u right, v up).</summary>
    public float AlphaAt(float u, float v)
    {
        int x = (int)(Rect.X + Math.Clamp(u, 0, 0.9999f) * Rect.Width);
        int y = (int)(Rect.Y + (1 - Math.Clamp(v, 0.0001f, 1f)) * Rect.Height);
        return Texture.GetAlpha(Math.Clamp(x, 0, Texture.Width - 1), Math.Clamp(y, 0, Texture.Height - 1));
    }

    public override string ToString() => $"Sprite {Name}";
}

/// <summary>An axis-aligned rectangle.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public Rect Intersect(Rect o)
    {
        float x0 = Math.Max(XMin, o.XMin), y0 = Math.Max(YMin, o.YMin);
        float x1 = Math.Min(XMax, o.XMax), y1 = Math.Min(YMax, o.YMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }
}
