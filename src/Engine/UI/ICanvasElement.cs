using Engine.Core;

namespace Engine.UI;

/// <summary>Something that the rebuild registry rebuilds before the canvases draw.</summary>
public interface ICanvasElement
{
    /// <summary>The element's transform; layout runs parents before children.</summary>
    Transform Transform { get; }

    /// <summary>Rebuilds for one stage.</summary>
    void Rebuild(CanvasUpdate executing);

    /// <summary>Called once the layout stages are done.</summary>
    void LayoutComplete();

    /// <summary>Called once the graphic stages are done.</summary>
    void GraphicUpdateComplete();
}
