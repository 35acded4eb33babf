using Engine.Core;

namespace Engine.UI.EventSystems;

/// <summary>
/// Calls handler interfaces on scene objects: on one object (every enabled component that implements the
/// interface), or bubbling up from an object to the first ancestor that handles it.
/// </summary>
public static class ExecuteEvents
{
    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = static (h, d) => h.OnPointerEnter(Cast<PointerEventData>(d));

    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = static (h, d) => h.OnPointerExit(Cast<PointerEventData>(d));

    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = static (h, d) => h.OnPointerDown(Cast<PointerEventData>(d));

    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = static (h, d) => h.OnPointerUp(Cast<PointerEventData>(d));

    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = static (h, d) => h.OnPointerClick(Cast<PointerEventData>(d));

    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler = static (h, d) => h.OnInitializePotentialDrag(Cast<PointerEventData>(d));

    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = static (h, d) => h.OnBeginDrag(Cast<PointerEventData>(d));

    public static readonly EventFunction<IDragHandler> DragHandler = static (h, d) => h.OnDrag(Cast<PointerEventData>(d));

    public static readonly EventFunction<IEndDragHandler> EndDragHandler = static (h, d) => h.OnEndDrag(Cast<PointerEventData>(d));

    public static readonly EventFunction<IDropHandler> DropHandler = static (h, d) => h.OnDrop(Cast<PointerEventData>(d));

    public static readonly EventFunction<IScrollHandler> ScrollHandler = static (h, d) => h.OnScroll(Cast<PointerEventData>(d));

    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler = static (h, d) => h.OnUpdateSelected(Cast<BaseEventData>(d));

    public static readonly EventFunction<ISelectHandler> SelectHandler = static (h, d) => h.OnSelect(Cast<BaseEventData>(d));

    public static readonly EventFunction<IDeselectHandler> DeselectHandler = static (h, d) => h.OnDeselect(Cast<BaseEventData>(d));

    public static readonly EventFunction<IMoveHandler> MoveHandler = static (h, d) => h.OnMove(Cast<AxisEventData>(d));

    public static readonly EventFunction<ISubmitHandler> SubmitHandler = static (h, d) => h.OnSubmit(Cast<BaseEventData>(d));

    public static readonly EventFunction<ICancelHandler> CancelHandler = static (h, d) => h.OnCancel(Cast<BaseEventData>(d));

    /// <summary>Calls the handler on every enabled component of the target that implements it; true if any did.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target == null) return false;
        var handled = false;
        foreach (var handler in target.GetComponents<T>())
        {
            if (!IsLive(handler)) continue;
            handled = true;
            try
            {
                function(handler, eventData);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        return handled;
    }

    /// <summary>Executes on the first object at or above the root that handles the event; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> function)
        where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        return target != null && Execute(target, eventData, function) ? target : null;
    }

    /// <summary>The first object at or above the given one with an enabled handler of the kind, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
        {
            if (CanHandleEvent<T>(t.GameObject)) return t.GameObject;
        }
        return null;
    }

    /// <summary>Whether the object has an enabled component implementing the handler.</summary>
    public static bool CanHandleEvent<T>(GameObject? target) where T : class, IEventSystemHandler
    {
        if (target == null || !target.ActiveInHierarchy) return false;
        foreach (var handler in target.GetComponents<T>())
        {
            if (IsLive(handler)) return true;
        }
        return false;
    }

    private static bool IsLive(object handler) => handler is not Behaviour b || b.IsActiveAndEnabled;

    private static TData Cast<TData>(BaseEventData data) where TData : BaseEventData =>
        data as TData ?? throw new ArgumentException($"{typeof(TData).Name} expected, {data.GetType().Name} given");
}
