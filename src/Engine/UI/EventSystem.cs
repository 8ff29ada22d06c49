using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the frame's touches into pointer events on UI elements: down, up and click go to the nearest
/// handler up the parent chain of the topmost hit; enter/exit follow the hovered element; a press that
/// moves further than <see cref="DragThreshold"/> pixels becomes a drag and no longer clicks.
/// </summary>
public sealed class EventSystem
{
    private readonly Runtime runtime;
    private readonly Dictionary<int, PointerEventData> pointers = new();

    internal EventSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Keyboard = new KeyboardFocus(runtime, this);
    }

    public static EventSystem Current => Runtime.Current.Events;

    /// <summary>The keyboard's focus over the same elements; its keys are read right after the touches.</summary>
    public KeyboardFocus Keyboard { get; }

    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selectable pressed last (a button), or nothing.</summary>
    public SceneObject? CurrentSelectedGameObject { get; private set; }

    public void SetSelectedGameObject(SceneObject? o) => CurrentSelectedGameObject = o;

    /// <summary>Whether a touch with this id is over a touchable UI element now.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0) =>
        pointers.TryGetValue(pointerId, out var p) && p.PointerEnter is { IsAlive: true };

    /// <summary>What the touch with this id landed on when it was pressed (the raw raycast hit), while it is down.</summary>
    public SceneObject? PressedObject(int pointerId = 0) =>
        pointers.TryGetValue(pointerId, out var p) && p.RawPress is { IsAlive: true } o ? o : null;

    internal void Process()
    {
        var touches = runtime.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began: Press(touch); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(touch); break;
                default: Release(touch); break;
            }
        }
        Keyboard.Process();
    }

    /// <summary>A key's tap: pressed and released at once at a screen point, through the same path as a finger's.</summary>
    internal void KeyTap(Vector2 screen)
    {
        Press(new Touch(KeyboardFocus.KeyPointerId, screen, TouchPhase.Began, Vector2.Zero));
        Release(new Touch(KeyboardFocus.KeyPointerId, screen, TouchPhase.Ended, Vector2.Zero));
    }

    private void Press(Touch touch)
    {
        var e = new PointerEventData { PointerId = touch.FingerId, Position = touch.Position, PressPosition = touch.Position };
        pointers[touch.FingerId] = e;
        var hit = runtime.Ui.Raycast(touch.Position)?.SceneObject;
        UpdateHover(e, hit);
        e.RawPress = hit;
        e.EligibleForClick = true;
        e.PointerPress = Execute<IPointerDownHandler>(hit, e, static (h, ev) => h.OnPointerDown(ev)) ?? FindHandler<IPointerClickHandler>(hit);
        e.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        e.PointerDrag = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        CurrentSelectedGameObject = FindHandler<Button>(hit);
        if (touch.FingerId != KeyboardFocus.KeyPointerId) Keyboard.PointerPressed(touch.Position, hit);
    }

    private void Move(Touch touch)
    {
        if (!pointers.TryGetValue(touch.FingerId, out var e)) return;
        e.Delta = touch.Position - e.Position;
        e.Position = touch.Position;
        if (touch.Phase == TouchPhase.Moved) UpdateHover(e, runtime.Ui.Raycast(touch.Position)?.SceneObject);
        if (e.PointerDrag is not { IsAlive: true } drag) return;
        if (!e.Dragging && Vector2.Distance(e.PressPosition, e.Position) >= DragThreshold)
        {
            e.Dragging = true;
            e.EligibleForClick = false;
            Execute<IBeginDragHandler>(drag, e, static (h, ev) => h.OnBeginDrag(ev));
        }
        if (e.Dragging && touch.Phase == TouchPhase.Moved) Execute<IDragHandler>(drag, e, static (h, ev) => h.OnDrag(ev));
    }

    private void Release(Touch touch)
    {
        if (!pointers.TryGetValue(touch.FingerId, out var e)) return;
        e.Delta = touch.Position - e.Position;
        e.Position = touch.Position;
        pointers.Remove(touch.FingerId);
        var upTarget = FindHandler<IPointerUpHandler>(e.RawPress);
        if (upTarget != null) Execute<IPointerUpHandler>(upTarget, e, static (h, ev) => h.OnPointerUp(ev));
        var releasedOver = runtime.Ui.Raycast(touch.Position)?.SceneObject;
        if (e.EligibleForClick && e.ClickTarget is { IsAlive: true } target && FindHandler<IPointerClickHandler>(releasedOver) == target)
            Execute<IPointerClickHandler>(target, e, static (h, ev) => h.OnPointerClick(ev));
        if (e.Dragging && e.PointerDrag is { IsAlive: true } drag) Execute<IEndDragHandler>(drag, e, static (h, ev) => h.OnEndDrag(ev));
        UpdateHover(e, null);
    }

    private static void UpdateHover(PointerEventData e, SceneObject? hit)
    {
        var before = FindHandler<IPointerExitHandler>(e.PointerEnter);
        var after = FindHandler<IPointerExitHandler>(hit);
        var enterBefore = FindHandler<IPointerEnterHandler>(e.PointerEnter);
        var enterAfter = FindHandler<IPointerEnterHandler>(hit);
        e.PointerEnter = hit;
        if (before != null && before != after) Execute<IPointerExitHandler>(before, e, static (h, ev) => h.OnPointerExit(ev));
        if (enterAfter != null && enterAfter != enterBefore) Execute<IPointerEnterHandler>(enterAfter, e, static (h, ev) => h.OnPointerEnter(ev));
    }

    /// <summary>The nearest object from <paramref name="o"/> up its parents with a live handler of this kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            if (!t.SceneObject.IsAlive) return null;
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T and Component { IsAlive: true, IsActiveAndEnabled: true }) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Runs the handler on every live component of the nearest object that has one; returns that object.</summary>
    private static SceneObject? Execute<T>(SceneObject? o, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(o);
        if (target == null) return null;
        // Handlers may add or remove components; the count taken first keeps the walk to those there now.
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not T h || components[i] is not Component { IsAlive: true, IsActiveAndEnabled: true } c) continue;
            try { call(h, e); }
            catch (Exception error) { Runtime.ReportCallError(c, typeof(T).Name, error); }
        }
        return target;
    }
}
