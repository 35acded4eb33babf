/*
 * Links one list object to its callbacks: Refresh stores an index and announces it, Reycle
 * announces the stored index again, and GetSize and SetSize deal with the item's dimensions.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Host.Framework.UI.Virelist;

/// <summary>The script callbacks of one item object of a recycling list.</summary>
public class VirelistItem : Behaviour
{
    public float itemWidth = 200;
    public float itemHeight = 200;
    public Action<Transform, int>? onRefresh;
    public Action<Transform, int>? onReycle;
    public OnGetItemSize? onGetItemSize;
    private int itemIdx;
    private LayoutElement? layoutElement;

    /// <summary>The index the item shows now.</summary>
    public int ItemIndex => itemIdx;

    public void Refresh(int itemIdx)
    {
        // Stored before the callback runs, so a handler that reads ItemIndex sees the new index.
        this.itemIdx = itemIdx;
        onRefresh?.Invoke(Transform, itemIdx);
    }

    public void Reycle() => onReycle?.Invoke(Transform, itemIdx);

    /// <summary>
    /// Measures the index passed in and leaves ItemIndex alone; without a callback the size is
    /// itemWidth by itemHeight, 200 by 200 by default.
    /// </summary>
    public Vector2 GetSize(int itemIdx) => onGetItemSize?.Invoke(Transform, itemIdx) ?? new Vector2(itemWidth, itemHeight);

    public void SetSize(float width, float height)
    {
        // Looked up or added on the first call, then reused.
        layoutElement ??= GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>();
        layoutElement.PreferredWidth = width;
        layoutElement.PreferredHeight = height;
    }
}
