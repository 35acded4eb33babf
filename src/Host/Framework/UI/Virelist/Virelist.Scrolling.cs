/*
 * Turns pointer input, momentum and scripted scrolls into positions of the content rectangle, then
 * has the present items brought in line with the view. Drags, the wheel and LateUpdate go through
 * SetContentAnchoredPosition, while the scroll coroutines use MoveContent; both paths end in
 * UpdateBounds(true), which lets UpdateItems change the items and then measures the content again.
 * CalculateOffset reads the bounds stored by UpdateBounds, so these must be fresh before it is
 * called. LateUpdate closes the frame by comparing position and bounds with those kept by
 * UpdatePrevData, and raises the change event if they differ.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.UI.EventSystems;
using Host.Common;

namespace Host.Framework.UI.Virelist;

// Moving the content: drags, the scroll wheel, inertia and the spring back from the edges, scripted scrolling
// and the position estimated from item lines.
public abstract partial class Virelist
{
    /// <summary>Moves the content by a length along the scroll axis, towards later items for a positive length.</summary>
    protected abstract Vector2 GetVector(float value);

    /// <summary>
    /// Scrolls at the given speed, in length per second, until the item's leading edge meets the
    /// view's. An endless list (negative totalCount) accepts any index; a list with a totalCount of
    /// 0 refuses them all.
    /// </summary>
    public void SrollToCell(int index, float speed)
    {
        if (totalCount >= 0 && (index < 0 || index >= totalCount))
        {
            Logger.LogWarning("invalid index {0}", index);
            return;
        }
        if (speed <= 0)
        {
            Logger.LogWarning("invalid speed {0}", speed);
            return;
        }
        // A scroll still running would go on moving the content against the new one, so it is
        // stopped first.
        StopAllCoroutines();
        StartCoroutine(ScrollToCellCoroutine(index, speed));
    }

    /// <summary>
    /// The offset is relative to the present place and its sign gives the direction; an offset of 0
    /// ends at once without moving.
    /// </summary>
    public void ScrollToOffset(float offset, float speed)
    {
        // A speed of zero or less would never arrive.
        if (speed <= 0)
        {
            Logger.LogWarning("invalid speed {0}", speed);
            return;
        }
        StartCoroutine(ScrollByOffset(offset, speed));
    }

    public void StopMovement() => m_Velocity = Vector2.Zero;

    /// <summary>
    /// Runs on the press, before a drag is certain, so that touching a gliding list stops it.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left)
            m_Velocity = Vector2.Zero;
    }

    /// <summary>
    /// Records where the pointer and the content start. OnDrag works from these two rather than
    /// from the last event, so rounding does not build up over a long drag.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || stopMove || m_Content == null)
            return;
        UpdateBounds();
        viewRect.ScreenPointToLocalPoint(eventData.Position, eventData.PressEventCamera, out m_PointerStartLocalCursor);
        m_ContentStartPosition = m_Content.AnchoredPosition;
        m_Dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left)
            return;
        // A drag always ends, or the list would never spring back nor scroll by script again; a stopped list
        // only keeps the end from the scripts and from flinging on.
        if (stopMove)
            m_Velocity = Vector2.Zero;
        else
            onEndDragAction?.Invoke();
        // From here LateUpdate may spring back or glide with the speed measured during the drag,
        // and waiting scroll coroutines go on.
        m_Dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || stopMove || m_Content == null)
            return;
        if (!viewRect.ScreenPointToLocalPoint(eventData.Position, eventData.PressEventCamera, out var cursor))
            return;
        UpdateBounds();
        var position = m_ContentStartPosition + (cursor - m_PointerStartLocalCursor);
        // The offset is what would bring the dragged content back to the edge it has passed, so
        // adding it puts the content exactly at that edge. It is zero while no edge is passed.
        var offset = CalculateOffset(position - m_Content.AnchoredPosition);
        position += offset;
        // An elastic list then gets part of the stretch back, scaled by rubberScale. With a scale
        // of 0 the content stops at the edge, as it does when Clamped.
        if (m_MovementType == MovementType.Elastic)
        {
            if (offset.X != 0)
                position.X -= ScrollRect.RubberDelta(offset.X, m_ViewBounds.Size.X) * rubberScale;
            if (offset.Y != 0)
                position.Y -= ScrollRect.RubberDelta(offset.Y, m_ViewBounds.Size.Y) * rubberScale;
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || m_Content == null)
            return;
        UpdateBounds();
        var delta = data.ScrollDelta;
        // Content moves up for a positive Y, so the wheel's sign is turned: scrolling down moves
        // the content up and shows what lies below.
        delta.Y *= -1;
        // A list with one scroll axis follows the stronger of the two wheel directions. For a
        // vertical list, a wheel delta of (3, 1) becomes (3, -1) above, and then (0, 3) here.
        if (m_Vertical && !m_Horizontal)
        {
            if (Math.Abs(delta.X) > Math.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0;
        }
        if (m_Horizontal && !m_Vertical)
        {
            if (Math.Abs(delta.Y) > Math.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = m_Content.AnchoredPosition + delta * m_ScrollSensitivity;
        // Just the clamped list is held at its edge here; an elastic one may pass it and is pulled
        // back by LateUpdate.
        if (m_MovementType == MovementType.Clamped)
            position += CalculateOffset(position - m_Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>
    /// Works in a fixed order: layout, scroll bars, bounds and items first, then movement from
    /// those bounds, then the speed of a drag, and last the notification. Moving before the bounds
    /// are fresh would spring towards an outdated edge.
    /// </summary>
    protected override void LateUpdate()
    {
        if (m_Content == null)
            return;
        // Until Rebuild has run after enabling, the content may not be laid out yet, and its
        // bounds would be meaningless.
        if (!m_HasRebuiltLayout)
            Relayout();
        UpdateScrollbarVisibility();
        UpdateBounds();
        // A scroll bar gave the view its room or took it back: the items must cover the view's new extent.
        if (m_ViewBounds.Size != m_PrevViewBounds.Size && m_PrevViewBounds.Size != Vector2.Zero && itemTypeEnd > itemTypeStart)
            UpdateBounds(true);
        // Unscaled time keeps the spring and the glide going while the game's time is slowed or
        // paused.
        var dt = Time.UnscaledDeltaTime;
        // With no extra movement asked for, this is how far the content stands outside its limits
        // right now.
        var offset = CalculateOffset(Vector2.Zero);
        if (!m_Dragging && (offset != Vector2.Zero || m_Velocity != Vector2.Zero) && dt > 0)
        {
            var position = m_Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var p = axis == 0 ? position.X : position.Y;
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? m_Velocity.X : m_Velocity.Y;
                if (m_MovementType == MovementType.Elastic && o != 0)
                {
                    // The spring works on one axis while the other may still glide. The speed is
                    // passed by reference and kept in m_Velocity, so the next frame continues the
                    // same motion.
                    p = Spring.SmoothDamp(p, p + o, ref v, m_Elasticity, dt);
                }
                else if (m_Inertia)
                {
                    // The rate is the share of speed left after one second, whatever the frame
                    // rate: with 0.135, a speed of 1000 falls to about 367 after half a second and
                    // to 135 after a whole one. Below 1 it is set to zero, as the decay alone
                    // would never reach it.
                    v *= MathF.Pow(m_DecelerationRate, dt);
                    if (Math.Abs(v) < 1)
                        v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0)
                    (position.X, m_Velocity.X) = (p, v);
                else
                    (position.Y, m_Velocity.Y) = (p, v);
            }
            if (m_Velocity != Vector2.Zero)
            {
                // The glide is cut off at the edge by passing the intended movement to
                // CalculateOffset before it is applied.
                if (m_MovementType == MovementType.Clamped)
                    position += CalculateOffset(position - m_Content.AnchoredPosition);
                SetContentAnchoredPosition(position);
            }
        }
        // Follows the pointer's speed smoothly so that releasing it flings the list. At a frame
        // time of 0.02 s the velocity goes 20% of the way to the newly measured speed; from 0.1 s
        // on it takes that speed whole.
        if (m_Dragging && m_Inertia && dt > 0)
        {
            var moved = (m_Content.AnchoredPosition - m_PrevPosition) / dt;
            m_Velocity = Vector2.Lerp(m_Velocity, moved, Math.Min(dt * 10, 1));
        }
        if (m_ViewBounds != m_PrevViewBounds || m_ContentBounds != m_PrevContentBounds || m_Content.AnchoredPosition != m_PrevPosition)
        {
            // The offset was measured before this frame's movement; the part of the view left
            // empty by an overshoot makes the handle shorter.
            UpdateScrollbars(offset);
            m_OnValueChanged.Invoke(normalizedPosition);
            UpdatePrevData();
        }
    }

    /// <summary>
    /// Keeps the present coordinate on an axis that may not scroll, and drops moves shorter than
    /// about 0.00001, which would update the items for nothing.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (m_Content == null)
            return;
        var current = m_Content.AnchoredPosition;
        if (!m_Horizontal)
            position.X = current.X;
        if (!m_Vertical)
            position.Y = current.Y;
        if ((position - current).LengthSquared() < 1e-10f)
            return;
        m_Content.AnchoredPosition = position;
        UpdateBounds(true);
    }

    /// <summary>
    /// Shifts the remembered positions together with the content, so that the shift is neither
    /// measured as drag speed nor undone by the next OnDrag. The bounds are left as they were, so
    /// the caller has to run UpdateBounds afterwards.
    /// </summary>
    private void MoveContent(Vector2 offset)
    {
        if (m_Content == null)
            return;
        m_Content.AnchoredPosition += offset;
        m_PrevPosition += offset;
        m_ContentStartPosition += offset;
    }

    /// <summary>
    /// Measures the view and the content in the view's space. With updateItems set, UpdateItems may
    /// change the items first; a true result means that the content must be laid out and measured
    /// again.
    /// </summary>
    private void UpdateBounds(bool updateItems = false)
    {
        var view = viewRect.Rect;
        m_ViewBounds = new Bounds(new Vector2(view.XMin, view.YMin), new Vector2(view.XMax, view.YMax));
        if (m_Content == null)
            return;
        m_ContentBounds = GetBounds();
        if (updateItems && UpdateItems(m_ViewBounds, m_ContentBounds))
        {
            Relayout();
            m_ContentBounds = GetBounds();
        }
        // A content smaller than the view counts as the view's size, placed by its pivot.
        var size = m_ContentBounds.Size;
        var center = m_ContentBounds.Center;
        var excess = m_ViewBounds.Size - size;
        var pivot = m_Content.Pivot;
        if (excess.X > 0)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = m_ViewBounds.Size.X;
        }
        // Traced for a view from 0 to 500, content from 200 to 500 and a pivot Y of 1: the excess
        // is 200, the centre goes from 350 to 250 and the box becomes 0 to 500. The top edge
        // stays, so CalculateOffset finds no gap in a short list resting at the top.
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = m_ViewBounds.Size.Y;
        }
        m_ContentBounds = new Bounds(center - size / 2, center + size / 2);
    }

    private Bounds GetBounds() => m_Content == null ? default : BoundsOf(m_Content);

    /// <summary>
    /// Goes through world corners so that the rectangle's own scale, rotation and parents are
    /// accounted for. The corner buffer is shared and is overwritten by the next call.
    /// </summary>
    private Bounds BoundsOf(RectTransform rect)
    {
        rect.GetWorldCorners(m_Corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in m_Corners)
        {
            var local = viewRect.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        return new Bounds(min, max);
    }

    /// <summary>
    /// Returns the shift that brings the content, once moved by delta, back against the view's
    /// edges; an axis that may not scroll gets 0. With a view from 0 to 100 and content from 20 to
    /// 220 on X, the result is -20. UpdateBounds has made the content at least as large as the
    /// view, so closing a gap at one edge does not open one at the other.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (m_MovementType == MovementType.Unrestricted)
            return offset;
        var min = m_ContentBounds.Min + delta;
        var max = m_ContentBounds.Max + delta;
        if (m_Horizontal)
        {
            if (min.X > m_ViewBounds.Min.X)
                offset.X = m_ViewBounds.Min.X - min.X;
            else if (max.X < m_ViewBounds.Max.X)
                offset.X = m_ViewBounds.Max.X - max.X;
        }
        if (m_Vertical)
        {
            if (max.Y < m_ViewBounds.Max.Y)
                offset.Y = m_ViewBounds.Max.Y - max.Y;
            else if (min.Y > m_ViewBounds.Min.Y)
                offset.Y = m_ViewBounds.Min.Y - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Sets the state against which LateUpdate detects changes and measures the drag speed.
    /// </summary>
    private void UpdatePrevData()
    {
        if (m_Content != null)
            m_PrevPosition = m_Content.AnchoredPosition;
        m_PrevViewBounds = m_ViewBounds;
        m_PrevContentBounds = m_ContentBounds;
    }

    private float GetNormalizedPosition(int axis)
    {
        if (totalCount <= 0 || itemTypeEnd <= itemTypeStart)
            return 0.5f;
        var (total, viewSize, viewStart, virtualStart) = Estimate(axis);
        // A list that fits has no range to divide by, so it reports 1 if its start is cut off and
        // 0 otherwise.
        if (total <= viewSize)
            return axis == 0 ? (viewStart > virtualStart ? 1 : 0) : (virtualStart > viewStart ? 1 : 0);
        return axis == 0 ? (viewStart - virtualStart) / (total - viewSize) : (virtualStart - viewStart) / (total - viewSize);
    }

    /// <summary>
    /// The reverse of GetNormalizedPosition: finds where the list's start should lie and shifts the
    /// content by the difference. In a list 5000 long with a view of 400, a value of 0.5 puts the
    /// start 2300 before the view's. The axis loses its velocity, or the glide would carry the
    /// content on from there.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (m_Content == null || totalCount <= 0 || itemTypeEnd <= itemTypeStart)
            return;
        UpdateBounds();
        var (total, viewSize, viewStart, virtualStart) = Estimate(axis);
        var wanted = axis == 0 ? viewStart - value * (total - viewSize) : viewStart + value * (total - viewSize);
        var change = wanted - virtualStart;
        if (Math.Abs(change) <= 0.01f)
            return;
        var local = m_Content.LocalPosition;
        if (axis == 0)
        {
            m_Content.LocalPosition = local with { X = local.X + change };
            m_Velocity.X = 0;
        }
        else
        {
            m_Content.LocalPosition = local with { Y = local.Y + change };
            m_Velocity.Y = 0;
        }
        UpdateBounds(true);
    }

    // The list's estimated whole length, the view's length, and where the view and the list start along the axis
    // (left edges horizontally, top edges vertically), the items not present counted at the average line size.
    private (float Total, float ViewSize, float ViewStart, float VirtualStart) Estimate(int axis)
    {
        var contentSize = axis == 0 ? m_ContentBounds.Size.X : m_ContentBounds.Size.Y;
        // At least one line is counted, which avoids a division by zero.
        var element = contentSize / Math.Max(CurrentLines, 1);
        var total = element * TotalLines;
        if (axis == 0)
            return (total, m_ViewBounds.Size.X, m_ViewBounds.Min.X, m_ContentBounds.Min.X - element * StartLine);
        return (total, m_ViewBounds.Size.Y, m_ViewBounds.Max.Y, m_ContentBounds.Max.Y + element * StartLine);
    }

    /// <summary>
    /// Takes one step per frame and waits while the user drags. An item not present has no known
    /// place, so the list moves at full speed towards its side until the item appears.
    /// </summary>
    private IEnumerator ScrollToCellCoroutine(int index, float speed)
    {
        var moving = true;
        while (moving)
        {
            yield return null;
            if (m_Dragging || m_Content == null)
                continue;
            var maxMove = Time.DeltaTime * speed;
            float move;
            if (index < itemTypeStart)
            {
                move = -maxMove;
            }
            else if (index >= itemTypeEnd)
            {
                move = maxMove;
            }
            else
            {
                var view = viewRect.Rect;
                var viewBounds = new Bounds(new Vector2(view.XMin, view.YMin), new Vector2(view.XMax, view.YMax));
                var item = ItemBounds(index);
                // The distance left until the item's leading edge meets the view's: top or left,
                // and bottom or right when reversed.
                var offset = Axis == 1
                    ? reverseDirection ? viewBounds.Min.Y - item.Min.Y : viewBounds.Max.Y - item.Max.Y
                    : reverseDirection ? item.Max.X - viewBounds.Max.X : item.Min.X - viewBounds.Min.X;
                if (totalCount >= 0 && ReachedEnd(offset, viewBounds))
                    break;
                // The last step is shortened to land exactly. With 120 left and 50 per frame, the
                // moves are 50, 50 and 20.
                if (Math.Abs(offset) < maxMove)
                {
                    moving = false;
                    move = offset;
                }
                else
                {
                    move = Math.Sign(offset) * maxMove;
                }
            }
            if (move != 0)
            {
                MoveContent(GetVector(move));
                UpdateBounds(true);
            }
        }
        // Drops any velocity left over, so the list rests where the script brought it.
        StopMovement();
        UpdatePrevData();
    }

    // The list cannot move further that way: its last (or, reversed, first) item already shows whole.
    private bool ReachedEnd(float offset, Bounds viewBounds)
    {
        // Items near the end may never reach the leading edge because nothing follows to push them
        // there; without this test the coroutine would go on for ever.
        if (offset > 0 && itemTypeEnd == totalCount && !reverseDirection)
        {
            var last = ItemBounds(totalCount - 1);
            return Axis == 1 ? last.Min.Y > viewBounds.Min.Y : last.Max.X < viewBounds.Max.X;
        }
        if (offset < 0 && itemTypeStart == 0 && reverseDirection)
        {
            var first = ItemBounds(0);
            return Axis == 1 ? first.Max.Y < viewBounds.Max.Y : first.Min.X > viewBounds.Min.X;
        }
        return false;
    }

    /// <summary>
    /// Relies on the content's children standing in item order from itemTypeStart. An item that is
    /// not present gives an empty box.
    /// </summary>
    private Bounds ItemBounds(int index)
    {
        if (m_Content == null)
            return default;
        var child = index - itemTypeStart;
        return child >= 0 && child < m_Content.ChildCount && m_Content.GetChild(child) is Engine.UI.RectTransform rect ? BoundsOf(rect) : default;
    }

    private IEnumerator ScrollByOffset(float offset, float speed)
    {
        var remaining = offset;
        // Ends once the remainder reaches zero or changes sign. The last step is not shortened: an
        // offset of -100 at 30 per frame leaves -70, -40, -10 and then 20, so the content moves
        // 120.
        while (remaining * offset > 0)
        {
            yield return null;
            if (m_Dragging)
                continue;
            var move = Math.Sign(offset) * Time.DeltaTime * speed;
            remaining -= move;
            MoveContent(GetVector(move));
            UpdateBounds(true);
        }
        StopMovement();
        UpdatePrevData();
    }
}
