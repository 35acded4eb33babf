/*
 * Logs pointer callbacks as short words so that tests can compare whole event sequences. Which
 * callbacks arrive depends on the interfaces a component implements, so the plain recorder takes
 * no part in drags and the derived one does. Both write to the same inherited list, which keeps
 * drag and pointer events in one order of arrival.
 */
using Engine.UI;
using Engine.UI.EventSystems;

namespace Engine.Tests.UI;

/// <summary>A component that writes down the pointer events it receives, and can optionally take part in drags.</summary>
public class Recorder : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IScrollHandler
{
    /// <summary>
    /// Nothing here clears the list, so it holds the events since the component was made.
    /// </summary>
    public List<string> Events { get; } = [];

    public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

    public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");

    public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

    public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

    public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

    public void OnScroll(PointerEventData eventData) => Events.Add("scroll");
}

/// <summary>A recorder that also handles dragging.</summary>
public sealed class DragRecorder : Recorder, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public void OnInitializePotentialDrag(PointerEventData eventData) => Events.Add("init");

    public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

    public void OnDrag(PointerEventData eventData) => Events.Add("drag");

    public void OnEndDrag(PointerEventData eventData) => Events.Add("end");

    /// <summary>
    /// This goes to the object a drag is dropped on, unlike "end", which goes to the one dragged.
    /// </summary>
    public void OnDrop(PointerEventData eventData) => Events.Add("drop");
}
