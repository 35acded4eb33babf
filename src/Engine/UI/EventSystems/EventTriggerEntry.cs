using Engine.Core;

namespace Engine.UI.EventSystems;

/// <summary>One answer of an event trigger: the event and its listeners.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerType EventId = EventTriggerType.PointerClick;

    public UIEvent<BaseEventData> Callback = new();

    /// <summary>A copy whose stored listeners point into a copied hierarchy.</summary>
    public EventTriggerEntry CloneFor(CloneMap map)
    {
        var copy = new EventTriggerEntry { EventId = EventId };
        copy.Callback.CopyPersistentCalls(Callback, map);
        return copy;
    }
}
