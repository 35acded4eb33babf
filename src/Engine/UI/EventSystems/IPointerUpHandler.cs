namespace Engine.UI.EventSystems;

/// <summary>Receives a call when the button pressed over the object is released.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
