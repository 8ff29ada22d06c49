using System.Numerics;

namespace Engine;

/// <summary>Four screen-pixel corners (origin bottom-left, y up): bottom-left, bottom-right, top-right, top-left.</summary>
public readonly record struct Quad(Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft)
{
    public Rect Bounds
    {
        get
        {
            float x0 = MathF.Min(MathF.Min(BottomLeft.X, BottomRight.X), MathF.Min(TopRight.X, TopLeft.X));
            float x1 = MathF.Max(MathF.Max(BottomLeft.X, BottomRight.X), MathF.Max(TopRight.X, TopLeft.X));
            float y0 = MathF.Min(MathF.Min(BottomLeft.Y, BottomRight.Y), MathF.Min(TopRight.Y, TopLeft.Y));
            float y1 = MathF.Max(MathF.Max(BottomLeft.Y, BottomRight.Y), MathF.Max(TopRight.Y, TopLeft.Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }
}

/// <summary>
/// One textured quad to draw. <see cref="Source"/> is in texture pixels (y from the top row);
/// <see cref="Clip"/>, when set, is a screen rectangle outside which nothing is drawn.
/// </summary>
public readonly record struct DrawCommand(Texture Texture, Rect Source, Quad Dest, Color Tint, Rect? Clip, SceneObject? Owner);

/// <summary>A drawing backend: takes a frame's commands in painting order.</summary>
public interface IRenderer
{
    Color ClearColor { get; set; }
    void BeginFrame(int width, int height);
    void Draw(in DrawCommand command);
    void EndFrame();
}

/// <summary>Draws nothing; keeps the last frame's commands so tests can ask what is visible.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    // Two lists take turns so that recording a frame allocates nothing once they have grown.
    private List<DrawCommand> building = new();
    private List<DrawCommand> shown = new();

    public Color ClearColor { get; set; } = Color.black;
    public IReadOnlyList<DrawCommand> LastFrame => shown;
    public int Width { get; private set; }
    public int Height { get; private set; }

    public void BeginFrame(int width, int height)
    {
        Width = width;
        Height = height;
        building.Clear();
    }

    public void Draw(in DrawCommand command) => building.Add(command);

    public void EndFrame() => (shown, building) = (building, shown);

    /// <summary>Whether anything owned by <paramref name="owner"/> (or its subtree) was drawn last frame.</summary>
    public bool WasDrawn(SceneObject owner) =>
        LastFrame.Any(c => c.Owner != null && IsWithin(c.Owner, owner));

    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }
}
