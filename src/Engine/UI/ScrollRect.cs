using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A scrolling view: the content rectangle moves inside the viewport by dragging, keeps its velocity
/// after release and slows down, and springs back (elastic) or stops (clamped) at the edges.
/// Normalized positions run 0..1: horizontally 0 is the left end, vertically 0 is the bottom.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;

    private Vector2 velocity;
    private bool dragging;
    private Vector2 dragStartPointer;
    private Vector2 dragStartContent;

    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    private RectTransform View => viewport ?? RectTransform;

    /// <summary>How far the content can move beyond the viewport on each axis (never negative).</summary>
    private Vector2 Range
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var c = content.Size * new Vector2(content.LocalScale.X, content.LocalScale.Y);
            var v = View.Size;
            // Content 1000 high in a view 400 high gives 600; content smaller than the view gives
            // 0, not a negative range.
            return new Vector2(Math.Max(0, c.X - v.X), Math.Max(0, c.Y - v.Y));
        }
    }

    /// <summary>Content offset of the viewport's bottom-left from the content's bottom-left, in content parent units.</summary>
    private Vector2 Offset
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var cb = Bounds(content);
            var vb = ViewBoundsInContentParent();
            return new Vector2(vb.XMin - cb.XMin, vb.YMin - cb.YMin);
        }
    }

    public float horizontalNormalizedPosition
    {
        // Content that fits has no range, so this returns 0 instead of dividing by zero.
        get => Range.X <= 0 ? 0 : Offset.X / Range.X;
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => Range.Y <= 0 ? 0 : Offset.Y / Range.Y;
        set => SetNormalized(1, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// Moves the content the least that brings <paramref name="item"/> (a rectangle inside it) wholly into the viewport,
    /// along the axes this view scrolls and within its range; an item taller or wider than the viewport shows its start.
    /// </summary>
    public void ScrollIntoView(RectTransform item)
    {
        if (content == null || content.Parent is not { } parent) return;
        var corners = item.GetWorldCorners();
        var a = parent.InverseTransformPoint(corners[0]);
        var b = parent.InverseTransformPoint(corners[2]);
        var box = Rect.MinMax(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
        var view = ViewBoundsInContentParent();
        var shift = new Vector2(
            horizontal ? Into(box.XMin, box.XMax, view.XMin, view.XMax, startAtMax: false) : 0,
            vertical ? Into(box.YMin, box.YMax, view.YMin, view.YMax, startAtMax: true) : 0);
        if (shift == Vector2.Zero) return;
        velocity = Vector2.Zero;
        content.AnchoredPosition += shift;
        if (movementType != MovementType.Unrestricted) content.AnchoredPosition -= Overshoot();
    }

    /// <summary>How far to move an interval so it lies within the view's; one too long lines up its start (left, top).</summary>
    private static float Into(float min, float max, float viewMin, float viewMax, bool startAtMax)
    {
        if (max - min > viewMax - viewMin) return startAtMax ? viewMax - max : viewMin - min;
        if (min < viewMin) return viewMin - min;
        if (max > viewMax) return viewMax - max;
        return 0;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null) return;
        var range = Range;
        var offset = Offset;
        float want = (axis == 0 ? range.X : range.Y) * value;
        float have = axis == 0 ? offset.X : offset.Y;
        var p = content.AnchoredPosition;
        // The sign is reversed because moving the content down raises the offset. With a range of
        // 600, an offset of 150 and a value of 0.5, want is 300, so Y drops by 150. Values outside
        // 0..1 are not limited here.
        if (axis == 0) p.X -= want - have; else p.Y -= want - have;
        content.AnchoredPosition = p;
    }

    /// <summary>
    /// Touching a coasting list stops it, even if no drag follows.
    /// </summary>
    public void OnPointerDown(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null) return;
        dragging = true;
        velocity = Vector2.Zero;
        // Converted to the content parent's units so that pointer movement can be added directly
        // to AnchoredPosition.
        dragStartPointer = ToParent(e.Position);
        dragStartContent = content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || content == null) return;
        var delta = ToParent(e.Position) - dragStartPointer;
        // Measured from the drag's start rather than the last frame, so the elastic correction
        // below is not compounded from one event to the next.
        var target = dragStartContent + new Vector2(horizontal ? delta.X : 0, vertical ? delta.Y : 0);
        var before = content.AnchoredPosition;
        content.AnchoredPosition = target;
        if (movementType == MovementType.Clamped) Clamp();
        if (movementType == MovementType.Elastic)
        {
            // Resist beyond the edges so the list feels like it stretches.
            var over = Overshoot();
            // Takes back half of the excess: content dragged 40 units past an edge is shown 20
            // past it.
            content.AnchoredPosition -= over * 0.5f;
        }
        // The floor avoids dividing by zero when no time has passed.
        float dt = Math.Max(Time.unscaledDeltaTime, 1e-4f);
        var frameVelocity = (content.AnchoredPosition - before) / dt;
        // Averaging with the previous velocity evens out jumps between single drag events before
        // the release speed is used.
        velocity = Vector2.Lerp(velocity, frameVelocity, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    protected override void Update()
    {
        // During a drag OnDrag owns the position, so springing and coasting wait until it ends.
        if (content == null || dragging) return;
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0) return;
        var over = Overshoot();
        var p = content.AnchoredPosition;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? over.X : over.Y;
            float v = axis == 0 ? velocity.X : velocity.Y;
            // An axis past its edge springs back and drops its velocity. With dt 0.02 and
            // elasticity 0.1, each frame removes a fifth of the excess; the cap of 1 keeps a long
            // frame from passing the edge.
            if (movementType == MovementType.Elastic && o != 0)
            {
                // Spring back over roughly the elasticity time.
                float step = o * Math.Min(1f, dt / Math.Max(elasticity, 1e-3f));
                if (axis == 0) p.X -= step; else p.Y -= step;
                v = 0;
            }
            else if (inertia)
            {
                // The rate is the share of velocity left after one second, whatever the frame
                // rate: at 0.135, 1000 units per second falls to 135.
                v *= MathF.Pow(decelerationRate, dt);
                if (Math.Abs(v) < 1) v = 0;
                if (axis == 0) p.X += v * dt; else p.Y += v * dt;
            }
            else v = 0;
            if (axis == 0) velocity.X = v; else velocity.Y = v;
        }
        content.AnchoredPosition = p;
        // Must follow the assignment above, because Clamp measures the content where it now
        // stands.
        if (movementType == MovementType.Clamped) Clamp();
    }

    private void Clamp()
    {
        var over = Overshoot();
        if (over == Vector2.Zero) return;
        content!.AnchoredPosition -= over;
        // Only the axis that hit an edge stops; the other keeps coasting.
        if (over.X != 0) velocity.X = 0;
        if (over.Y != 0) velocity.Y = 0;
    }

    /// <summary>How far the content has moved past its allowed range (positive or negative per axis).</summary>
    private Vector2 Overshoot()
    {
        var range = Range;
        var offset = Offset;
        // With a range of 600, an offset of -40 gives -40, 650 gives 50, and anything from 0 to
        // 600 gives 0.
        float ox = offset.X < 0 ? offset.X : offset.X > range.X ? offset.X - range.X : 0;
        float oy = offset.Y < 0 ? offset.Y : offset.Y > range.Y ? offset.Y - range.Y : 0;
        // Moving the content by +d moves the offset by -d.
        return new Vector2(-ox, -oy);
    }

    private Vector2 ToParent(Vector2 screen)
    {
        var world = Canvas.ScreenToWorld(SceneObject, screen);
        var parent = content!.Parent;
        if (parent == null) return world;
        var local = parent.InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(local.X, local.Y);
    }

    private static Rect Bounds(RectTransform rt)
    {
        var r = rt.LocalRect;
        var p = rt.LocalPosition;
        var sc = rt.LocalScale;
        return new Rect(p.X + r.X * sc.X, p.Y + r.Y * sc.Y, r.Width * sc.X, r.Height * sc.Y);
    }

    private Rect ViewBoundsInContentParent()
    {
        var parent = content!.Parent;
        var corners = View.GetWorldCorners();
        if (parent == null) return Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
        var a = parent.InverseTransformPoint(corners[0]);
        var b = parent.InverseTransformPoint(corners[2]);
        // Taking the minimum and maximum keeps the rectangle's size positive when the parent's
        // transform mirrors an axis.
        return Rect.MinMax(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }
}
