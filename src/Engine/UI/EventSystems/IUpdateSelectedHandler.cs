namespace Engine.UI.EventSystems;

/// <summary>Receives a call when every frame while the object is selected.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
