using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A screen canvas. Its units are reference-resolution pixels scaled to the window so that the
/// reference rectangle always fits; the canvas grows in the other direction (origin at the screen centre, y up).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = ScreenState.DefaultReferenceResolution;
    public int sortingOrder;

    /// <summary>
    /// The camera the canvas is shown with, as game code binds it (a scene's main camera). Canvases cover the
    /// screen in their own units whatever the camera, so this is the binding only, read by the code that keeps it.
    /// </summary>
    public Camera? worldCamera;

    /// <summary>
    /// Name of the sorting layer the game gives the canvas. All canvases share one stack above the world here,
    /// ordered by <see cref="sortingOrder"/>; the name is carried so that authored settings keep their value.
    /// </summary>
    public string sortingLayerName = "Default";

    /// <summary>Canvas units per screen pixel inverse: screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = Runtime.Current.Screen;
            return Math.Min(s.Width / referenceResolution.X, s.Height / referenceResolution.Y);
        }
    }

    /// <summary>The canvas size in canvas units for the current screen.</summary>
    public Vector2 Size
    {
        get
        {
            var s = Runtime.Current.Screen;
            float f = ScaleFactor;
            return new Vector2(s.Width / f, s.Height / f);
        }
    }

    /// <summary>Whether this canvas is the outermost one (not nested in another canvas).</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    /// <summary>Keeps the root rectangle equal to the screen; called before layout reads and drawing.</summary>
    internal void SyncRootRect()
    {
        if (!IsRootCanvas || SceneObject.RectTransform is not { } rt) return;
        rt.RootSize = Size;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        if (Transform.Parent == null) rt.AnchoredPosition = Vector2.Zero;
    }

    protected override void Awake() => SyncRootRect();

    /// <summary>Screen pixels (origin bottom-left) to canvas units of this canvas (origin at the centre).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => FromScreen(screen, ScaleFactor);

    public Vector2 CanvasToScreen(Vector2 canvas) => ToScreen(canvas, ScaleFactor);

    /// <summary>Screen pixels to world units for an object, through its nearest canvas (or the screen's scale).</summary>
    public static Vector2 ScreenToWorld(SceneObject o, Vector2 screen) => FromScreen(screen, ScaleFor(o));

    /// <summary>World units of an object to screen pixels, through its nearest canvas (or the screen's scale).</summary>
    public static Vector2 WorldToScreen(SceneObject o, Vector2 world) => ToScreen(world, ScaleFor(o));

    private static float ScaleFor(SceneObject o) =>
        o.GetComponentInParent<Canvas>()?.ScaleFactor ?? Runtime.Current.Screen.ScaleFactor;

    private static Vector2 ScreenCentre()
    {
        var s = Runtime.Current.Screen;
        return new Vector2(s.Width / 2f, s.Height / 2f);
    }

    private static Vector2 FromScreen(Vector2 screen, float scale) => (screen - ScreenCentre()) / scale;

    private static Vector2 ToScreen(Vector2 world, float scale) => world * scale + ScreenCentre();
}
