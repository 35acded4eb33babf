using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Fonts;

namespace Engine.UI;

/// <summary>Everything a layout depends on besides the text.</summary>
public record struct TextGenerationSettings()
{
    /// <summary>The font; without one nothing is laid out.</summary>
    public Font? Font { get; set; }

    /// <summary>Font size in canvas units.</summary>
    public int FontSize { get; set; } = 14;

    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    /// <summary>Distance between lines as a multiple of the line height.</summary>
    public float LineSpacing { get; set; } = 1;

    /// <summary>Whether the tags b, i, size, color, material and quad are read as tags.</summary>
    public bool RichText { get; set; } = true;

    public TextAnchor TextAnchor { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Size of the rectangle the text is laid out in.</summary>
    public Vector2 GenerationExtents { get; set; }

    /// <summary>Pivot of that rectangle (0..1 from its lower-left corner); positions are relative to it.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Screen pixels per canvas unit: glyphs are rasterised at this scale and positions snapped to pixels.</summary>
    public float ScaleFactor { get; set; } = 1;

    /// <summary>Colour of text that no colour tag changes.</summary>
    public Color32 Color { get; set; } = Color32.White;
}
