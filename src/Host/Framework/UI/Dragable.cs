using System.Numerics;
using Engine.Hotfix;
using Engine.UI.EventSystems;

namespace Host.Framework.UI;

/// <summary>
/// An event trigger that also hands presses and drags to script callbacks, and can pass clicks on to what lies
/// underneath. The editor-configured triggers still fire.
/// </summary>
[Hotfix]
public class Dragable : EventTrigger
{
    public Action<Vector2>? onDragBegin;
    public Action<Vector2, PointerEventData>? onDragging;
    public Action<Vector2, PointerEventData>? onDragEnd;
    public Action<Vector2, PointerEventData>? onTouchBegin;
    public Action<Vector2, PointerEventData>? onTouchEnd;
    // Nothing reads it; templates that set it keep loading without a warning.
    [Engine.Core.SerializeField] internal Vector2 downScreenPos = Vector2.Zero;
    [Engine.Core.SerializeField] private bool passEvent;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        onDragBegin?.Invoke(eventData.Position);
        base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        onDragging?.Invoke(eventData.Position, eventData);
        base.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        onDragEnd?.Invoke(eventData.Position, eventData);
        base.OnEndDrag(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        onTouchBegin?.Invoke(eventData.Position, eventData);
        base.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        onTouchEnd?.Invoke(eventData.Position, eventData);
        base.OnPointerUp(eventData);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        if (passEvent)
            PassEvent(eventData);
    }

    public void SetPassEvent(bool value) => passEvent = value;

    private void PassEvent(PointerEventData eventData) => ClickPassing.Pass(GameObject, eventData);
}
