using System.Numerics;
using Engine.UI;

namespace Host.Game.Joystick;

/// <summary>A joystick report: a direction or a screen position.</summary>
[Serializable]
public class JoystickEvent : UIEvent<Vector2>;
