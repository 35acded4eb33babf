using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI.EventSystems;

/// <summary>The state of one pointer (a mouse button) as the input module tracks it across frames.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem)
    {
    }

    /// <summary>-1 for the left mouse button, -2 for the right, -3 for the middle.</summary>
    public int PointerId { get; set; }

    /// <summary>Screen position in pixels, origin lower left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the press happened.</summary>
    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public InputButton Button { get; set; }

    /// <summary>The raycast hit under the pointer this frame.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The raycast hit when the button was pressed.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object the pointer is over (the one that handled enter).</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that received the press (or could handle a click).</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object hit at the press, whether it handles anything or not.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The object that handles dragging for this press.</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>Objects the pointer is over, from the entered one up to the root.</summary>
    public List<GameObject> Hovered { get; } = [];

    /// <summary>Whether releasing now would be a click (no drag took the press away).</summary>
    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last click.</summary>
    public float ClickTime { get; set; }

    /// <summary>Whether a drag is under way.</summary>
    public bool Dragging { get; set; }

    /// <summary>Whether the drag waits for the event system's threshold (a handler may turn it off at initialise).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The camera of the raycaster that produced the press hit (null for overlays).</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    /// <summary>The camera of the raycaster that produced the current hit (null for overlays).</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    /// <summary>Whether the pointer moved this frame.</summary>
    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    /// <summary>Whether the scroll wheel turned this frame.</summary>
    public bool IsScrolling => ScrollDelta.LengthSquared() > 0;
}
