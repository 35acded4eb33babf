namespace Engine.UI;

/// <summary>A component that sets the rectangles of its object or its children during the layout stage.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
