/*
 * Defines the state of one touch and the interfaces through which components receive its events.
 * EventSystem creates one PointerEventData per press, updates that same instance on moves and
 * release, and passes it to the handlers, so a handler that needs earlier values must copy them.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>What a pointer event carries: which touch, where (screen pixels), and what it pressed or hit.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>
    /// Movement since the touch was last processed, not since the press.
    /// </summary>
    public Vector2 Delta { get; internal set; }
    public SceneObject? PointerEnter { get; internal set; }
    public SceneObject? PointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>
    /// Set on press and cleared when a drag begins, so releasing a drag does not click.
    /// </summary>
    public bool EligibleForClick { get; internal set; }
    internal SceneObject? RawPress { get; set; }
    internal SceneObject? ClickTarget { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
