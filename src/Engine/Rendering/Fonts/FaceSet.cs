namespace Engine.Rendering.Fonts;

/// <summary>
/// One entry of a font's stack: a family's regular face and whichever bold, italic and bold-italic faces it has.
/// Faces given as files are read on first use, so a stack can name many families at little cost.
/// </summary>
public sealed class FaceSet
{
    private readonly Lazy<FontFace?>?[] faces = new Lazy<FontFace?>?[4];

    /// <summary>A set of faces read from files on first use; the coverage comes from the font lookup.</summary>
    public FaceSet(string family, CharSet? coverage, FaceFile regular, FaceFile? bold = null, FaceFile? italic = null,
        FaceFile? boldItalic = null)
    {
        Family = family;
        Coverage = coverage;
        faces[(int)FontStyle.Normal] = FromFile(regular);
        faces[(int)FontStyle.Bold] = FromFile(bold);
        faces[(int)FontStyle.Italic] = FromFile(italic);
        faces[(int)FontStyle.BoldAndItalic] = FromFile(boldItalic);
    }

    /// <summary>A set of faces already loaded; without a coverage, each character is tried on the faces themselves.</summary>
    public FaceSet(string family, FontFace regular, FontFace? bold = null, FontFace? italic = null, FontFace? boldItalic = null)
    {
        Family = family;
        faces[(int)FontStyle.Normal] = new Lazy<FontFace?>(regular);
        faces[(int)FontStyle.Bold] = bold == null ? null : new Lazy<FontFace?>(bold);
        faces[(int)FontStyle.Italic] = italic == null ? null : new Lazy<FontFace?>(italic);
        faces[(int)FontStyle.BoldAndItalic] = boldItalic == null ? null : new Lazy<FontFace?>(boldItalic);
    }

    /// <summary>Family name, for logs.</summary>
    public string Family { get; }

    /// <summary>The characters of the regular face, when known.</summary>
    public CharSet? Coverage { get; }

    /// <summary>Whether the family may have the character: false only when its coverage is known to lack it.</summary>
    public bool MayCover(int codepoint) => Coverage == null || Coverage.Contains(codepoint);

    /// <summary>The face of exactly that style, or null when the family has none (or it cannot be read).</summary>
    public FontFace? Face(FontStyle style) => faces[(int)style]?.Value;

    private static Lazy<FontFace?>? FromFile(FaceFile? file) =>
        file is { } f ? new Lazy<FontFace?>(() => FontFace.Load(f.Path, f.Index)) : null;
}
