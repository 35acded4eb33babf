using Engine.Core;

namespace Engine.UI;

/// <summary>Base of the UI components: reaches its rect transform and hears when that rectangle changes.</summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>The object's transform as a rect transform (null on an object that has a plain transform).</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    internal void RectTransformDimensionsChanged() => OnRectTransformDimensionsChange();

    /// <summary>Called when the rectangle's size or place changed.</summary>
    protected virtual void OnRectTransformDimensionsChange()
    {
    }
}
