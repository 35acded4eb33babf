/*
 * Each UI callback goes to Handle with its Events value, which selects the matching entry of
 * Routes. Handle asks whether another component on the object takes the event, calls the script
 * function set by Injection, and sends the event up to the parents if no other component takes it.
 * Without a script function the passing up still happens.
 */
using Engine.UI;
using Engine.UI.EventSystems;
using NLua;

namespace Host.Utils;

/// <summary>
/// Hands pointer, move, select and submit events of its object to one function of a script table, and passes each
/// event up to the parents when nothing else on the object handles it.
/// </summary>
public class ButtonEventInterceptor : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IMoveHandler, IPointerClickHandler,
    IPointerUpHandler, IPointerDownHandler, ISelectHandler, IDeselectHandler, ISubmitHandler
{
    /// <summary>
    /// The numbers are indexes into Routes, and the member names are the event names scripts
    /// receive, so renumbering or renaming a member changes behaviour.
    /// </summary>
    public enum Events
    {
        OnPointerEnter = 0,
        OnPointerExit = 1,
        OnMove = 2,
        OnPointerClick = 3,
        OnPointerUp = 4,
        OnPointerDown = 5,
        OnSelect = 6,
        OnDeselect = 7,
        OnSubmit = 8,
        /// <summary>
        /// Has no entry in Routes, so Handle must not be called with it.
        /// </summary>
        Unkown = 9,
    }

    /// <summary>
    /// Must keep the order of Events: OnSubmit is 8, for example, so the submit route has to be the
    /// ninth entry.
    /// </summary>
    private static readonly UIEventRoute[] Routes =
    [
        UIEventRoute.Of(ExecuteEvents.PointerEnterHandler),
        UIEventRoute.Of(ExecuteEvents.PointerExitHandler),
        UIEventRoute.Of(ExecuteEvents.MoveHandler),
        UIEventRoute.Of(ExecuteEvents.PointerClickHandler),
        UIEventRoute.Of(ExecuteEvents.PointerUpHandler),
        UIEventRoute.Of(ExecuteEvents.PointerDownHandler),
        UIEventRoute.Of(ExecuteEvents.SelectHandler),
        UIEventRoute.Of(ExecuteEvents.DeselectHandler),
        UIEventRoute.Of(ExecuteEvents.SubmitHandler),
    ];

    private LuaTable? self;
    private ScriptFunction.Handler? func;

    /// <summary>
    /// Has to be called before any event can reach a script; calling it again replaces both the
    /// table and the function.
    /// </summary>
    public void Injection(LuaTable self, string? handlerName = null)
    {
        this.self = self;
        // Null when the table has no function of that name; OnEventHandler is used only if
        // handlerName is null, not if it is empty.
        func = ScriptFunction.Find(self, handlerName ?? "OnEventHandler");
    }

    public void OnPointerEnter(PointerEventData eventData) => Handle(Events.OnPointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Handle(Events.OnPointerExit, eventData);

    public void OnMove(AxisEventData eventData) => Handle(Events.OnMove, eventData);

    public void OnPointerClick(PointerEventData eventData) => Handle(Events.OnPointerClick, eventData);

    public void OnPointerUp(PointerEventData eventData) => Handle(Events.OnPointerUp, eventData);

    public void OnPointerDown(PointerEventData eventData) => Handle(Events.OnPointerDown, eventData);

    public void OnSelect(BaseEventData eventData) => Handle(Events.OnSelect, eventData);

    public void OnDeselect(BaseEventData eventData) => Handle(Events.OnDeselect, eventData);

    public void OnSubmit(BaseEventData eventData) => Handle(Events.OnSubmit, eventData);

    // Like the event-forwarding components, a destroyed forwarder lets go of its script functions.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        self = null;
        func = null;
    }

    private void Handle(Events kind, BaseEventData eventData)
    {
        var route = Routes[(int)kind];
        // Asked before the script runs, so the answer reflects the object as it was when the event
        // arrived, whatever the script then changes on it.
        var othersHandle = route.OthersHandle(this);
        // The handler's result is ignored, so a script cannot stop the event from going up by
        // returning a value.
        if (func != null && kind != Events.Unkown)
            func(self!, kind.ToString(), eventData);
        // PassUp starts at the parent, so the event does not come back to this object; an object
        // without a parent passes nothing on.
        if (!othersHandle)
            route.PassUp(this, eventData);
    }
}
