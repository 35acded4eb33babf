namespace Engine.UI.EventSystems;

/// <summary>Receives a call when the pointer moved past the drag threshold while pressed.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
