namespace Engine.UI;

/// <summary>A laid-out line: the index of its first character in the text, its height, its top and the extra spacing.</summary>
public readonly record struct UILineInfo(int StartCharIdx, float Height, float TopY, float Leading);
