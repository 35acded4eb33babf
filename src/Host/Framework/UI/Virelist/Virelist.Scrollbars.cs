using System.Numerics;
using Engine.UI;

namespace Host.Framework.UI.Virelist;

// The scroll bars: their listeners, handle size and place, visibility and the room they take from the view.
public abstract partial class Virelist
{
    // The view first takes the whole list, then gives back the room of each expanding scroll bar that is needed.
    // The horizontal bar's room can make vertical scrolling needed, so the vertical bar is asked once more at the end.
    public virtual void SetLayoutHorizontal()
    {
        UpdateCachedData();
        if (!m_HSliderExpand && !m_VSliderExpand)
        {
            m_Tracker.Clear();
            return;
        }
        var view = viewRect;
        m_Tracker.Add(view, DrivenTransformProperties.Anchors | DrivenTransformProperties.SizeDelta | DrivenTransformProperties.AnchoredPosition);
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        view.SizeDelta = Vector2.Zero;
        view.AnchoredPosition = Vector2.Zero;
        RebuildContentLayout();
        UpdateBounds();
        if (m_VSliderExpand && vScrollingNeeded)
        {
            GiveRoom(view, 0, m_VSliderWidth + m_VerticalScrollbarSpacing);
            RebuildContentLayout();
            UpdateBounds();
        }
        if (m_HSliderExpand && hScrollingNeeded)
        {
            GiveRoom(view, 1, m_HSliderHeight + m_HorizontalScrollbarSpacing);
            UpdateBounds();
        }
        if (m_VSliderExpand && vScrollingNeeded && view.SizeDelta.X == 0 && view.SizeDelta.Y < 0)
        {
            GiveRoom(view, 0, m_VSliderWidth + m_VerticalScrollbarSpacing);
            UpdateBounds();
        }
    }

    public virtual void SetLayoutVertical()
    {
        UpdateScrollbarLayout();
        UpdateBounds();
    }

    private void SetHorizontalNormalizedPosition(float value) => SetNormalizedPosition(value, 0);

    private void SetVerticalNormalizedPosition(float value) => SetNormalizedPosition(value, 1);

    private void Rebind(ref Scrollbar? field, Scrollbar? value, Action<float> listener)
    {
        if (field == value)
            return;
        field?.OnValueChanged.RemoveListener(listener);
        field = value;
        if (field != null && IsActiveAndEnabled)
            field.OnValueChanged.AddListener(listener);
    }

    // A handle shows the share of the whole list that the view shows; its place is the estimated position.
    private void UpdateScrollbars(Vector2 offset)
    {
        var share = totalCount > 0 ? (float)CurrentLines / Math.Max(TotalLines, 1) : 0;
        if (m_HorizontalScrollbar != null)
        {
            m_HorizontalScrollbar.Size = m_ContentBounds.Size.X > 0 && totalCount > 0
                ? Math.Clamp((m_ViewBounds.Size.X - Math.Abs(offset.X)) / m_ContentBounds.Size.X * share, 0, 1)
                : 1;
            m_HorizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (m_VerticalScrollbar != null)
        {
            m_VerticalScrollbar.Size = m_ContentBounds.Size.Y > 0 && totalCount > 0
                ? Math.Clamp((m_ViewBounds.Size.Y - Math.Abs(offset.Y)) / m_ContentBounds.Size.Y * share, 0, 1)
                : 1;
            m_VerticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    // A scroll bar that may hide shows only while the content is longer than the view along its axis.
    private void UpdateScrollbarVisibility()
    {
        Show(m_HorizontalScrollbar, m_HorizontalScrollbarVisibility, hScrollingNeeded);
        Show(m_VerticalScrollbar, m_VerticalScrollbarVisibility, vScrollingNeeded);
    }

    private void Show(Scrollbar? scrollbar, ScrollbarVisibility visibility, bool needed)
    {
        if (scrollbar == null || visibility == ScrollbarVisibility.Permanent || scrollbar.GameObject.ActiveSelf == needed)
            return;
        scrollbar.GameObject.SetActive(needed);
        // The view gives up or takes back the bar's room in this frame's layout.
        if (visibility == ScrollbarVisibility.AutoHideAndExpandViewport)
            SetDirty();
    }

    // Only rectangles directly under the list can be laid out against its own rectangle.
    private void UpdateCachedData()
    {
        var self = Transform;
        m_HorizontalScrollbarRect = m_HorizontalScrollbar?.Transform as RectTransform;
        m_VerticalScrollbarRect = m_VerticalScrollbar?.Transform as RectTransform;
        var viewIsChild = viewRect.Parent == self;
        var hScrollbarIsChild = m_HorizontalScrollbarRect == null || m_HorizontalScrollbarRect.Parent == self;
        var vScrollbarIsChild = m_VerticalScrollbarRect == null || m_VerticalScrollbarRect.Parent == self;
        var allAreChildren = viewIsChild && hScrollbarIsChild && vScrollbarIsChild;
        m_HSliderExpand = allAreChildren && m_HorizontalScrollbarRect != null && m_HorizontalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport;
        m_VSliderExpand = allAreChildren && m_VerticalScrollbarRect != null && m_VerticalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport;
        m_HSliderHeight = m_HorizontalScrollbarRect?.Rect.Height ?? 0;
        m_VSliderWidth = m_VerticalScrollbarRect?.Rect.Width ?? 0;
    }

    // Each bar runs along its edge of the list, short of the other bar's room while that one shows.
    private void UpdateScrollbarLayout()
    {
        if (m_VSliderExpand && m_HorizontalScrollbarRect != null)
            LayAlong(m_HorizontalScrollbarRect, 0, 0, vScrollingNeeded ? m_VSliderWidth + m_VerticalScrollbarSpacing : 0);
        if (m_HSliderExpand && m_VerticalScrollbarRect != null)
            LayAlong(m_VerticalScrollbarRect, 1, hScrollingNeeded ? m_HSliderHeight + m_HorizontalScrollbarSpacing : 0, 0);
    }

    // Stretches the bar over the list along the axis, inset by the given room at its lower and upper ends.
    private void LayAlong(RectTransform bar, int axis, float lowInset, float highInset)
    {
        m_Tracker.Add(bar, axis == 0
            ? DrivenTransformProperties.AnchorMinX | DrivenTransformProperties.AnchorMaxX | DrivenTransformProperties.SizeDeltaX | DrivenTransformProperties.AnchoredPositionX
            : DrivenTransformProperties.AnchorMinY | DrivenTransformProperties.AnchorMaxY | DrivenTransformProperties.SizeDeltaY | DrivenTransformProperties.AnchoredPositionY);
        bar.AnchorMin = WithAxis(bar.AnchorMin, axis, 0);
        bar.AnchorMax = WithAxis(bar.AnchorMax, axis, 1);
        bar.OffsetMin = WithAxis(bar.OffsetMin, axis, lowInset);
        bar.OffsetMax = WithAxis(bar.OffsetMax, axis, -highInset);
    }

    private static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    // The vertical bar's room is taken at the right edge, the horizontal bar's at the bottom.
    private static void GiveRoom(RectTransform view, int axis, float room)
    {
        if (axis == 0)
            view.OffsetMax = view.OffsetMax with { X = -room };
        else
            view.OffsetMin = view.OffsetMin with { Y = room };
    }

    private void RebuildContentLayout()
    {
        if (m_Content != null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(m_Content);
    }
}
