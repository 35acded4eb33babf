namespace Engine.UI.EventSystems;

/// <summary>Receives a call when cancel is pressed while the object is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
