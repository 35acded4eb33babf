namespace Engine.UI.EventSystems;

/// <summary>Receives a call when the scroll wheel turns over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
