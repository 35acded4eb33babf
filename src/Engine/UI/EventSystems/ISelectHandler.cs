namespace Engine.UI.EventSystems;

/// <summary>Receives a call when the object becomes the selected one.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
