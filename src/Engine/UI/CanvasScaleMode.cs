namespace Engine.UI;

/// <summary>How a canvas scaler chooses the scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>The scale factor is the scaler's own factor whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution's proportions on any screen.</summary>
    ScaleWithScreenSize,
}
