namespace Host.Game.Joystick;

/// <summary>Axes on which the joystick's handle may move.</summary>
[Flags]
public enum Direction
{
    Horizontal = 1,
    Vertical = 2,
}
