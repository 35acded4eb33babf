/*
 * Keeps a list of toggles in step with the pages of a PageView. Awake prepares the layout, builds
 * one toggle for each page through addChildItem and then subscribes to the pager's three
 * callbacks; OnDestroy unsubscribes. Control runs both ways: a toggle turned on calls PageTo
 * through ToggleClick, and the pager's OnPageChanged comes back through SetToggleGraphics. A
 * toggle's position in m_PaginationChildren is its page index, so additions and removals must
 * follow the pager's order.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Host.Framework.UI.PageView;

/// <summary>A row of pagination toggles, one per page, that follows the page view and pages it when clicked.</summary>
public class PageManager : Behaviour
{
    public enum PageManageType
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum ToggleType
    {
        Image = 0,
        Label = 1,
    }

    public bool Interactable;
    public PageManageType direction;
    public ToggleType toggleType;
    public PageView? pageView;
    public GameObject? toggle;
    private readonly List<Toggle> m_PaginationChildren = [];

    protected override void Awake()
    {
        if (GetComponent<LayoutGroup>() == null)
        {
            HorizontalOrVerticalLayoutGroup group = direction == PageManageType.Vertical
                ? GameObject.AddComponent<VerticalLayoutGroup>()
                : GameObject.AddComponent<HorizontalLayoutGroup>();
            group.ChildControlWidth = group.ChildControlHeight = false;
            group.ChildAlignment = TextAnchor.MiddleCenter;
            // Half a turn about x reverses the column's vertical direction; PageView likewise
            // places its vertical pages upwards from the first.
            if (direction == PageManageType.Vertical)
                Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        if (pageView == null || toggle == null)
            return;
        addChildItem();
        pageView.OnPageChanged += SetToggleGraphics;
        pageView.AddItem += AddToggleItem;
        pageView.RemoveItem += RemoveToggleItem;
    }

    protected override void OnDestroy()
    {
        if (pageView == null)
            return;
        // Without this the pager would go on calling a destroyed row. Removing a handler that
        // Awake never added does nothing.
        pageView.OnPageChanged -= SetToggleGraphics;
        pageView.AddItem -= AddToggleItem;
        pageView.RemoveItem -= RemoveToggleItem;
    }

    public void addChildItem()
    {
        if (pageView == null)
            return;
        // The existing children are noted before any toggle is created, since the new items join
        // the same parent and would otherwise be destroyed with the placeholders.
        var placeholders = new List<GameObject>();
        for (var i = 0; i < Transform.ChildCount; i++)
            placeholders.Add(Transform.GetChild(i).GameObject);
        var pages = (pageView._content?.ChildCount ?? 0) + (pageView.ChildObjects?.Length ?? 0);
        for (var i = 0; i < pages; i++)
        {
            createToggleItem();
            // A template without a toggle control places items that nothing tracks: there is no first toggle.
            if (i == 0 && m_PaginationChildren.Count > 0)
                ChangeToggleState(m_PaginationChildren[0], true);
        }
        foreach (var placeholder in placeholders)
            Destroy(placeholder);
    }

    public GameObject? createToggleItem()
    {
        if (toggle == null)
            return null;
        var item = Instantiate(toggle);
        var control = item.GetComponent<Toggle>();
        item.Transform.SetParent(Transform, false);
        item.Transform.LocalScale = Vector3.One;
        item.Transform.LocalPosition = Vector3.Zero;
        if (control == null)
            return item;
        control.Group = GetComponent<ToggleGroup>();
        control.OnValueChanged.AddListener(ToggleClick);
        // ToggleClick ignores false, so clearing the new toggle cannot turn a page.
        control.IsOn = false;
        // Only ever switches interaction off; when Interactable is true, the template's own
        // setting stands.
        if (!Interactable)
            control.Interactable = false;
        // Label mode hides the toggle's images by making them fully transparent and shows a number
        // instead.
        if (toggleType == ToggleType.Label)
        {
            var clear = new Color(1, 1, 1, 0);
            if (item.Transform.Find("Background")?.GetComponent<Image>() is { } background)
                background.Color = clear;
            if (item.Transform.Find("Background/Checkmark")?.GetComponent<Image>() is { } checkmark)
                checkmark.Color = clear;
            if (item.GetComponent<PageManagerItem>() is { } labels)
            {
                labels.SetLabelGameObject(true);
                // The control is not in the list yet, so with two toggles tracked the new one is
                // labelled 3.
                labels.SetLabelText((m_PaginationChildren.Count + 1).ToString(CultureInfo.InvariantCulture));
            }
        }
        m_PaginationChildren.Add(control);
        return item;
    }

    /// <summary>
    /// A false value changes only the labels. IsOn is not cleared here; that is left to the
    /// ToggleGroup assigned in createToggleItem.
    /// </summary>
    public void ChangeToggleState(Toggle item, bool value)
    {
        if (value)
            item.IsOn = true;
        if (toggleType == ToggleType.Label)
            item.GetComponent<PageManagerItem>()?.SetLabelTextDisable(value);
    }

    public void SetToggleGraphics(int pageNo)
    {
        for (var i = 0; i < m_PaginationChildren.Count; i++)
            ChangeToggleState(m_PaginationChildren[i], i == pageNo);
    }

    public void ToggleClick(bool isOn)
    {
        if (!isOn || pageView == null)
            return;
        // The handler is shared by the toggles and gets no sender, so the page is found by looking
        // for the first one that is on.
        var index = m_PaginationChildren.FindIndex(t => t != null && t.IsOn);
        if (index >= 0)
            pageView.PageTo(index, true);
    }

    public void AddToggleItem()
    {
        createToggleItem();
        // A count of one means the row was empty before, so its first toggle is selected.
        if (m_PaginationChildren.Count == 1)
            ChangeToggleState(m_PaginationChildren[0], true);
    }

    public void RemoveToggleItem(int index)
    {
        // PageView passes the index of its last page, which may have no toggle here if the
        // template lacked the control.
        if (index < 0 || index >= m_PaginationChildren.Count)
            return;
        if (m_PaginationChildren[index] != null)
            Destroy(m_PaginationChildren[index].GameObject);
        m_PaginationChildren.RemoveAt(index);
    }
}
