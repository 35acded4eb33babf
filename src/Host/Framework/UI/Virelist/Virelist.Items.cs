/*
 * Keeps the children of m_Content matched to the indices from itemTypeStart up to, but not
 * including, itemTypeEnd, so children and bounds must change together. A refill recycles the
 * children, sets both bounds to one index and adds lines from there until the view is covered or
 * none is left. The line operations return the size they added or removed, and 0 ends the loops in
 * Fill and Repeat. Recycled items wait in a queue that CreateItem empties before it instantiates
 * more. A negative totalCount switches off the range checks in the line operations.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Host.Common;

namespace Host.Framework.UI.Virelist;

// The item objects: the hidden pool, whole lines added and removed at either end, and filling the view.
public abstract partial class Virelist
{
    /// <summary>Adds and removes whole lines so that the items cover the view; true when any changed.</summary>
    protected abstract bool UpdateItems(Bounds viewBounds, Bounds contentBounds);

    /// <summary>Runs a line operation once, then again while it keeps answering a size and the condition on the total holds.</summary>
    protected static float Repeat(Func<float> step, Func<float, bool> more)
    {
        // The first step runs without asking the condition, which sees only totals that include
        // it.
        var size = step();
        var total = size;
        while (size > 0 && more(total))
        {
            size = step();
            total += size;
        }
        return total;
    }

    /// <summary>
    /// Leaves totalCount at 0, so a refill adds nothing until the count is set again.
    /// </summary>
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
        // Only warns and goes on: with 3 items to a line, offset 4 starts in the middle of a line.
        if (totalCount >= 0 && itemTypeStart % contentConstraintCount != 0)
            Logger.LogWarning("Grid will become strange since we can't fill items in the first line");
        itemTypeEnd = itemTypeStart;
        RecycleAll();
        Fill(reverseDirection ? NewItemAtStart : NewItemAtEnd);
        if (m_Content == null)
            return;
        // Only the scrolled axis is reset; the other coordinate keeps its value.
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
        // What was filled beyond the view is scrolled past, so the far end shows: 250 filled in a
        // view of 200 shifts the content by 50.
        var overflow = Math.Max(filled - ViewSize(), 0);
        var position = m_Content.AnchoredPosition;
        if (Axis == 1) position.Y = reverseDirection ? -overflow : overflow;
        else position.X = reverseDirection ? overflow : -overflow;
        m_Content.AnchoredPosition = position;
        Relayout();
    }

    /// <summary>
    /// Rebinds the existing children to consecutive indices from itemTypeStart without adding any,
    /// and recycles those left over once totalCount is reached.
    /// </summary>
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
                // Recycling takes the child out of the content, so the next one moves into index i
                // and i must not advance.
                Recycle(child);
            }
        }
        Relayout();
    }

    public void DestroyAllItems()
    {
        // Sends the shown items to the pool first, so the loop below destroys them too.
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

    /// <summary>
    /// Adds a full line before the first. Indices go down while each item becomes the first
    /// sibling, so a start of 6 with 3 per line adds 5, 4, 3 and leaves them in ascending order.
    /// </summary>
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
        // Grows to one and a half times the largest line seen, 60 for a line of 40, and is not
        // lowered here.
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
        // Completes a partial last line or starts a new one: with 3 per line, 7 children need 2
        // more and 6 need 3.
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
        // While the content is dragged or moving, nothing is removed here once the end bound is
        // within one of a known total.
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
        // Taking a line away ahead of the others would shift them, so the content moves by the
        // same size; in reverse direction the operations at the end do this instead.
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
            // Stops at a line boundary so a partial line goes alone: with 3 per line, an end of 8
            // drops to 6 after two items.
            if (itemTypeEnd % count == 0)
                break;
        }
        if (reverseDirection)
            MoveContent(GetVector(size));
        return size;
    }

    /// <summary>
    /// Spacing is counted in, so an item that is no RectTransform still measures as the spacing
    /// alone when there is no grid.
    /// </summary>
    private float GetSize(Transform item)
    {
        var size = contentSpacing;
        if (m_GridLayout != null)
            return size + (Axis == 0 ? m_GridLayout.CellSize.X : m_GridLayout.CellSize.Y);
        return item is Engine.UI.RectTransform rect ? size + LayoutUtility.GetPreferredSize(rect, Axis) : size;
    }

    /// <summary>
    /// Returns the total added, which may exceed the view: lines of 60 in a view of 200 give 240.
    /// </summary>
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

    /// <summary>
    /// A reused item already has its VirelistItem and skips onItemInstantiated, which runs once for
    /// each new object.
    /// </summary>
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

    /// <summary>
    /// Content is refreshed before the size is asked for and applied, so callers can measure the
    /// item afterwards.
    /// </summary>
    private static void RefreshItem(Transform item, int itemIdx)
    {
        if (item.GetComponent<VirelistItem>() is not { } cell)
            return;
        cell.Refresh(itemIdx);
        var size = cell.GetSize(itemIdx);
        cell.SetSize(size.X, size.Y);
    }

    /// <summary>
    /// The item leaves the content at once; the loops that delete by ChildCount depend on that.
    /// </summary>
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
        // Runs backwards because each recycled child shortens the list.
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
}
