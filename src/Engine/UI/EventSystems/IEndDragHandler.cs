namespace Engine.UI.EventSystems;

/// <summary>Receives a call when a drag ends.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
