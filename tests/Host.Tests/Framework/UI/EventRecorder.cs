/*
 * Lets tests check which objects received which events, and in what order. The handlers all go
 * through Note, which appends one entry on arrival and ignores the event data, so positions and
 * buttons are not kept.
 */
using Engine.Core;
using Engine.UI.EventSystems;

namespace Host.Tests.Framework.UI;

/// <summary>Notes every event kind it receives as "object:kind" in a list the test holds.</summary>
public sealed class EventRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IMoveHandler,
    ISelectHandler, IDeselectHandler, ISubmitHandler
{
    /// <summary>
    /// Starts as a private list. A test that assigns its own list should do so before sending
    /// events, as earlier entries are not carried over.
    /// </summary>
    public List<string> Seen { get; set; } = [];

    public void OnPointerEnter(PointerEventData eventData) => Note("enter");

    public void OnPointerExit(PointerEventData eventData) => Note("exit");

    public void OnPointerDown(PointerEventData eventData) => Note("down");

    public void OnPointerUp(PointerEventData eventData) => Note("up");

    public void OnPointerClick(PointerEventData eventData) => Note("click");

    public void OnInitializePotentialDrag(PointerEventData eventData) => Note("init");

    public void OnBeginDrag(PointerEventData eventData) => Note("begin");

    public void OnDrag(PointerEventData eventData) => Note("drag");

    public void OnEndDrag(PointerEventData eventData) => Note("end");

    public void OnMove(AxisEventData eventData) => Note("move");

    public void OnSelect(BaseEventData eventData) => Note("select");

    public void OnDeselect(BaseEventData eventData) => Note("deselect");

    public void OnSubmit(BaseEventData eventData) => Note("submit");

    /// <summary>
    /// The object's name is part of the entry, so several recorders can share one list and still be
    /// told apart.
    /// </summary>
    private void Note(string kind) => Seen.Add($"{GameObject.Name}:{kind}");
}
