/*
 * Holds the list's settings and scroll state, and ties it to the engine's life cycle and layout.
 * Awake prepares the hidden pool and the content's layout components; OnEnable attaches the scroll
 * bars and registers for a canvas rebuild, whose PostLayout step takes the first bounds; OnDisable
 * undoes the registration and resets the motion. Setters that affect the layout call SetDirty,
 * which leads to a new layout pass. The normalised positions are worked out from lines of items, a
 * line being one item or one row or column of a grid.
 */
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
public abstract partial class Virelist : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler,
    IScrollHandler, ICanvasElement, ILayoutController
{
    /// <summary>
    /// Decides what happens at the edges: CalculateOffset reports no overshoot for Unrestricted,
    /// LateUpdate springs an Elastic list back, and a Clamped one is stopped at the edge as it
    /// moves.
    /// </summary>
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    /// <summary>
    /// Show leaves a Permanent bar alone and switches the other two kinds on and off.
    /// AutoHideAndExpandViewport also resizes the view, provided that the view and the bars are
    /// direct children of the list.
    /// </summary>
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

    /// <summary>
    /// Awake looks for a child of this name before making one, so a list that already has its pool
    /// keeps it.
    /// </summary>
    private const string PoolName = "DeactivedItemPool";

    /// <summary>Total count, negative means INFINITE mode</summary>
    public int totalCount;
    protected float threshold;
    /// <summary>Reverse direction for dragging</summary>
    public bool reverseDirection;
    /// <summary>Rubber scale for outside</summary>
    public float rubberScale = 1;
    /// <summary>
    /// Together with itemTypeEnd this is the half-open range of items present: child i of the
    /// content shows item itemTypeStart + i, and equal values mean that none is present.
    /// </summary>
    protected int itemTypeStart;
    protected int itemTypeEnd;
    protected int directionSign;
    /// <summary>
    /// A negative value means not read yet; see contentSpacing.
    /// </summary>
    private float m_ContentSpacing = -1;
    private GridLayoutGroup? m_GridLayout;
    /// <summary>
    /// Zero means not read yet; see contentConstraintCount.
    /// </summary>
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
    /// <summary>
    /// Called on release while m_Dragging is still true, and left out when stopMove is set.
    /// </summary>
    public Action? onEndDragAction;
    private Vector2 m_PointerStartLocalCursor;
    /// <summary>
    /// The content's position when the drag began; MoveContent shifts it along with the content.
    /// </summary>
    private Vector2 m_ContentStartPosition;
    private RectTransform? m_ViewRect;
    private Bounds m_ContentBounds;
    private Bounds m_ViewBounds;
    private Vector2 m_Velocity;
    /// <summary>
    /// While set, the spring and the glide rest, LateUpdate measures the pointer's speed and scroll
    /// coroutines wait.
    /// </summary>
    private bool m_Dragging;
    private Vector2 m_PrevPosition;
    private Bounds m_PrevContentBounds;
    private Bounds m_PrevViewBounds;
    private bool m_HasRebuiltLayout;
    /// <summary>
    /// This flag and the three fields after it are refreshed by UpdateCachedData at the start of a
    /// layout pass, and hold for the rest of that pass.
    /// </summary>
    private bool m_HSliderExpand;
    private bool m_VSliderExpand;
    private float m_HSliderHeight;
    private float m_VSliderWidth;
    private RectTransform? m_Rect;
    private RectTransform? m_HorizontalScrollbarRect;
    private RectTransform? m_VerticalScrollbarRect;
    /// <summary>
    /// Marks the rectangle properties that the layout sets itself. It is cleared on disabling and
    /// when neither bar takes room from the view.
    /// </summary>
    private readonly DrivenRectTransformTracker m_Tracker = new();
    private Transform? deactivedItemsParent;
    public GameObject? itemTemplate;
    public Action<Transform>? onItemInstantiated;
    private readonly Queue<Transform> deactivedItemsPool = new();
    /// <summary>
    /// Blocks dragging and the fling after it; the wheel and scripted scrolls still move the list.
    /// </summary>
    public bool stopMove;
    /// <summary>
    /// Reused by BoundsOf so that measuring, which happens several times a frame, allocates
    /// nothing.
    /// </summary>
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
            // Drops the cached rectangle, or viewRect would go on returning the old view.
            m_ViewRect = null;
            SetDirty();
        }
    }

    public Scrollbar? horizontalScrollbar
    {
        get => m_HorizontalScrollbar;
        set
        {
            // Moves the listener from the old bar to the new one. On an inactive list just the
            // field changes, and OnEnable adds the listener later.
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

    /// <summary>
    /// In length per second. A value set from outside makes the list glide if inertia is on;
    /// otherwise the next LateUpdate sets it back to zero, save on an axis that is springing back.
    /// </summary>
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

    /// <summary>
    /// The list's own rectangle serves as the view when no viewport is set. The choice is cached
    /// until the viewport property is assigned.
    /// </summary>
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

    /// <summary>
    /// The margin of 0.01 keeps rounding from showing a bar for content that just fits.
    /// UpdateBounds widens shorter content to the view's size, so the two sizes are then equal and
    /// no bar is needed.
    /// </summary>
    private bool hScrollingNeeded => m_ContentBounds.Size.X > m_ViewBounds.Size.X + 0.01f;

    private bool vScrollingNeeded => m_ContentBounds.Size.Y > m_ViewBounds.Size.Y + 0.01f;

    /// <summary>
    /// Items per line: the grid's constraint count, or 1 without a grid or with a flexible one. The
    /// value is kept after the first read, so the warning is not repeated by later reads.
    /// </summary>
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

    /// <summary>
    /// The gap between lines along the scroll axis, 0 without a layout group. A grid's spacing is
    /// made positive, as a negative value would count as not read yet; a negative line spacing is
    /// returned as it is and read again the next time.
    /// </summary>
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

    /// <summary>
    /// Lines rather than items carry the position estimate. In a grid of 3 with items 6 to 20
    /// present out of 100, StartLine is 2, CurrentLines is 5 and TotalLines is 34.
    /// </summary>
    private int StartLine => CeilDiv(itemTypeStart, contentConstraintCount);

    private int CurrentLines => CeilDiv(itemTypeEnd - itemTypeStart, contentConstraintCount);

    private int TotalLines => CeilDiv(totalCount, contentConstraintCount);

    /// <summary>
    /// Waits for the step after layout, when sizes are final. Storing the bounds as the previous
    /// ones keeps LateUpdate from reporting this first measurement as a scroll.
    /// </summary>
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

    protected override void Awake()
    {
        // Y grows upwards while a vertical list runs downwards, hence -1 there and 1 for a
        // horizontal list.
        directionSign = Axis == 1 ? -1 : 1;
        deactivedItemsParent = Transform.Find(PoolName);
        if (deactivedItemsParent == null)
        {
            var pool = new GameObject(PoolName);
            pool.AddComponent<RectTransform>().SetParent(Transform, false);
            pool.Transform.LocalScale = Vector3.One;
            // An inactive parent hides the pooled items without switching them off one by one.
            pool.SetActive(false);
            deactivedItemsParent = pool.Transform;
        }
        if (m_Content == null)
            return;
        m_GridLayout = m_Content.GetComponent<GridLayoutGroup>();
        // The mismatch is just logged; the grid keeps its own constraint.
        if (m_GridLayout != null && m_GridLayout.ConstraintMode != GridConstraint)
            Logger.LogError("[Virelist] unsupported grid constraint {0}, {1} expected", m_GridLayout.ConstraintMode, GridConstraint);
        if (m_Content.GetComponent<HorizontalOrVerticalLayoutGroup>() is { } line)
        {
            // Items take their size from their own layout and are not stretched to fill spare
            // room. Stretched items would distort the average line size from which positions are
            // estimated.
            line.ChildControlWidth = line.ChildControlHeight = true;
            line.ChildForceExpandWidth = line.ChildForceExpandHeight = false;
        }
        if (m_Content.GetComponent<ContentSizeFitter>() is { } fitter)
        {
            // The content shrinks or grows to the items present, so its rectangle can be measured
            // as their extent.
            fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
    }

    /// <summary>
    /// The listeners added here are the ones that OnDisable and Rebind remove; the three have to
    /// stay in step, or a bar would move the list twice or after it is disabled.
    /// </summary>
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
        // Makes the first LateUpdate after enabling again lay out the content before measuring it.
        m_HasRebuiltLayout = false;
        m_Velocity = Vector2.Zero;
        // Marks the layout directly, since SetDirty passes over a list that is no longer active.
        if (RectTransform is { } rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    /// <summary>
    /// Asks for a new layout pass instead of running one, so several setters can be called in a
    /// row. An inactive list is skipped, as OnEnable calls this again.
    /// </summary>
    private void SetDirty()
    {
        if (IsActiveAndEnabled && RectTransform is { } rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    /// <summary>
    /// Rounds up so that a partly filled line counts as a whole one: 7 items in lines of 3 make 3
    /// lines, and 0 items make none. Dividing as integers would drop the remainder before the
    /// rounding.
    /// </summary>
    private static int CeilDiv(int value, int divisor) => (int)Math.Ceiling(value / (double)divisor);
}
