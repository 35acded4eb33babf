namespace Engine.UI.EventSystems;

/// <summary>Marks the interfaces through which the event system calls components.</summary>
public interface IEventSystemHandler
{
}
