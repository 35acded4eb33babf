namespace Engine.UI.EventSystems;

/// <summary>Receives a call when the pointer leaves the object.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
