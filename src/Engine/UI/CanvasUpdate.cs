namespace Engine.UI;

/// <summary>The stages of a canvas rebuild, in the order they run each frame.</summary>
public enum CanvasUpdate
{
    Prelayout,
    Layout,
    PostLayout,
    PreRender,
    LatePreRender,
}
