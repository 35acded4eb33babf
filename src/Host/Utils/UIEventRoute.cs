using Engine.Core;
using Engine.UI.EventSystems;

namespace Host.Utils;

/// <summary>
/// One event kind of the UI event system as the forwarders need it: delivered to one object, up a hierarchy, or
/// asked whether an object handles it.
/// </summary>
internal sealed class UIEventRoute
{
    private readonly Func<GameObject?, BaseEventData, bool> execute;
    private readonly Func<GameObject?, BaseEventData, GameObject?> executeHierarchy;
    private readonly Func<GameObject?, bool> canHandle;

    private UIEventRoute(Func<GameObject?, BaseEventData, bool> execute,
        Func<GameObject?, BaseEventData, GameObject?> executeHierarchy, Func<GameObject?, bool> canHandle)
    {
        this.execute = execute;
        this.executeHierarchy = executeHierarchy;
        this.canHandle = canHandle;
    }

    public static UIEventRoute Of<T>(EventFunction<T> function) where T : class, IEventSystemHandler => new(
        (target, data) => ExecuteEvents.Execute(target, data, function),
        (root, data) => ExecuteEvents.ExecuteHierarchy(root, data, function),
        ExecuteEvents.CanHandleEvent<T>);

    /// <summary>Delivers the event to the object alone; true when a component of it handled the event.</summary>
    public bool Execute(GameObject? target, BaseEventData data) => execute(target, data);

    /// <summary>
    /// Whether anything but <paramref name="self"/> on its object handles this kind: the component is switched off
    /// for the question.
    /// </summary>
    public bool OthersHandle(Behaviour self)
    {
        var wasEnabled = self.Enabled;
        self.Enabled = false;
        try
        {
            return canHandle(self.GameObject);
        }
        finally
        {
            self.Enabled = wasEnabled;
        }
    }

    /// <summary>Delivers the event to the nearest ancestor of the component's object that handles it.</summary>
    public GameObject? PassUp(Component self, BaseEventData data) =>
        self.Transform.Parent is { } parent ? executeHierarchy(parent.GameObject, data) : null;
}
