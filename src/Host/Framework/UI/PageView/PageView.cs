/*
 * Drives a ScrollRect by its normalized position, from 0 at the first page to 1 at the last. Awake
 * fills the content and calls setItemDistance, which lays out the pages and works out each one's
 * position in posList. PageTo is the common way to a page: it either jumps or sets a target that
 * Update slides to, and OnEndDrag uses it after picking the nearest page. AddChild and RemoveChild
 * change the page list, recompute the positions and then notify listeners.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.UI.EventSystems;

namespace Host.Framework.UI.PageView;

/// <summary>
/// Turns the scroll container on its object into a pager: pages one view wide (or high) side by side, a drag that
/// ends slides to the nearest page with an eased motion, and a callback whenever the current page changes.
/// </summary>
public class PageView : Behaviour, IBeginDragHandler, IEndDragHandler
{
    public enum ScrollDirection
    {
        Horizontal = 0,
        Vertical = 1,
    }

    private ScrollRect? _scrollRect;
    private RectTransform? _rectTransform;
    /// <summary>
    /// The normalized position the slide is heading for, in either direction.
    /// </summary>
    private float targethorizontal;
    private float _itemWidth;
    private float _itemHeight;
    private bool isDrag;
    /// <summary>
    /// One normalized position per entry of _childObjects, in the same order; setItemDistance
    /// rebuilds it whenever that list changes.
    /// </summary>
    private readonly List<float> posList = [];
    private int _currentPageIndex;
    public Action<int>? OnPageChanged;
    public Action? AddItem;
    public Action<int>? RemoveItem;
    public RectTransform? _content;
    [LabelOverride("初始页面")] public int StartIndex;
    /// <summary>
    /// True while no slide is running.
    /// </summary>
    private bool stopMove = true;
    [LabelOverride("滑动到指定页面速度")] public float SlidSpeed = 4;
    [LabelOverride("滑动灵敏度判定")] public float Sensitivity;
    [LabelOverride("滑动方向")] public ScrollDirection direction = ScrollDirection.Horizontal;
    /// <summary>
    /// Seconds since the current slide began, not a clock time.
    /// </summary>
    private float startTime;
    private float startDragHorizontal;
    public GameObject[] ChildObjects = [];
    private readonly List<GameObject> _childObjects = [];

    private float Position
    {
        get => _scrollRect == null ? 0 :
            direction == ScrollDirection.Horizontal ? _scrollRect.HorizontalNormalizedPosition : _scrollRect.VerticalNormalizedPosition;
        set
        {
            if (_scrollRect == null)
                return;
            if (direction == ScrollDirection.Horizontal)
                _scrollRect.HorizontalNormalizedPosition = value;
            else
                _scrollRect.VerticalNormalizedPosition = value;
        }
    }

    protected override void Awake()
    {
        if (_content != null)
        {
            foreach (var template in ChildObjects ?? [])
            {
                if (template == null)
                    continue;
                var page = Instantiate(template, _content);
                page.Transform.LocalScale = Vector3.One;
                page.Transform.LocalPosition = Vector3.Zero;
            }
            // Collects the content's children after the templates are added, so pages already
            // placed there count as well.
            for (var i = 0; i < _content.ChildCount; i++)
                _childObjects.Add(_content.GetChild(i).GameObject);
        }
        _scrollRect = GetComponent<ScrollRect>();
        _rectTransform = Transform as RectTransform;
        var size = _rectTransform?.Rect.Size ?? Vector2.Zero;
        _itemWidth = size.X;
        _itemHeight = size.Y;
        // Anchor and pivot sit at the left edge, or at the bottom for vertical paging, so that
        // pages can be placed at positive offsets from it.
        var anchor = direction == ScrollDirection.Vertical ? new Vector2(0.5f, 0) : new Vector2(0, 0.5f);
        if (_scrollRect != null)
        {
            _scrollRect.Horizontal = direction == ScrollDirection.Horizontal;
            _scrollRect.Vertical = direction == ScrollDirection.Vertical;
        }
        if (_content != null)
        {
            _content.Pivot = anchor;
            _content.AnchorMin = anchor;
            _content.AnchorMax = anchor;
        }
        setItemDistance();
        // Page 0 is already current, so only a later start page needs a jump, which also raises
        // OnPageChanged.
        if (StartIndex > 0)
            PageTo(StartIndex, false);
    }

    public void setItemDistance()
    {
        if (_content == null)
            return;
        var count = _childObjects.Count;
        var horizontal = direction == ScrollDirection.Horizontal;
        _content.SizeDelta = horizontal ? new Vector2(_itemWidth * count, _itemHeight) : new Vector2(_itemWidth, _itemHeight * count);
        var page = horizontal ? _itemWidth : _itemHeight;
        var view = _rectTransform == null ? 0 : horizontal ? _rectTransform.Rect.Width : _rectTransform.Rect.Height;
        // The distance the content can scroll. Four pages of 300 in a view of 300 give 1200 - 300
        // = 900, hence positions 0, 1/3, 2/3 and 1. A single page leaves 0, which is caught below
        // to avoid dividing by zero.
        var d = page * count - view;
        posList.Clear();
        for (var i = 0; i < count; i++)
        {
            _childObjects[i].Transform.LocalPosition = horizontal
                ? new Vector3(_itemWidth / 2 + _itemWidth * i, 0, 0)
                : new Vector3(0, _itemHeight / 2 + _itemHeight * i, 0);
            posList.Add(d == 0 ? 0 : page * i / d);
        }
    }

    public void PageTo(int index, bool slid)
    {
        if (index < 0 || index >= posList.Count)
            return;
        if (slid)
        {
            // Listeners hear of the new page as the slide starts, not when it arrives.
            ChangePage(index);
            isDrag = false;
            stopMove = false;
            startTime = 0;
            targethorizontal = posList[index];
        }
        else
        {
            Position = posList[index];
            ChangePage(index);
        }
    }

    public int GetCurrentIndex() => _currentPageIndex;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (posList.Count == 0)
            return;
        // Suspends a running slide, because Update does nothing while isDrag is set.
        isDrag = true;
        startDragHorizontal = Position;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (posList.Count == 0)
            return;
        var p = Position;
        // Sensitivity extends the drag beyond the release point. With four pages, a drag from 0 to
        // 0.15 returns to page 0 at sensitivity 0; at 0.5 the aim is 0.225, which is nearer to
        // 1/3, so page 1 wins.
        var aim = Math.Clamp(p + (p - startDragHorizontal) * Sensitivity, 0, 1);
        var page = 0;
        for (var i = 1; i < posList.Count; i++)
        {
            // The strict comparison leaves a tie with the lower page.
            if (Math.Abs(posList[i] - aim) < Math.Abs(posList[page] - aim))
                page = i;
        }
        PageTo(page, true);
    }

    public void AddChild(GameObject obj)
    {
        if (obj == null || _content == null)
            return;
        obj.Transform.SetParent(_content, false);
        obj.Transform.LocalScale = Vector3.One;
        _childObjects.Add(obj);
        // Another page changes the scroll length and so each page's normalized position; this must
        // be done before AddItem listeners run.
        setItemDistance();
        AddItem?.Invoke();
    }

    /// <summary>Detaches the last page whatever the index given, and hands it back.</summary>
    public GameObject? RemoveChild(int index)
    {
        if (_childObjects.Count == 0)
            return null;
        var oldCount = _childObjects.Count;
        var removed = _childObjects[^1];
        // The page is detached but not destroyed; it passes to the caller.
        removed.Transform.SetParent(null);
        _childObjects.RemoveAt(oldCount - 1);
        setItemDistance();
        // Comes before OnPageChanged, so that the toggle row has already shrunk when it is told
        // the current page.
        RemoveItem?.Invoke(oldCount - 1);
        // With three pages and the last one current, the index goes from 2 to 1. Removing the only
        // page leaves -1, which matches no toggle. The callback below is raised even if the index
        // stays the same.
        if (_currentPageIndex >= _childObjects.Count)
            _currentPageIndex--;
        OnPageChanged?.Invoke(_currentPageIndex);
        return removed;
    }

    protected override void Update()
    {
        if (isDrag || stopMove)
            return;
        startTime += Time.DeltaTime;
        var t = Math.Clamp(startTime * SlidSpeed, 0, 1);
        var p = Position;
        // Moves by a growing share of the distance still left, which gives the easing. At speed 4
        // the share reaches 1 after 0.25 seconds, putting the content on the target and ending the
        // slide.
        Position = p + t * (targethorizontal - p);
        if (startTime * SlidSpeed >= 1)
            stopMove = true;
    }

    private void ChangePage(int index)
    {
        if (index == _currentPageIndex)
            return;
        // The index is stored before the callback, so a listener that calls PageTo with the same
        // index does not raise it again.
        _currentPageIndex = index;
        OnPageChanged?.Invoke(index);
    }
}
