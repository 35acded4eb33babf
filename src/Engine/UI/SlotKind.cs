namespace Engine.UI;

/// <summary>What a character of the text becomes in the layout.</summary>
internal enum SlotKind
{
    Glyph,
    Hidden,
    Newline,
    Quad,
}
