namespace Engine.Rendering.Fonts;

/// <summary>A glyph rasterised at one pixel height.</summary>
/// <param name="Codepoint">The character.</param>
/// <param name="Advance">Horizontal pen advance in pixels.</param>
/// <param name="OffsetX">Distance from the pen to the bitmap's left edge.</param>
/// <param name="Top">Height of the bitmap's top edge above the baseline.</param>
/// <param name="Width">Bitmap width (0 for blank glyphs such as spaces).</param>
/// <param name="Height">Bitmap height.</param>
/// <param name="Alpha">Coverage, one byte per pixel, rows top to bottom.</param>
public sealed record RasterGlyph(int Codepoint, float Advance, float OffsetX, float Top, int Width, int Height, byte[] Alpha);
