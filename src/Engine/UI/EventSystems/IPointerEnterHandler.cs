namespace Engine.UI.EventSystems;

/// <summary>Receives a call when the pointer moves onto the object.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
