namespace Engine.UI.EventSystems;

/// <summary>Receives a call when a press lands on an object that could be dragged, before the drag threshold is passed.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
