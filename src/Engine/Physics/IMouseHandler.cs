namespace Engine.Physics;

/// <summary>Components told about the pointer (left button) over their object's colliders, as seen by the main camera.</summary>
public interface IMouseHandler
{
    void OnMouseEnter();

    void OnMouseOver();

    void OnMouseDown();

    void OnMouseDrag();

    void OnMouseUp();

    void OnMouseExit();

    /// <summary>Released over the collider on which it was pressed.</summary>
    void OnMouseUpAsButton();
}
