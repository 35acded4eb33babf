using Engine.Core;
using Engine.UI.EventSystems;
using NLua;

namespace Host.Utils;

/// <summary>
/// Hands the pointer and drag events of its object to one function of a script table. A click function may also
/// let presses and clicks through to the objects below; a begin-drag answered with true hands the drag to the
/// object below that takes it; with default handling, events nothing else on the object handles go up to the parents.
/// </summary>
public class TouchEventCallLua : EventTrigger
{
    public enum Events
    {
        OnPointerEnter = 0,
        OnPointerExit = 1,
        OnDrag = 2,
        OnBeginDrag = 3,
        OnEndDrag = 4,
        OnInitializePotentialDrag = 5,
        OnMove = 6,
        OnPointerClick = 7,
        OnPointerUp = 8,
        OnPointerDown = 9,
        Unkown = 10,
    }

    private static readonly UIEventRoute[] Routes =
    [
        UIEventRoute.Of(ExecuteEvents.PointerEnterHandler),
        UIEventRoute.Of(ExecuteEvents.PointerExitHandler),
        UIEventRoute.Of(ExecuteEvents.DragHandler),
        UIEventRoute.Of(ExecuteEvents.BeginDragHandler),
        UIEventRoute.Of(ExecuteEvents.EndDragHandler),
        UIEventRoute.Of(ExecuteEvents.InitializePotentialDragHandler),
        UIEventRoute.Of(ExecuteEvents.MoveHandler),
        UIEventRoute.Of(ExecuteEvents.PointerClickHandler),
        UIEventRoute.Of(ExecuteEvents.PointerUpHandler),
        UIEventRoute.Of(ExecuteEvents.PointerDownHandler),
    ];

    public bool isDefaultHandling;
    private LuaTable? self;
    private ScriptFunction.Handler? func;
    private ScriptFunction.Handler? clickfunc;
    public bool isSwallow = true;
    private GameObject? dragObj;

    public void Injection(LuaTable self, string? handlerName = null, bool isDefaultHandling = false)
    {
        this.self = self;
        func = ScriptFunction.Find(self, handlerName ?? "OnEventHandler");
        this.isDefaultHandling = isDefaultHandling;
    }

    public void InjectionClickCallback(LuaTable self, string luafuncName, bool isSwallow)
    {
        this.self = self;
        clickfunc = ScriptFunction.Find(self, luafuncName);
        this.isSwallow = isSwallow;
    }

    public override void OnPointerEnter(PointerEventData eventData) => Handle(Events.OnPointerEnter, eventData);

    public override void OnPointerExit(PointerEventData eventData) => Handle(Events.OnPointerExit, eventData);

    public override void OnDrag(PointerEventData eventData)
    {
        Handle(Events.OnDrag, eventData);
        FollowDrag(Events.OnDrag, eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        var answer = Handle(Events.OnBeginDrag, eventData);
        if (isDefaultHandling)
            return;
        dragObj = null;
        if (answer is true)
            dragObj = PassBelow(Routes[(int)Events.OnBeginDrag], eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        Handle(Events.OnEndDrag, eventData);
        FollowDrag(Events.OnEndDrag, eventData);
    }

    public override void OnInitializePotentialDrag(PointerEventData eventData) => Handle(Events.OnInitializePotentialDrag, eventData);

    public override void OnMove(AxisEventData eventData) => Handle(Events.OnMove, eventData);

    public override void OnPointerClick(PointerEventData eventData) => Handle(Events.OnPointerClick, eventData);

    public override void OnPointerUp(PointerEventData eventData) => Handle(Events.OnPointerUp, eventData);

    public override void OnPointerDown(PointerEventData eventData) => Handle(Events.OnPointerDown, eventData);

    // Like the event-forwarding components, a destroyed forwarder lets go of its script functions.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        self = null;
        func = null;
        clickfunc = null;
    }

    private object? Handle(Events kind, BaseEventData eventData)
    {
        var route = Routes[(int)kind];
        if (clickfunc != null && kind is not (Events.OnDrag or Events.OnBeginDrag or Events.OnEndDrag or Events.OnMove))
        {
            var swallow = isSwallow;
            if (kind == Events.OnPointerClick)
                clickfunc(self!, nameof(Events.OnPointerClick), eventData);
            if (!swallow && eventData is PointerEventData pointer)
                PassBelow(route, pointer);
        }
        var othersHandle = route.OthersHandle(this);
        object? answer = null;
        if (func != null && kind != Events.Unkown)
            answer = func(self!, kind.ToString(), eventData);
        if (!othersHandle && isDefaultHandling)
            route.PassUp(this, eventData);
        return answer;
    }

    // The object that took the drag over gets the rest of it; one destroyed meanwhile gets nothing.
    private void FollowDrag(Events kind, PointerEventData eventData)
    {
        if (!isDefaultHandling && dragObj != null)
            Routes[(int)kind].Execute(dragObj, eventData);
    }

    /// <summary>Delivers the event to the objects hit below this one, each alone; the first that handles it is the answer.</summary>
    private GameObject? PassBelow(UIEventRoute route, PointerEventData eventData)
    {
        var system = EventSystem.Current ?? eventData.EventSystem;
        var hits = new List<RaycastResult>();
        system.RaycastAll(eventData, hits);
        var own = hits.FindIndex(h => h.GameObject == GameObject);
        for (var i = own + 1; i < hits.Count; i++)
        {
            var target = hits[i].GameObject;
            if (target == null || target == GameObject)
                continue;
            if (route.Execute(target, eventData))
                return target;
        }
        return null;
    }
}
