namespace Engine.UI.EventSystems;

/// <summary>The mouse button of a pointer event.</summary>
public enum InputButton
{
    Left,
    Right,
    Middle,
}
