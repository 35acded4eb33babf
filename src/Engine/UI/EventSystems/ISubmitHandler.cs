namespace Engine.UI.EventSystems;

/// <summary>Receives a call when submit is pressed while the object is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
