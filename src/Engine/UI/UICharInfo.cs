using System.Numerics;

namespace Engine.UI;

/// <summary>A laid-out character: the pen position at its left edge on its line's top, and its advance.</summary>
public readonly record struct UICharInfo(Vector2 CursorPos, float CharWidth);
