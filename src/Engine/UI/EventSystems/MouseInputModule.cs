/*
 * Translates mouse and key state into handler calls, once per Process call, which the current
 * EventSystem makes each frame. Keys are served first, then a single raycast at the mouse position
 * supplies the hit for three per-button pointers. Each button goes through ProcessPress, then
 * ProcessDrag, with hover handled between them for the left one. The pointer data persists between
 * frames and carries the press and drag state from the press to the release, so the order of these
 * steps matters.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI.EventSystems;

/// <summary>
/// The mouse input module: one pointer per mouse button, raycast once per frame; press, release, click, drag with
/// threshold, drop, scroll, enter and exit; Return (submit), Escape (cancel) and the arrow keys (move) go to the
/// selected object. It reads the engine's input, which tests drive directly.
/// </summary>
public sealed class MouseInputModule : BaseInputModule
{
    private const float DoubleClickTime = 0.3f;
    /// <summary>
    /// Keyed by pointer id and filled on first use; the entries are kept because a press and its
    /// release usually fall in different frames.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly List<RaycastResult> raycasts = [];
    private Vector2 lastPosition;
    /// <summary>
    /// False until the first Process call, which then reports a zero delta instead of a jump from
    /// the origin.
    /// </summary>
    private bool hasLastPosition;

    /// <summary>The pointer data of a mouse button (-1 left, -2 right, -3 middle), if it was ever used.</summary>
    public PointerEventData? GetPointerData(int pointerId) => pointers.GetValueOrDefault(pointerId);

    /// <inheritdoc />
    public override bool IsPointerOverGameObject(int pointerId) =>
        pointers.TryGetValue(pointerId, out var data) && data.PointerEnter != null;

    /// <inheritdoc />
    public override void Process()
    {
        if (EventSystem is not { } system) return;
        // Runs before the pointers, so update and key events reach the object selected before this
        // frame's presses change the selection.
        SendUpdateSelected(system);
        SendKeys(system);
        var position = Input.MousePosition;
        var delta = hasLastPosition ? position - lastPosition : Vector2.Zero;
        lastPosition = position;
        hasLastPosition = true;

        var left = Pointer(system, -1, InputButton.Left);
        left.Position = position;
        left.Delta = delta;
        left.ScrollDelta = Input.MouseScrollDelta;
        // The data object is reused each frame, so a used mark left by an earlier handler has to
        // be cleared.
        left.Reset();
        system.RaycastAll(left, raycasts);
        // With nothing under the mouse this is a default result whose object is null, which the
        // steps below accept.
        var hit = FindFirstRaycast(raycasts);
        raycasts.Clear();
        left.PointerCurrentRaycast = hit;

        for (var b = 0; b < 3; b++)
        {
            // Button index, enum value and id must stay in step: b = 1 gives id -2 and Right, b =
            // 2 gives id -3 and Middle.
            var data = b == 0 ? left : Pointer(system, -1 - b, (InputButton)b);
            if (b > 0)
            {
                data.Position = position;
                data.Delta = delta;
                // Only the left pointer carries the scroll, which is sent once after the loop.
                data.ScrollDelta = Vector2.Zero;
                data.PointerCurrentRaycast = hit;
                data.Reset();
            }
            // Must precede ProcessDrag: a press chooses the drag target there, and a release
            // clears it so that no drag event follows the end of the drag.
            ProcessPress(system, data, Input.GetMouseButtonDown(b), Input.GetMouseButtonUp(b));
            if (b == 0)
            {
                // Enter and exit follow the left pointer only, and not while it drags.
                if (!(Input.GetMouseButton(0) && data.Dragging)) HandlePointerExitAndEnter(data, hit.GameObject);
            }
            ProcessDrag(system, data);
        }

        if (left.IsScrolling)
        {
            var scrollHandler = ExecuteEvents.GetEventHandler<IScrollHandler>(hit.GameObject);
            ExecuteEvents.Execute(scrollHandler, left, ExecuteEvents.ScrollHandler);
        }
    }

    private PointerEventData Pointer(EventSystem system, int id, InputButton button)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(system) { PointerId = id, Button = button };
            pointers[id] = data;
        }
        return data;
    }

    /// <summary>
    /// The press is handled before the release, so a button that goes down and up within one frame
    /// still completes its click.
    /// </summary>
    private static void ProcessPress(EventSystem system, PointerEventData data, bool pressed, bool released)
    {
        var over = data.PointerCurrentRaycast.GameObject;
        if (pressed)
        {
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;

            // A press elsewhere than on the selected object takes the selection away.
            var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
            // Done before the pointer down call, so a selection made by that handler survives.
            if (selectable != system.CurrentSelectedGameObject) system.SetSelectedGameObject(null, data);

            // The press belongs to the nearest object that handles pointer down; failing that, to
            // the nearest click handler, so an object that handles only clicks can still be
            // clicked.
            var newPressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            var now = Time.UnscaledTime;
            if (newPressed != null && newPressed == data.PointerPress && now - data.ClickTime < DoubleClickTime) data.ClickCount++;
            else data.ClickCount = 1;
            data.ClickTime = now;
            data.PointerPress = newPressed;
            data.RawPointerPress = over;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
        }
        if (released)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            // Looked up again from the object now under the pointer, so pressing one child of a
            // clickable object and releasing over another still counts as a click on the parent.
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick)
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
            }
            else if (data.PointerDrag != null && data.Dragging)
            {
                // A drop is sent only when no click was, and before the end of the drag, so both
                // handlers still see Dragging as true.
                ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);
            }
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
            if (data.PointerDrag != null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            data.Dragging = false;
            data.PointerDrag = null;
        }
    }

    private static void ProcessDrag(EventSystem system, PointerEventData data)
    {
        if (data.PointerDrag == null || !data.IsPointerMoving) return;
        if (!data.Dragging && ShouldStartDrag(data, system.PixelDragThreshold))
        {
            // Dragging is set only after this call, so the begin handler still sees it as false.
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        // A drag handled elsewhere than the pressed object takes the press away: no click follows.
        if (data.PointerPress != data.PointerDrag)
        {
            // Pointer up is sent now because the release will find no pressed object. On later
            // moves PointerPress is already null and this call does nothing.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    /// <summary>
    /// Compares squares to avoid a root: with a threshold of 10, a move of (6, 8) gives 36 + 64 =
    /// 100 and starts the drag. The cast makes the multiplication run in float, so a large
    /// threshold can't overflow an int.
    /// </summary>
    private static bool ShouldStartDrag(PointerEventData data, int threshold) =>
        !data.UseDragThreshold || (data.PressPosition - data.Position).LengthSquared() >= (float)threshold * threshold;

    private static void SendUpdateSelected(EventSystem system)
    {
        if (system.CurrentSelectedGameObject is { } selected)
        {
            ExecuteEvents.Execute(selected, new BaseEventData(system), ExecuteEvents.UpdateSelectedHandler);
        }
    }

    private static void SendKeys(EventSystem system)
    {
        // Read once, so move, submit and cancel in the same frame go to the same object even if
        // the move handler selects another.
        var selected = system.CurrentSelectedGameObject;
        if (selected == null) return;
        // At most one move is sent per call; when several arrows go down together, the first in
        // this order wins, so Left beats Up.
        var direction = Input.GetKeyDown(KeyCode.LeftArrow) ? MoveDirection.Left
            : Input.GetKeyDown(KeyCode.RightArrow) ? MoveDirection.Right
            : Input.GetKeyDown(KeyCode.UpArrow) ? MoveDirection.Up
            : Input.GetKeyDown(KeyCode.DownArrow) ? MoveDirection.Down
            : MoveDirection.None;
        if (direction != MoveDirection.None)
        {
            var move = new AxisEventData(system) { MoveDir = direction, MoveVector = Vector(direction) };
            ExecuteEvents.Execute(selected, move, ExecuteEvents.MoveHandler);
        }
        if (Input.GetKeyDown(KeyCode.Return)) ExecuteEvents.Execute(selected, new BaseEventData(system), ExecuteEvents.SubmitHandler);
        if (Input.GetKeyDown(KeyCode.Escape)) ExecuteEvents.Execute(selected, new BaseEventData(system), ExecuteEvents.CancelHandler);
    }

    /// <summary>
    /// Unit vectors with Y pointing up, so Down gives (0, -1).
    /// </summary>
    private static Vector2 Vector(MoveDirection direction) => direction switch
    {
        MoveDirection.Left => -Vector2.UnitX,
        MoveDirection.Right => Vector2.UnitX,
        MoveDirection.Up => Vector2.UnitY,
        MoveDirection.Down => -Vector2.UnitY,
        _ => Vector2.Zero,
    };
}
