using System.Numerics;

namespace Engine;

/// <summary>
/// A transform laid out inside its parent's rectangle: anchors (fractions of the parent rectangle),
/// a pivot (fraction of its own rectangle), an anchored position (pivot relative to the anchor point)
/// and a size delta (size beyond the anchors' span). Local position follows from these.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private float localZ;

    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Size of a rectangle that is not under another rectangle (a canvas root sets this).</summary>
    internal Vector2? RootSize { get; set; }

    private RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The parent's rectangle in the parent's local space (relative to its pivot).</summary>
    private Rect ParentRectangle => ParentRect?.LocalRect ?? new Rect(0, 0, 0, 0);

    public Vector2 Size
    {
        get
        {
            if (RootSize is { } root) return root;
            var pr = ParentRectangle;
            return (anchorMax - anchorMin) * pr.Size + SizeDelta;
        }
    }

    /// <summary>This rectangle in its own local space (origin at the pivot).</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Where the pivot sits in the parent's space when the anchored position is zero.</summary>
    private Vector2 AnchorReference
    {
        get
        {
            if (RootSize != null || ParentRect == null) return Vector2.Zero;
            var pr = ParentRectangle;
            var min = new Vector2(pr.X + anchorMin.X * pr.Width, pr.Y + anchorMin.Y * pr.Height);
            var max = new Vector2(pr.X + anchorMax.X * pr.Width, pr.Y + anchorMax.Y * pr.Height);
            return min + (max - min) * pivot;
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var p = AnchorReference + AnchoredPosition;
            return new Vector3(p.X, p.Y, localZ);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            localZ = value.Z;
        }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchor(Vector2 point) { anchorMin = point; anchorMax = point; }

    /// <summary>Stretches over the whole parent rectangle with the given inset.</summary>
    public void Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size along the anchors' span so that the rectangle becomes exactly this big.</summary>
    public void SetSize(Vector2 size)
    {
        var pr = ParentRectangle;
        SizeDelta = size - (anchorMax - anchorMin) * pr.Size;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = LocalRect;
        var m = WorldMatrix;
        return new[]
        {
            Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m),
            Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m),
        };
    }

    /// <summary>The axis-aligned bounds of the four world corners, without allocating.</summary>
    public Rect WorldBounds()
    {
        var r = LocalRect;
        var m = WorldMatrix;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        var c = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                           MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    protected override void OnParentChanged() => RootSize = null;
}
