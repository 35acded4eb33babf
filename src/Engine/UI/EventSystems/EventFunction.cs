namespace Engine.UI.EventSystems;

/// <summary>Calls one handler interface with the event's data.</summary>
public delegate void EventFunction<in T>(T handler, BaseEventData eventData);
