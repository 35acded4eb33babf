/*
 * Moves a content rectangle inside a viewport by writing its anchored position, which is the only
 * record of where the scroll stands. Drag and wheel handlers place the content directly, while
 * LateUpdate springs or glides it when no drag is on, measures its speed during a drag, and raises
 * the change event. Nearly every step rests on UpdateBounds, which measures view and content in
 * the viewport's local space, followed by CalculateOffset, which tells how far the content must
 * move back to cover the view. CalculateOffset reads the stored bounds, so they must be refreshed
 * first.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI.EventSystems;

namespace Engine.UI;

/// <summary>
/// A scroll view: dragging or the wheel moves the content within the viewport; past an edge the content
/// stretches and springs back (elastic) or stops (clamped); released, it glides on and slows down (inertia).
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler, IScrollHandler
{
    [SerializeField] private UIEvent<Vector2> onValueChanged = new();
    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// Pointer and content position at the start of the drag; OnDrag works out each new place from
    /// this pair.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    /// <summary>
    /// Content position last seen by LateUpdate, used both to measure drag speed and to detect a
    /// change.
    /// </summary>
    private Vector2 previousPosition;
    /// <summary>
    /// Both bounds are in the viewport's local space and hold only as of the last UpdateBounds
    /// call.
    /// </summary>
    private (Vector2 Min, Vector2 Max) viewBounds;
    private (Vector2 Min, Vector2 Max) contentBounds;

    public RectTransform? Content;

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport;

    public bool Horizontal = true;
    public bool Vertical = true;
    public MovementType MovementType = MovementType.Elastic;

    /// <summary>Time the content takes to spring back, in seconds.</summary>
    public float Elasticity = 0.1f;

    public bool Inertia = true;

    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>
    /// Canvas units moved per unit of wheel delta.
    /// </summary>
    public float ScrollSensitivity = 1;

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged => onValueChanged;

    /// <summary>Speed of the content in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>Where the view is over the content: 0 at the left or bottom edge, 1 at the right or top edge.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private RectTransform? ViewRect => Viewport ?? RectTransform;

    /// <inheritdoc />
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Content that is still gliding stops as soon as it is grabbed, before any drag begins.
        if (eventData.Button == InputButton.Left) velocity = Vector2.Zero;
    }

    /// <inheritdoc />
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || Content == null || ViewRect is not { } view) return;
        UpdateBounds();
        // If the pointer cannot be projected onto the view, dragging stays false and OnDrag
        // ignores the moves that follow.
        if (!view.ScreenPointToLocalPoint(eventData.Position, eventData.PressEventCamera, out pointerStartLocal)) return;
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    /// <inheritdoc />
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != InputButton.Left || Content == null || ViewRect is not { } view) return;
        if (!view.ScreenPointToLocalPoint(eventData.Position, eventData.PressEventCamera, out var local)) return;
        UpdateBounds();
        // Measuring from the start of the drag, not from the last event, keeps the content under
        // the pointer and stops stretching from adding up.
        var position = contentStartPosition + (local - pointerStartLocal);
        // The bounds describe the content where it is now, so the correction is asked for the step
        // from there to the wanted place.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var viewSize = viewBounds.Max - viewBounds.Min;
            // The position now sits at the edge, and part of the overshoot is given back. Dragged
            // 100 past the left edge of a view 200 wide, offset.X is -100 and RubberDelta gives
            // about -43, so the content ends 43 past the edge. The result nears the view's size
            // but never exceeds it.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentAnchoredPosition(position);
    }

    /// <inheritdoc />
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        // The velocity is kept, so LateUpdate can let the content glide on.
        if (eventData.Button == InputButton.Left) dragging = false;
    }

    /// <inheritdoc />
    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Wheel up shows what lies above: the content moves down.
        delta.Y *= -1;
        if (Vertical && !Horizontal)
        {
            // With one scroll axis the stronger wheel direction drives it: here a delta of (3, 1)
            // becomes (0, 3), so a sideways wheel also scrolls a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic content may overshoot here; LateUpdate springs it back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Stops any gliding.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>A destroyed control raises no more events: it lets go of the listeners added in code.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        onValueChanged.RemoveAllListeners();
    }

    /// <inheritdoc />
    protected internal override void CloneFrom(Component original, CloneMap map)
    {
        base.CloneFrom(original, map);
        // A new event keeps the copy from sharing the original's event object. The stored calls
        // are then copied through the map, so their targets point into the copied hierarchy.
        onValueChanged = new UIEvent<Vector2>();
        onValueChanged.CopyPersistentCalls(((ScrollRect)original).onValueChanged, map);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // Without this, a move made while disabled would be reported as a change by the next
        // LateUpdate.
        if (Content != null) previousPosition = Content.AnchoredPosition;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        // A drag cut short by disabling must not resume, nor old speed carry on, once the view is
        // enabled again.
        dragging = false;
        velocity = Vector2.Zero;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Content == null) return;
        var dt = Time.UnscaledDeltaTime;
        UpdateBounds();
        // A zero step asks how far the content is out of place already.
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = Get(offset, axis);
                var speed = Get(velocity, axis);
                var p = Get(position, axis);
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    // The target p + o is where the content's edge meets the view's. Speed is
                    // passed by reference, so a glide that crosses the edge flows into the spring
                    // without a jolt.
                    p = Spring.SmoothDamp(p, p + o, ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                }
                else if (Inertia)
                {
                    // The power makes the slowdown independent of the frame rate: at 0.135 a speed
                    // of 1000 falls to 135 after one second, however many frames that took.
                    speed *= MathF.Pow(DecelerationRate, dt);
                    // Decay alone only approaches zero, so below one unit per second the content
                    // is brought to rest.
                    if (MathF.Abs(speed) < 1) speed = 0;
                    p += speed * dt;
                }
                else
                {
                    speed = 0;
                }
                position = With(position, axis, p);
                velocity = With(velocity, axis, speed);
            }
            // The bounds date from before the move, so the step is measured from the content's
            // present position.
            if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - previousPosition) / dt;
            // Blending evens out jerky pointer moves. A frame of 0.02 s takes a fifth of the new
            // speed, and one of 0.1 s or longer takes all of it.
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1, dt * 10));
        }
        // One comparison catches movement from any source, be it drag, wheel, glide or code. It
        // must follow the speed measurement, which needs the old position. That position is
        // updated before the event, so a move made by a listener is noticed in the next
        // LateUpdate.
        if (Content.AnchoredPosition != previousPosition)
        {
            previousPosition = Content.AnchoredPosition;
            onValueChanged.Invoke(NormalizedPosition);
        }
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content == null) return;
        // An axis switched off keeps its present value, whatever the drag, wheel or glide asked
        // for.
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        Content.AnchoredPosition = position;
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = Get(contentBounds.Max - contentBounds.Min, axis);
        var viewSize = Get(viewBounds.Max - viewBounds.Min, axis);
        var viewMin = Get(viewBounds.Min, axis);
        var contentMin = Get(contentBounds.Min, axis);
        // Content that fits has no scroll range, and dividing by it would fail, so the answer is
        // one end or the other. Otherwise a view of 200 over content of 500 that starts 100 before
        // it gives 100 / 300, about 0.33.
        if (contentSize <= viewSize) return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        // The hidden length is the full scroll range. With 300 hidden, a value of 1 puts the
        // content's lower bound 300 before the view's, so that their upper bounds meet.
        var hidden = Get(contentBounds.Max - contentBounds.Min, axis) - Get(viewBounds.Max - viewBounds.Min, axis);
        var targetMin = Get(viewBounds.Min, axis) - value * hidden;
        var shift = targetMin - Get(contentBounds.Min, axis);
        // Differences this small are treated as already in place, which spares the rectangle
        // needless layout changes and leaves the velocity alone.
        if (MathF.Abs(shift) > 0.01f)
        {
            Content.AnchoredPosition = With(Content.AnchoredPosition, axis, Get(Content.AnchoredPosition, axis) + shift);
            // A remaining glide would carry the content away from the position just set.
            velocity = With(velocity, axis, 0);
            UpdateBounds();
        }
    }

    // Both rectangles in the viewport's local space; content smaller than the view counts as the view's size,
    // grown around the content's pivot, so that it has nowhere to scroll.
    private void UpdateBounds()
    {
        if (ViewRect is not { } view) return;
        var r = view.Rect;
        viewBounds = (r.Min, r.Max);
        if (Content == null)
        {
            // Missing content counts as filling the view exactly, so no offset arises.
            contentBounds = viewBounds;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        // Going through world space takes in scaling and any transforms between content and
        // viewport.
        var toView = view.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var viewSize = r.Size;
        var pivot = Content.Pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            var excess = Get(viewSize, axis) - Get(size, axis);
            if (excess <= 0) continue;
            // Content 120 high with pivot Y 1 in a view of 200 has an excess of 80: the lower
            // bound drops by 80 and the upper one stays, so short content rests against the top.
            min = With(min, axis, Get(min, axis) - excess * Get(pivot, axis));
            max = With(max, axis, Get(max, axis) + excess * (1 - Get(pivot, axis)));
        }
        contentBounds = (min, max);
    }

    /// <summary>
    /// Returns what must be added, after moving by delta, for the content to cover the view again.
    /// It is zero when no gap opens, on an axis switched off, and for unrestricted movement.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (Horizontal)
        {
            // UpdateBounds makes the content at least as large as the view, so a gap can open on
            // one side only and a single correction per axis is enough.
            if (min.X > viewBounds.Min.X) offset.X = viewBounds.Min.X - min.X;
            else if (max.X < viewBounds.Max.X) offset.X = viewBounds.Max.X - max.X;
        }
        if (Vertical)
        {
            if (max.Y < viewBounds.Max.Y) offset.Y = viewBounds.Max.Y - max.Y;
            else if (min.Y > viewBounds.Min.Y) offset.Y = viewBounds.Min.Y - min.Y;
        }
        return offset;
    }

    /// <summary>How far content dragged past an edge by <paramref name="overStretching"/> actually follows, in a view of that size.</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// Returns a changed copy, so callers must assign the result.
    /// </summary>
    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
