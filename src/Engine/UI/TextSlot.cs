using Engine.Rendering;
using Engine.Rendering.Fonts;

namespace Engine.UI;

/// <summary>One character of the text with the style in force there.</summary>
internal readonly record struct TextSlot(SlotKind Kind, int Codepoint, FontStyle Style, float Size, Color32 Color, float QuadWidth);
