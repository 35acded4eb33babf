using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.UI.EventSystems;
using Host.Common;

namespace Host.Framework.UI.Virelist;

/// <summary>
/// A scroll container for long or endless lists: only the items that cover the view (plus a margin) exist under its
/// content; items scrolled out are kept in a hidden pool and reused for those scrolled in, and scripts fill each
/// item through its callbacks. Dragging, elastic edges, inertia and the scroll wheel behave as in an elastic scroll
/// container, with positions estimated from item lines since most items do not exist.
/// </summary>
public abstract class Virelist : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler,
    IScrollHandler, ICanvasElement, ILayoutController
{
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    public enum ScrollbarVisibility
    {
        Permanent = 0,
        AutoHide = 1,
        AutoHideAndExpandViewport = 2,
    }

    /// <summary>Raised with the normalised position.</summary>
    [Serializable]
    public class ScrollRectEvent : UIEvent<Vector2>;

    /// <summary>An axis-aligned box in the view's space.</summary>
    protected readonly record struct Bounds(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;

        public Vector2 Center => (Min + Max) / 2;
    }

    private const string PoolName = "DeactivedItemPool";

    /// <summary>Total count, negative means INFINITE mode</summary>
    public int totalCount;
    protected float threshold;
    /// <summary>Reverse direction for dragging</summary>
    public bool reverseDirection;
    /// <summary>Rubber scale for outside</summary>
    public float rubberScale = 1;
    protected int itemTypeStart;
    protected int itemTypeEnd;
    protected int directionSign;
    private float m_ContentSpacing = -1;
    private GridLayoutGroup? m_GridLayout;
    private int m_ContentConstraintCount;
    [SerializeField] private RectTransform? m_Content;
    [SerializeField] private bool m_Horizontal = true;
    [SerializeField] private bool m_Vertical = true;
    [SerializeField] private MovementType m_MovementType = MovementType.Elastic;
    [SerializeField] private float m_Elasticity = 0.1f;
    [SerializeField] private bool m_Inertia = true;
    [SerializeField] private float m_DecelerationRate = 0.135f;
    [SerializeField] private float m_ScrollSensitivity = 1;
    [SerializeField] private RectTransform? m_Viewport;
    [SerializeField] private Scrollbar? m_HorizontalScrollbar;
    [SerializeField] private Scrollbar? m_VerticalScrollbar;
    [SerializeField] private ScrollbarVisibility m_HorizontalScrollbarVisibility;
    [SerializeField] private ScrollbarVisibility m_VerticalScrollbarVisibility;
    [SerializeField] private float m_HorizontalScrollbarSpacing;
    [SerializeField] private float m_VerticalScrollbarSpacing;
    [SerializeField] private ScrollRectEvent m_OnValueChanged = new();
    public Action? onEndDragAction;
    private Vector2 m_PointerStartLocalCursor;
    private Vector2 m_ContentStartPosition;
    private RectTransform? m_ViewRect;
    private Bounds m_ContentBounds;
    private Bounds m_ViewBounds;
    private Vector2 m_Velocity;
    private bool m_Dragging;
    private Vector2 m_PrevPosition;
    private Bounds m_PrevContentBounds;
    private Bounds m_PrevViewBounds;
    private bool m_HasRebuiltLayout;
    private bool m_HSliderExpand;
    private bool m_VSliderExpand;
    private float m_HSliderHeight;
    private float m_VSliderWidth;
    private RectTransform? m_Rect;
    private RectTransform? m_HorizontalScrollbarRect;
    private RectTransform? m_VerticalScrollbarRect;
    private readonly DrivenRectTransformTracker m_Tracker = new();
    private Transform? deactivedItemsParent;
    public GameObject? itemTemplate;
    public Action<Transform>? onItemInstantiated;
    private readonly Queue<Transform> deactivedItemsPool = new();
    public bool stopMove;
    private readonly Vector3[] m_Corners = new Vector3[4];

    public RectTransform? content { get => m_Content; set => m_Content = value; }

    public bool horizontal { get => m_Horizontal; set => m_Horizontal = value; }

    public bool vertical { get => m_Vertical; set => m_Vertical = value; }

    public MovementType movementType { get => m_MovementType; set => m_MovementType = value; }

    public float elasticity { get => m_Elasticity; set => m_Elasticity = value; }

    public bool inertia { get => m_Inertia; set => m_Inertia = value; }

    public float decelerationRate { get => m_DecelerationRate; set => m_DecelerationRate = value; }

    public float scrollSensitivity { get => m_ScrollSensitivity; set => m_ScrollSensitivity = value; }

    public RectTransform? viewport
    {
        get => m_Viewport;
        set
        {
            m_Viewport = value;
            m_ViewRect = null;
            SetDirty();
        }
    }

    public Scrollbar? horizontalScrollbar
    {
        get => m_HorizontalScrollbar;
        set
        {
            Rebind(ref m_HorizontalScrollbar, value, SetHorizontalNormalizedPosition);
            SetDirty();
        }
    }

    public Scrollbar? verticalScrollbar
    {
        get => m_VerticalScrollbar;
        set
        {
            Rebind(ref m_VerticalScrollbar, value, SetVerticalNormalizedPosition);
            SetDirty();
        }
    }

    public ScrollbarVisibility horizontalScrollbarVisibility
    {
        get => m_HorizontalScrollbarVisibility;
        set
        {
            m_HorizontalScrollbarVisibility = value;
            SetDirty();
        }
    }

    public ScrollbarVisibility verticalScrollbarVisibility
    {
        get => m_VerticalScrollbarVisibility;
        set
        {
            m_VerticalScrollbarVisibility = value;
            SetDirty();
        }
    }

    /// <summary>Room between the view and the horizontal scroll bar when the bar takes its space from the view.</summary>
    public float horizontalScrollbarSpacing
    {
        get => m_HorizontalScrollbarSpacing;
        set
        {
            m_HorizontalScrollbarSpacing = value;
            SetDirty();
        }
    }

    /// <summary>Room between the view and the vertical scroll bar when the bar takes its space from the view.</summary>
    public float verticalScrollbarSpacing
    {
        get => m_VerticalScrollbarSpacing;
        set
        {
            m_VerticalScrollbarSpacing = value;
            SetDirty();
        }
    }

    public ScrollRectEvent onValueChanged { get => m_OnValueChanged; set => m_OnValueChanged = value; }

    public Vector2 velocity { get => m_Velocity; set => m_Velocity = value; }

    /// <summary>Share of a parent layout's spare width the list asks for; -1 for none.</summary>
    public float flexibleWidth { get; set; } = -1;

    /// <summary>Index of the first item present under the content.</summary>
    public int ItemTypeStart => itemTypeStart;

    /// <summary>One past the index of the last item present.</summary>
    public int ItemTypeEnd => itemTypeEnd;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>0 for a list that scrolls sideways, 1 for one that scrolls up and down.</summary>
    protected abstract int Axis { get; }

    /// <summary>The only grid constraint the orientation supports.</summary>
    protected abstract GridLayoutGroup.Constraint GridConstraint { get; }

    protected RectTransform viewRect
    {
        get
        {
            if (m_ViewRect == null)
                m_ViewRect = m_Viewport ?? rectTransform;
            return m_ViewRect;
        }
    }

    private RectTransform rectTransform
    {
        get
        {
            if (m_Rect == null)
                m_Rect = RectTransform!;
            return m_Rect;
        }
    }

    private bool hScrollingNeeded => m_ContentBounds.Size.X > m_ViewBounds.Size.X + 0.01f;

    private bool vScrollingNeeded => m_ContentBounds.Size.Y > m_ViewBounds.Size.Y + 0.01f;

    protected int contentConstraintCount
    {
        get
        {
            if (m_ContentConstraintCount > 0)
                return m_ContentConstraintCount;
            m_ContentConstraintCount = 1;
            if (m_Content?.GetComponent<GridLayoutGroup>() is { } grid)
            {
                if (grid.ConstraintMode == GridLayoutGroup.Constraint.Flexible)
                    Logger.LogWarning("[Virelist] Flexible not supported yet");
                else
                    m_ContentConstraintCount = grid.ConstraintCount;
            }
            return m_ContentConstraintCount;
        }
    }

    protected float contentSpacing
    {
        get
        {
            if (m_ContentSpacing >= 0)
                return m_ContentSpacing;
            m_ContentSpacing = 0;
            if (m_Content?.GetComponent<HorizontalOrVerticalLayoutGroup>() is { } line)
                m_ContentSpacing = line.Spacing;
            else if (m_Content?.GetComponent<GridLayoutGroup>() is { } grid)
                m_ContentSpacing = Math.Abs(Axis == 0 ? grid.Spacing.X : grid.Spacing.Y);
            return m_ContentSpacing;
        }
    }

    private int StartLine => CeilDiv(itemTypeStart, contentConstraintCount);

    private int CurrentLines => CeilDiv(itemTypeEnd - itemTypeStart, contentConstraintCount);

    private int TotalLines => CeilDiv(totalCount, contentConstraintCount);

    /// <summary>Moves the content by a length along the scroll axis, towards later items for a positive length.</summary>
    protected abstract Vector2 GetVector(float value);

    /// <summary>Adds and removes whole lines so that the items cover the view; true when any changed.</summary>
    protected abstract bool UpdateItems(Bounds viewBounds, Bounds contentBounds);

    /// <summary>Runs a line operation once, then again while it keeps answering a size and the condition on the total holds.</summary>
    protected static float Repeat(Func<float> step, Func<float, bool> more)
    {
        var size = step();
        var total = size;
        while (size > 0 && more(total))
        {
            size = step();
            total += size;
        }
        return total;
    }

    public void ClearCells()
    {
        itemTypeStart = itemTypeEnd = 0;
        totalCount = 0;
        RecycleAll();
    }

    public void RefillCells(int offset = 0)
    {
        StopMovement();
        itemTypeStart = reverseDirection ? totalCount - offset : offset;
        if (totalCount >= 0 && itemTypeStart % contentConstraintCount != 0)
            Logger.LogWarning("Grid will become strange since we can't fill items in the first line");
        itemTypeEnd = itemTypeStart;
        RecycleAll();
        Fill(reverseDirection ? NewItemAtStart : NewItemAtEnd);
        if (m_Content == null)
            return;
        var position = m_Content.AnchoredPosition;
        if (Axis == 0) position.X = 0;
        else position.Y = 0;
        m_Content.AnchoredPosition = position;
        Relayout();
    }

    public void RefillCellsFromEnd(int offset = 0)
    {
        StopMovement();
        itemTypeEnd = reverseDirection ? offset : totalCount - offset;
        itemTypeStart = itemTypeEnd;
        if (totalCount >= 0 && itemTypeStart % contentConstraintCount != 0)
            Logger.LogWarning("Grid will become strange since we can't fill items in the last line");
        RecycleAll();
        var filled = Fill(reverseDirection ? NewItemAtEnd : NewItemAtStart);
        if (m_Content == null)
            return;
        var overflow = Math.Max(filled - ViewSize(), 0);
        var position = m_Content.AnchoredPosition;
        if (Axis == 1) position.Y = reverseDirection ? -overflow : overflow;
        else position.X = reverseDirection ? overflow : -overflow;
        m_Content.AnchoredPosition = position;
        Relayout();
    }

    public void RefreshCells()
    {
        if (!IsActiveAndEnabled || m_Content == null)
            return;
        itemTypeEnd = itemTypeStart;
        var i = 0;
        while (i < m_Content.ChildCount)
        {
            var child = m_Content.GetChild(i);
            if (itemTypeEnd < totalCount)
            {
                RefreshItem(child, itemTypeEnd);
                itemTypeEnd++;
                i++;
            }
            else
            {
                Recycle(child);
            }
        }
        Relayout();
    }

    public void DestroyAllItems()
    {
        ClearCells();
        while (deactivedItemsPool.Count > 0)
        {
            var item = deactivedItemsPool.Dequeue();
            if (item == null)
                continue;
            if (item.GetComponent<VirelistItem>() is { } cell)
                cell.onRefresh = null;
            DestroyImmediate(item.GameObject);
        }
    }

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
        StopAllCoroutines();
        StartCoroutine(ScrollToCellCoroutine(index, speed));
    }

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

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left)
            m_Velocity = Vector2.Zero;
    }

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
        var offset = CalculateOffset(position - m_Content.AnchoredPosition);
        position += offset;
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
        delta.Y *= -1;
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
        if (m_MovementType == MovementType.Clamped)
            position += CalculateOffset(position - m_Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    public virtual void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.PostLayout)
            return;
        UpdateBounds();
        UpdatePrevData();
        m_HasRebuiltLayout = true;
    }

    public virtual void LayoutComplete()
    {
    }

    public virtual void GraphicUpdateComplete()
    {
    }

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

    protected override void Awake()
    {
        directionSign = Axis == 1 ? -1 : 1;
        deactivedItemsParent = Transform.Find(PoolName);
        if (deactivedItemsParent == null)
        {
            var pool = new GameObject(PoolName);
            pool.AddComponent<RectTransform>().SetParent(Transform, false);
            pool.Transform.LocalScale = Vector3.One;
            pool.SetActive(false);
            deactivedItemsParent = pool.Transform;
        }
        if (m_Content == null)
            return;
        m_GridLayout = m_Content.GetComponent<GridLayoutGroup>();
        if (m_GridLayout != null && m_GridLayout.ConstraintMode != GridConstraint)
            Logger.LogError("[Virelist] unsupported grid constraint {0}, {1} expected", m_GridLayout.ConstraintMode, GridConstraint);
        if (m_Content.GetComponent<HorizontalOrVerticalLayoutGroup>() is { } line)
        {
            line.ChildControlWidth = line.ChildControlHeight = true;
            line.ChildForceExpandWidth = line.ChildForceExpandHeight = false;
        }
        if (m_Content.GetComponent<ContentSizeFitter>() is { } fitter)
        {
            fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
    }

    protected override void OnEnable()
    {
        m_HorizontalScrollbar?.OnValueChanged.AddListener(SetHorizontalNormalizedPosition);
        m_VerticalScrollbar?.OnValueChanged.AddListener(SetVerticalNormalizedPosition);
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        m_HorizontalScrollbar?.OnValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
        m_VerticalScrollbar?.OnValueChanged.RemoveListener(SetVerticalNormalizedPosition);
        m_Tracker.Clear();
        m_HasRebuiltLayout = false;
        m_Velocity = Vector2.Zero;
        if (RectTransform is { } rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    protected override void LateUpdate()
    {
        if (m_Content == null)
            return;
        if (!m_HasRebuiltLayout)
            Relayout();
        UpdateScrollbarVisibility();
        UpdateBounds();
        // A scroll bar gave the view its room or took it back: the items must cover the view's new extent.
        if (m_ViewBounds.Size != m_PrevViewBounds.Size && m_PrevViewBounds.Size != Vector2.Zero && itemTypeEnd > itemTypeStart)
            UpdateBounds(true);
        var dt = Time.UnscaledDeltaTime;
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
                    p = Spring.SmoothDamp(p, p + o, ref v, m_Elasticity, dt);
                }
                else if (m_Inertia)
                {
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
                if (m_MovementType == MovementType.Clamped)
                    position += CalculateOffset(position - m_Content.AnchoredPosition);
                SetContentAnchoredPosition(position);
            }
        }
        if (m_Dragging && m_Inertia && dt > 0)
        {
            var moved = (m_Content.AnchoredPosition - m_PrevPosition) / dt;
            m_Velocity = Vector2.Lerp(m_Velocity, moved, Math.Min(dt * 10, 1));
        }
        if (m_ViewBounds != m_PrevViewBounds || m_ContentBounds != m_PrevContentBounds || m_Content.AnchoredPosition != m_PrevPosition)
        {
            UpdateScrollbars(offset);
            m_OnValueChanged.Invoke(normalizedPosition);
            UpdatePrevData();
        }
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();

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

    protected float NewItemAtStart()
    {
        var count = contentConstraintCount;
        if (totalCount >= 0 && itemTypeStart < count)
            return 0;
        float size = 0;
        for (var i = 0; i < count; i++)
        {
            itemTypeStart--;
            var item = InstantiateNextItem(itemTypeStart);
            item.SetAsFirstSibling();
            size = Math.Max(GetSize(item), size);
        }
        threshold = Math.Max(threshold, size * 1.5f);
        if (!reverseDirection)
            MoveContent(GetVector(size));
        return size;
    }

    protected float NewItemAtEnd()
    {
        if (totalCount >= 0 && itemTypeEnd >= totalCount || m_Content == null)
            return 0;
        var count = contentConstraintCount;
        var missing = count - m_Content.ChildCount % count;
        float size = 0;
        for (var i = 0; i < missing; i++)
        {
            var item = InstantiateNextItem(itemTypeEnd);
            size = Math.Max(GetSize(item), size);
            itemTypeEnd++;
            if (totalCount >= 0 && itemTypeEnd >= totalCount)
                break;
        }
        threshold = Math.Max(threshold, size * 1.5f);
        if (reverseDirection)
            MoveContent(-GetVector(size));
        return size;
    }

    protected float DeleteItemAtStart()
    {
        if (m_Content == null || (m_Dragging || m_Velocity != Vector2.Zero) && totalCount >= 0 && itemTypeEnd >= totalCount - 1)
            return 0;
        float size = 0;
        for (var i = 0; i < contentConstraintCount && m_Content.ChildCount > 0; i++)
        {
            var first = m_Content.GetChild(0);
            size = Math.Max(GetSize(first), size);
            Recycle(first);
            itemTypeStart++;
        }
        if (!reverseDirection)
            MoveContent(-GetVector(size));
        return size;
    }

    protected float DeleteItemAtEnd()
    {
        var count = contentConstraintCount;
        if (m_Content == null || (m_Dragging || m_Velocity != Vector2.Zero) && totalCount >= 0 && itemTypeStart < count)
            return 0;
        float size = 0;
        for (var i = 0; i < count && m_Content.ChildCount > 0; i++)
        {
            var last = m_Content.GetChild(m_Content.ChildCount - 1);
            size = Math.Max(GetSize(last), size);
            Recycle(last);
            itemTypeEnd--;
            if (itemTypeEnd % count == 0)
                break;
        }
        if (reverseDirection)
            MoveContent(GetVector(size));
        return size;
    }

    private float GetSize(Transform item)
    {
        var size = contentSpacing;
        if (m_GridLayout != null)
            return size + (Axis == 0 ? m_GridLayout.CellSize.X : m_GridLayout.CellSize.Y);
        return item is Engine.UI.RectTransform rect ? size + LayoutUtility.GetPreferredSize(rect, Axis) : size;
    }

    private float Fill(Func<float> add)
    {
        var toFill = ViewSize();
        float filled = 0;
        while (toFill > filled)
        {
            var size = add();
            if (size <= 0)
                break;
            filled += size;
        }
        return filled;
    }

    private float ViewSize() => Axis == 0 ? viewRect.Rect.Width : viewRect.Rect.Height;

    private void MoveContent(Vector2 offset)
    {
        if (m_Content == null)
            return;
        m_Content.AnchoredPosition += offset;
        m_PrevPosition += offset;
        m_ContentStartPosition += offset;
    }

    private Transform CreateItem()
    {
        if (deactivedItemsPool.Count > 0)
            return deactivedItemsPool.Dequeue();
        var go = itemTemplate != null ? Instantiate(itemTemplate) : EmptyItem();
        go.AddComponent<VirelistItem>();
        onItemInstantiated?.Invoke(go.Transform);
        return go.Transform;
    }

    private static GameObject EmptyItem()
    {
        Logger.LogError("[Virelist] no item template; an empty item stands in");
        var go = new GameObject("item");
        go.AddComponent<RectTransform>();
        return go;
    }

    private Transform InstantiateNextItem(int itemIdx)
    {
        var item = CreateItem();
        item.SetParent(m_Content, false);
        item.GameObject.SetActive(true);
        RefreshItem(item, itemIdx);
        return item;
    }

    private static void RefreshItem(Transform item, int itemIdx)
    {
        if (item.GetComponent<VirelistItem>() is not { } cell)
            return;
        cell.Refresh(itemIdx);
        var size = cell.GetSize(itemIdx);
        cell.SetSize(size.X, size.Y);
    }

    private void Recycle(Transform item)
    {
        item.SetParent(deactivedItemsParent, false);
        deactivedItemsPool.Enqueue(item);
        item.GetComponent<VirelistItem>()?.Reycle();
    }

    private void RecycleAll()
    {
        if (m_Content == null)
            return;
        for (var i = m_Content.ChildCount - 1; i >= 0; i--)
            Recycle(m_Content.GetChild(i));
    }

    // Items came or went: their layout must be current before the content is measured.
    private void Relayout()
    {
        if (m_Content == null)
            return;
        LayoutRebuilder.MarkLayoutForRebuild(m_Content);
        CanvasUpdateRegistry.ForceUpdateCanvases();
    }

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
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = m_ViewBounds.Size.Y;
        }
        m_ContentBounds = new Bounds(center - size / 2, center + size / 2);
    }

    private Bounds GetBounds() => m_Content == null ? default : BoundsOf(m_Content);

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

    private void UpdatePrevData()
    {
        if (m_Content != null)
            m_PrevPosition = m_Content.AnchoredPosition;
        m_PrevViewBounds = m_ViewBounds;
        m_PrevContentBounds = m_ContentBounds;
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

    private void SetDirty()
    {
        if (IsActiveAndEnabled && RectTransform is { } rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    private float GetNormalizedPosition(int axis)
    {
        if (totalCount <= 0 || itemTypeEnd <= itemTypeStart)
            return 0.5f;
        var (total, viewSize, viewStart, virtualStart) = Estimate(axis);
        if (total <= viewSize)
            return axis == 0 ? (viewStart > virtualStart ? 1 : 0) : (virtualStart > viewStart ? 1 : 0);
        return axis == 0 ? (viewStart - virtualStart) / (total - viewSize) : (virtualStart - viewStart) / (total - viewSize);
    }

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
        var element = contentSize / Math.Max(CurrentLines, 1);
        var total = element * TotalLines;
        if (axis == 0)
            return (total, m_ViewBounds.Size.X, m_ViewBounds.Min.X, m_ContentBounds.Min.X - element * StartLine);
        return (total, m_ViewBounds.Size.Y, m_ViewBounds.Max.Y, m_ContentBounds.Max.Y + element * StartLine);
    }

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
                var offset = Axis == 1
                    ? reverseDirection ? viewBounds.Min.Y - item.Min.Y : viewBounds.Max.Y - item.Max.Y
                    : reverseDirection ? item.Max.X - viewBounds.Max.X : item.Min.X - viewBounds.Min.X;
                if (totalCount >= 0 && ReachedEnd(offset, viewBounds))
                    break;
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
        StopMovement();
        UpdatePrevData();
    }

    // The list cannot move further that way: its last (or, reversed, first) item already shows whole.
    private bool ReachedEnd(float offset, Bounds viewBounds)
    {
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

    private static int CeilDiv(int value, int divisor) => (int)Math.Ceiling(value / (double)divisor);
}
