using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Walks the canvases of the loaded scenes: draws them in order (canvas sorting order, then hierarchy)
/// and finds the topmost element under a screen point with the same walk in reverse.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime runtime;

    internal UiSystem(Runtime runtime) { this.runtime = runtime; }

    /// <summary>Root canvases of the persistent and the active scene, in drawing order.</summary>
    public List<Canvas> RootCanvases() => new(SortedRootCanvases());

    private readonly List<(Canvas Canvas, int Order)> canvasBuffer = new();
    /// <summary>
    /// Built with a null renderer, so Reset must run before either context is used.
    /// </summary>
    private readonly UiRenderContext drawContext = new(null!, 1, default);
    private readonly UiRenderContext hitContext = new(null!, 1, default);
    private readonly List<Canvas> sortedBuffer = new();

    // Sorting order first, then the order met in the walk; the same buffers serve every frame.
    private static readonly Comparison<(Canvas Canvas, int Order)> DrawOrder = (a, b) =>
        a.Canvas.sortingOrder != b.Canvas.sortingOrder ? a.Canvas.sortingOrder.CompareTo(b.Canvas.sortingOrder) : a.Order.CompareTo(b.Order);

    /// <summary>The root canvases in drawing order, in a list the next walk reuses.</summary>
    internal List<Canvas> SortedCanvases() => SortedRootCanvases();

    /// <summary>
    /// Returns the shared buffer itself, which the next call overwrites; a caller that keeps the
    /// result needs a copy, as RootCanvases makes.
    /// </summary>
    private List<Canvas> SortedRootCanvases()
    {
        var list = canvasBuffer;
        list.Clear();
        int order = 0;
        // Index loops: enumerating through the read-only list interface would box an enumerator per list per frame.
        var roots = runtime.Scenes.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], list, ref order);
        // The counter runs on from the active scene, so at equal sorting order persistent canvases
        // land on top. Active canvases sorted 0 and 5 plus a persistent one sorted 0 draw as first
        // active, persistent, second active.
        roots = runtime.Scenes.PersistentScene.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], list, ref order);
        // List.Sort is not stable, so ties keep their walk order only through the Order number.
        list.Sort(DrawOrder);
        sortedBuffer.Clear();
        foreach (var (canvas, _) in list) sortedBuffer.Add(canvas);
        list.Clear();
        return sortedBuffer;

        static void Collect(SceneObject o, List<(Canvas, int)> into, ref int order)
        {
            if (!o.ActiveInHierarchy) return;
            var canvas = o.GetComponent<Canvas>();
            // The walk ends at an enabled canvas, so one nested below it is drawn as part of it,
            // not listed as a root. A disabled canvas does not end the walk.
            if (canvas != null && canvas.Enabled) { into.Add((canvas, order++)); return; }
            var children = o.Transform.Children;
            for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, into, ref order);
        }
    }

    internal void Draw(IRenderer renderer)
    {
        var screen = runtime.Screen;
        var center = new Vector2(screen.Width / 2f, screen.Height / 2f);
        foreach (var canvas in SortedRootCanvases())
        {
            canvas.SyncRootRect();
            var ctx = drawContext.Reset(renderer, canvas.ScaleFactor, center);
            DrawNode(canvas.SceneObject, ctx);
        }
        // The keyboard's ring goes over everything, so nothing can hide the element it marks.
        runtime.Events.Keyboard.Draw(renderer);
    }

    private static void DrawNode(SceneObject o, UiRenderContext ctx)
    {
        if (!o.ActiveInHierarchy) return;
        // Siblings share the context, so both values are saved here and put back once the subtree
        // is done.
        float alpha = ctx.Alpha;
        var clip = ctx.Clip;
        var group = o.GetComponent<CanvasGroup>();
        // Nested groups multiply: 0.5 inside 0.5 draws at 0.25.
        if (group != null && group.Enabled) ctx.Alpha *= group.alpha;
        // Skips the whole subtree; only alpha needs restoring, as the clip is still unchanged.
        if (ctx.Alpha <= 0f) { ctx.Alpha = alpha; return; }
        // Drawing never changes the hierarchy, so the walk reads the lists as they are.
        if (o.GetComponent<RectMask>() is { Enabled: true } && o.RectTransform is { } rt)
            ctx.Clip = Intersect(ctx.Clip, ScreenBounds(rt, ctx));
        var components = o.Components;
        // Own graphics go before the children, so children cover their parent.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled) g.Render(ctx);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i].SceneObject, ctx);
        ctx.Alpha = alpha;
        ctx.Clip = clip;
    }

    /// <summary>The topmost touchable graphic under a screen point, or nothing.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var screen = runtime.Screen;
        var center = new Vector2(screen.Width / 2f, screen.Height / 2f);
        var canvases = SortedRootCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            canvas.SyncRootRect();
            // Undoes WorldToScreen: on an 800 by 600 screen at scale 2, point (500, 300) becomes
            // (50, 0).
            var point = (screenPoint - center) / canvas.ScaleFactor;
            var ctx = hitContext.Reset(runtime.Renderer, canvas.ScaleFactor, center);
            var hit = HitNode(canvas.SceneObject, point, screenPoint, ctx);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Graphic? HitNode(SceneObject o, Vector2 canvasPoint, Vector2 screenPoint, UiRenderContext ctx)
    {
        if (!o.ActiveInHierarchy) return null;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.blocksRaycasts) return null;
        // A point outside the mask rules out the whole subtree, and testing each mask on the way
        // down replaces intersecting clips.
        if (o.GetComponent<RectMask>() is { Enabled: true } && o.RectTransform is { } rt && !ScreenBounds(rt, ctx).Contains(screenPoint))
            return null;
        var children = o.Transform.Children;
        // Children come before own components, both last to first, because what was drawn last
        // lies on top.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i].SceneObject, canvasPoint, screenPoint, ctx);
            if (hit != null) return hit;
        }
        var components = o.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is not Graphic { IsAlive: true } g) continue;
            if (!g.raycastTarget || !g.IsActiveAndEnabled || o.RectTransform == null) continue;
            // The inverse world matrix brings the point into the element's own space, where
            // HitTest expects it.
            var local = Vector3.Transform(new Vector3(canvasPoint, 0), Transform.Invert(o.Transform.WorldMatrix));
            if (g.HitTest(new Vector2(local.X, local.Y))) return g;
        }
        return null;
    }

    private static Rect ScreenBounds(RectTransform rt, UiRenderContext ctx)
    {
        var corners = rt.GetWorldCorners();
        // Corners are passed as 0, 3, 2, 1, and the result is the enclosing upright rectangle, so
        // a rotated mask clips to its bounding box.
        var q = new Quad(ctx.WorldToScreen(corners[0]), ctx.WorldToScreen(corners[3]), ctx.WorldToScreen(corners[2]), ctx.WorldToScreen(corners[1]));
        return q.Bounds;
    }

    /// <summary>
    /// A null clip means unclipped, so the first mask's bounds are taken whole.
    /// </summary>
    private static Rect? Intersect(Rect? a, Rect b) => a is { } r ? r.Intersect(b) : b;
}
