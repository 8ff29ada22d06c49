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
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = Runtime.Current.Screen;
        return (screen - new Vector2(s.Width / 2f, s.Height / 2f)) / ScaleFactor;
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var s = Runtime.Current.Screen;
        return canvas * ScaleFactor + new Vector2(s.Width / 2f, s.Height / 2f);
    }
}
