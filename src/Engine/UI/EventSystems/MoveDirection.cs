/*
 * Lists four directions plus None; the default value is Left, not None.
 */
namespace Engine.UI.EventSystems;

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}
