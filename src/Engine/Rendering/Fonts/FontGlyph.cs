namespace Engine.Rendering.Fonts;

/// <summary>A glyph ready to lay out and draw: metrics in pixels and its place in the font's atlas.</summary>
/// <param name="Advance">Horizontal pen advance.</param>
/// <param name="OffsetX">Distance from the pen to the bitmap's left edge.</param>
/// <param name="Top">Height of the bitmap's top edge above the baseline.</param>
/// <param name="Width">Bitmap width (0 for blank glyphs).</param>
/// <param name="Height">Bitmap height.</param>
/// <param name="AtlasX">Left edge of the bitmap in the atlas.</param>
/// <param name="AtlasY">Top edge of the bitmap in the atlas.</param>
/// <param name="Slanted">The face has no italic of its own: the quad is to be sheared.</param>
public sealed record FontGlyph(float Advance, float OffsetX, float Top, int Width, int Height, int AtlasX, int AtlasY, bool Slanted);
