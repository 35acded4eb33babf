/*
 * Enabling, disabling or changing a mode only marks the rectangle for a layout rebuild. The size
 * itself changes when SetLayoutHorizontal and SetLayoutVertical run, which share one routine with
 * axis 0 for width and 1 for height.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Sizes its own rectangle to what its content prefers, along the axes asked for.</summary>
public class ContentSizeFitter : UIBehaviour, ILayoutController
{
    public enum FitMode
    {
        Unconstrained,
        PreferredSize,
    }

    [SerializeField] private FitMode horizontalFit;
    [SerializeField] private FitMode verticalFit;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set => Set(ref horizontalFit, value);
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set => Set(ref verticalFit, value);
    }

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);

    public void SetLayoutVertical() => Fit(1, verticalFit);

    /// <inheritdoc />
    protected override void OnEnable() => SetDirty();

    /// <inheritdoc />
    protected override void OnDisable() => SetDirty();

    /// <summary>
    /// An unconstrained axis is left alone, so switching back from PreferredSize keeps the last
    /// fitted size: no earlier size is stored here.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.PreferredSize && RectTransform is { } rect)
            rect.SetSizeWithCurrentAnchors(axis, LayoutUtility.GetPreferredSize(rect, axis));
    }

    private void Set(ref FitMode field, FitMode value)
    {
        // Assigning the current mode again stops here and requests no rebuild.
        if (field == value) return;
        field = value;
        SetDirty();
    }

    private void SetDirty()
    {
        if (RectTransform is { } rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
