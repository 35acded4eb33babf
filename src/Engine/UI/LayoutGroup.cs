using Engine.Core;

namespace Engine.UI;

/// <summary>Lays out the active child rectangles of its object; it also knows the size it needs for them.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutController
{
    [SerializeField] private TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>Where the children sit when they need less room than the rectangle has.</summary>
    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => Set(ref childAlignment, value);
    }

    /// <summary>Width (axis 0) or height (axis 1) the children need.</summary>
    public abstract float GetPreferredSize(int axis);

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Fraction of the free room left before the children along the axis (0 start, 0.5 centre, 1 end).</summary>
    protected float AlignmentOnAxis(int axis)
    {
        var index = (int)childAlignment;
        return axis == 0 ? index % 3 * 0.5f : index / 3 * 0.5f;
    }

    /// <summary>Asks for a layout pass of this object's rectangle.</summary>
    protected void SetDirty()
    {
        if (RectTransform is { } rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <inheritdoc />
    protected override void OnEnable() => SetDirty();

    /// <inheritdoc />
    protected override void OnDisable() => SetDirty();

    /// <inheritdoc />
    protected override void OnRectTransformDimensionsChange() => SetDirty();
}
