/*
 * Runs one algorithm for rows and columns: MainAxis, supplied by the subclass, picks the axis
 * along which children follow each other, and the other axis is the cross axis. ChildSize decides
 * each child's size per axis, and both GetPreferredSize and Arrange start from it. Either layout
 * call runs the whole of Arrange, placing children on both axes.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Lays the children out in one row or one column, from the top-left, with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float spacing;
    [SerializeField] private bool childControlWidth;
    [SerializeField] private bool childControlHeight;
    [SerializeField] private bool childForceExpandWidth = true;
    [SerializeField] private bool childForceExpandHeight = true;

    public float Spacing
    {
        get => spacing;
        set => Set(ref spacing, value);
    }

    /// <summary>Whether the group sets the children's widths (to their preferred ones) instead of keeping them.</summary>
    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => Set(ref childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => Set(ref childControlHeight, value);
    }

    /// <summary>Whether controlled children share out room left over along the width.</summary>
    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => Set(ref childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => Set(ref childForceExpandHeight, value);
    }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    /// <inheritdoc />
    public override float GetPreferredSize(int axis)
    {
        var children = LayoutUtility.LayoutChildren(Transform);
        if (children.Count == 0) return 0;
        var sizes = children.Select(c => ChildSize(c, axis)).ToList();
        // Children of 50, 30 and 20 with spacing 5 need 110 along the main axis, but only 50
        // across, where the largest decides. Room handed out by expansion is not counted.
        return axis == MainAxis ? sizes.Sum() + spacing * (children.Count - 1) : sizes.Max();
    }

    /// <inheritdoc />
    public override void SetLayoutHorizontal() => Arrange();

    /// <inheritdoc />
    public override void SetLayoutVertical() => Arrange();

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    /// <summary>
    /// An uncontrolled axis reads the child's current size, so Arrange hands that same size back to
    /// Place.
    /// </summary>
    private float ChildSize(RectTransform child, int axis) =>
        Controls(axis) ? LayoutUtility.GetPreferredSize(child, axis) : axis == 0 ? child.Rect.Width : child.Rect.Height;

    private void Arrange()
    {
        if (RectTransform is not { } rect) return;
        var children = LayoutUtility.LayoutChildren(Transform);
        if (children.Count == 0) return;
        var main = MainAxis;
        var cross = 1 - main;
        var room = rect.Rect.Size;
        var along = children.Select(c => ChildSize(c, main)).ToList();
        var total = along.Sum() + spacing * (children.Count - 1);
        // Negative when the children need more than the rectangle has; they are not shrunk, so
        // they run past its end.
        var free = (main == 0 ? room.X : room.Y) - total;
        // Expansion needs control of the same axis as well; without it the flag has no effect and
        // the free room goes to alignment.
        if (free > 0 && Controls(main) && Expands(main))
        {
            // Each child gains an equal share on top of its own size, so sizes stay different:
            // 100, 80 and 60 in a room of 300 without spacing become 120, 100 and 80.
            for (var i = 0; i < along.Count; i++) along[i] += free / along.Count;
            // The room is now used up, so alignment must not shift the children; resetting it
            // before the loop would lose the shares.
            free = 0;
        }
        var position = Math.Max(free, 0) * AlignmentOnAxis(main);
        var crossRoom = cross == 0 ? room.X : room.Y;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A child that is controlled and expanded fills the cross axis, which leaves its
            // offset at 0; others are aligned one by one within the cross room.
            var across = Controls(cross) && Expands(cross) ? crossRoom : ChildSize(child, cross);
            var offset = Math.Max(crossRoom - across, 0) * AlignmentOnAxis(cross);
            if (main == 0) LayoutUtility.Place(child, position, offset, along[i], across);
            else LayoutUtility.Place(child, offset, position, across, along[i]);
            // Uses the expanded size, so the next child starts after the enlarged one.
            position += along[i] + spacing;
        }
    }
}
