using Engine.Core;

namespace Engine.UI;

/// <summary>Overrides the size a layout group or size fitter gives its object; a negative value means not set.</summary>
public class LayoutElement : UIBehaviour
{
    [SerializeField] private float preferredWidth = -1;
    [SerializeField] private float preferredHeight = -1;

    public float PreferredWidth
    {
        get => preferredWidth;
        set => Set(ref preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => Set(ref preferredHeight, value);
    }

    /// <inheritdoc />
    protected override void OnEnable() => MarkDirty();

    /// <inheritdoc />
    protected override void OnDisable() => MarkDirty();

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (RectTransform is { } rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
