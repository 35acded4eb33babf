namespace Engine.UI.EventSystems;

/// <summary>Receives a call when a move (arrow keys) happens while the object is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
