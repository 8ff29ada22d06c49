/*
 * Turns live, enabled sprite renderers into textured quads for the drawing backend. DrawAll
 * gathers them from the runtime's component list, sorts them, then has each one's Render project
 * its corners through the main camera; without a camera nothing is drawn.
 */
using System.Numerics;

namespace Engine;

/// <summary>Draws a sprite in world space (under the canvases), ordered by sorting order, then by hierarchy.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    public int sortingOrder;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public Color Color { get => color; set => color = value; }

    internal void Render(IRenderer renderer, Camera camera)
    {
        // Asking IsReady also starts making a deferred texture, so a skipped sprite can appear in
        // a later frame.
        if (sprite == null || color.a <= 0 || !sprite.Texture.IsReady) return;
        var size = sprite.Size;
        // Places the pivot at the local origin: size 100x50 with pivot (0.5, 0.5) spans (-50, -25)
        // to (50, 25).
        var min = -sprite.Pivot * size;
        var max = min + size;
        var m = Transform.WorldMatrix;
        Vector2 P(float x, float y) => camera.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, 0), m));
        var quad = new Quad(P(min.X, min.Y), P(max.X, min.Y), P(max.X, max.Y), P(min.X, max.Y));
        renderer.Draw(new DrawCommand(sprite.Texture, sprite.Rect, quad, color, null, SceneObject));
    }

    /// <summary>
    /// Created on first use because a thread-static initializer would run on one thread only.
    /// </summary>
    [ThreadStatic] private static List<(SpriteRenderer, int)>? buffer;

    /// <summary>
    /// List.Sort is unstable, so the index keeps equal orders from swapping between frames.
    /// </summary>
    private static readonly Comparison<(SpriteRenderer S, int Index)> BySortingOrder = (a, b) =>
        a.S.sortingOrder != b.S.sortingOrder ? a.S.sortingOrder.CompareTo(b.S.sortingOrder) : a.Index.CompareTo(b.Index);

    /// <summary>Draws every live sprite renderer of the loaded scenes through the main camera.</summary>
    internal static void DrawAll(Runtime runtime, IRenderer renderer)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var all = buffer ??= new List<(SpriteRenderer, int)>();
        all.Clear();
        var components = runtime.AllComponents;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is SpriteRenderer { IsAlive: true, IsActiveAndEnabled: true } s) all.Add((s, i));
        if (all.Count == 0) return;
        // Creation order breaks ties among equal sorting orders.
        all.Sort(BySortingOrder);
        foreach (var (s, _) in all) s.Render(renderer, camera);
        // Keeps the reused buffer from holding renderers alive between frames.
        all.Clear();
    }
}
