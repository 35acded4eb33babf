namespace Engine.UI;

/// <summary>Something that sets the clipping of graphics once per frame, after layout and before the graphics rebuild.</summary>
public interface IClipper
{
    void PerformClipping();
}
