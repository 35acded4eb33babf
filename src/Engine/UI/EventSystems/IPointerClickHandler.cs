namespace Engine.UI.EventSystems;

/// <summary>Receives a call when a button is pressed and released over the same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
