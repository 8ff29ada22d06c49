using System.Numerics;

namespace Engine.UI;

/// <summary>State while one canvas is drawn: the canvas-to-screen mapping, group alpha and the clip rectangle.</summary>
public sealed class UiRenderContext
{
    private static Texture? white;

    internal UiRenderContext(IRenderer renderer, float scale, Vector2 screenCenter) => Reset(renderer, scale, screenCenter);

    /// <summary>Starts a canvas afresh; one context is reused for every canvas of every frame.</summary>
    internal UiRenderContext Reset(IRenderer renderer, float scale, Vector2 screenCenter)
    {
        Renderer = renderer;
        Scale = scale;
        ScreenCenter = screenCenter;
        Alpha = 1f;
        Clip = null;
        return this;
    }

    /// <summary>A 1x1 white texture for plain rectangles.</summary>
    public static Texture WhiteTexture => white ??= new Texture(1, 1, new byte[] { 255, 255, 255, 255 }, "white");

    public IRenderer Renderer { get; private set; } = null!;
    public float Scale { get; private set; }
    public Vector2 ScreenCenter { get; private set; }
    public float Alpha { get; internal set; } = 1f;
    public Rect? Clip { get; internal set; }

    public Vector2 WorldToScreen(Vector3 world) => ScreenCenter + new Vector2(world.X, world.Y) * Scale;

    /// <summary>Draws a local rectangle of an element through its world matrix.</summary>
    public void DrawRect(Texture texture, Rect source, Rect local, Matrix4x4 world, Color tint, SceneObject owner)
    {
        var q = new Quad(
            WorldToScreen(Vector3.Transform(new Vector3(local.XMin, local.YMin, 0), world)),
            WorldToScreen(Vector3.Transform(new Vector3(local.XMax, local.YMin, 0), world)),
            WorldToScreen(Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), world)),
            WorldToScreen(Vector3.Transform(new Vector3(local.XMin, local.YMax, 0), world)));
        tint.a *= Alpha;
        if (tint.a <= 0f || !texture.IsReady) return;
        if (Clip is { } clip)
        {
            var b = q.Bounds;
            if (b.XMax < clip.XMin || b.XMin > clip.XMax || b.YMax < clip.YMin || b.YMin > clip.YMax) return;
        }
        Renderer.Draw(new DrawCommand(texture, source, q, tint, Clip, owner));
    }
}
