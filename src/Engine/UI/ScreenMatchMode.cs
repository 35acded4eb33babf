namespace Engine.UI;

/// <summary>How a canvas scaler fits the reference resolution to the screen.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends between following the width (0) and the height (1) by the scaler's match value.</summary>
    MatchWidthOrHeight,

    /// <summary>The canvas is never smaller than the reference resolution.</summary>
    Expand,

    /// <summary>The canvas is never larger than the reference resolution.</summary>
    Shrink,
}
