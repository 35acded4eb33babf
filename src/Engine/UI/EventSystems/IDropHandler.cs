namespace Engine.UI.EventSystems;

/// <summary>Receives a call when a drag ends over the object.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
