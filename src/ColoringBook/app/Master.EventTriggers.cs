using Engine;
using Engine.UI;

namespace ColoringBook.App;

/// <summary>Adding and removing callbacks of an event-trigger component by event type.</summary>
public static partial class Master
{
    /// <summary>Adds to the first entry for <paramref name="eventType"/>, appending a new entry when there is none.</summary>
    public static void AddEventTriggerListener(EventTrigger? trigger, EventTriggerType eventType, Action<PointerEventData> callback)
    {
        if (!HasTrigger(trigger, nameof(AddEventTriggerListener))) return;
        var entry = trigger!.triggers.Find(e => e.eventID == eventType);
        if (entry == null)
        {
            entry = new EventTrigger.Entry { eventID = eventType };
            trigger.triggers.Add(entry);
        }
        entry.callback.AddListener(callback);
    }

    /// <summary>Removes <paramref name="callback"/> from the first entry for <paramref name="eventType"/>, if any.</summary>
    public static void RemoveEventTriggerListener(EventTrigger? trigger, EventTriggerType eventType, Action<PointerEventData> callback)
    {
        if (!HasTrigger(trigger, nameof(RemoveEventTriggerListener))) return;
        trigger!.triggers.Find(e => e.eventID == eventType)?.callback.RemoveListener(callback);
    }

    /// <summary>Removes every entry for <paramref name="eventType"/>.</summary>
    public static void RemoveAllEventTriggerListener(EventTrigger? trigger, EventTriggerType eventType)
    {
        if (!HasTrigger(trigger, nameof(RemoveAllEventTriggerListener))) return;
        trigger!.triggers.RemoveAll(e => e.eventID == eventType);
    }

    private static bool HasTrigger(EventTrigger? trigger, string operation)
    {
        if (trigger != null) return true;
        Log.Error($"{operation}: no event trigger given.");
        return false;
    }
}
