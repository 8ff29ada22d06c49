/*
 * Forwards the pointer events that reach an object to listeners kept in a list of entries. Each
 * interface method hands its event type to Raise, which walks the entries in order and invokes the
 * callbacks whose type matches. Because the component implements all these handler interfaces,
 * EventSystem.FindHandler stops at its object even when no entry matches, so a parent's handler
 * does not get the event.
 */
namespace Engine.UI;

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag }

/// <summary>A list of pointer callbacks by event type, authored on an element.</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public sealed class TriggerEvent
    {
        private readonly List<Action<PointerEventData>> calls = new();
        public void AddListener(Action<PointerEventData> call) => calls.Add(call);
        /// <summary>
        /// Removes only the first equal delegate, so a listener added twice has to be removed
        /// twice.
        /// </summary>
        public void RemoveListener(Action<PointerEventData> call) => calls.Remove(call);
        public void RemoveAllListeners() => calls.Clear();
        public int Count => calls.Count;
        /// <summary>Runs every listener; one that throws is logged and the others still run.</summary>
        public void Invoke(PointerEventData e) { foreach (var c in calls.ToArray()) Runtime.GuardCall(c.Target, "A pointer listener", () => c(e)); }
    }

    public sealed class Entry
    {
        public EventTriggerType eventID;
        public TriggerEvent callback = new();
    }

    /// <summary>
    /// Several entries may share one event type; they run in list order.
    /// </summary>
    public List<Entry> triggers = new();

    private void Raise(EventTriggerType type, PointerEventData e)
    {
        // Listeners may change the entries; the count taken first keeps the walk to those there now.
        int count = triggers.Count;
        // Testing the live count as well keeps the index valid when a listener removes entries
        // during the walk.
        for (int i = 0; i < count && i < triggers.Count; i++)
            if (triggers[i].eventID == type) triggers[i].callback.Invoke(e);
    }

    public void OnPointerDown(PointerEventData e) => Raise(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Raise(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Raise(EventTriggerType.PointerClick, e);
    public void OnPointerEnter(PointerEventData e) => Raise(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Raise(EventTriggerType.PointerExit, e);
    public void OnBeginDrag(PointerEventData e) => Raise(EventTriggerType.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Raise(EventTriggerType.Drag, e);
    public void OnEndDrag(PointerEventData e) => Raise(EventTriggerType.EndDrag, e);
}
