/*
 * Checks text layout: wrapping, alignment, rich text tags, overflow, fallback fonts and the glyph
 * atlas. Most tests build their input with Settings, run Populate on a fresh TextGenerator through
 * Layout, and read back its lines, characters and vertices. Character i of the source string, tags
 * and newlines included, owns the four vertices from 4 * i on, in the order top left, top right,
 * bottom right, bottom left. Tests therefore find a glyph's quad from its index in the text.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Fonts;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextGeneratorTests
{
    /// <summary>
    /// The default 1000 x 1000 extents leave short text unwrapped and untruncated. The centred
    /// pivot puts the origin in the middle of the rectangle, so x runs from -width / 2 to width / 2
    /// and y grows upwards.
    /// </summary>
    private static TextGenerationSettings Settings(float width = 1000, float height = 1000, TextAnchor anchor = TextAnchor.UpperLeft,
        int size = 20) => new()
        {
            Font = Font.Default,
            FontSize = size,
            GenerationExtents = new Vector2(width, height),
            Pivot = new Vector2(0.5f, 0.5f),
            TextAnchor = anchor,
        };

    /// <summary>
    /// Measures with the font under test, so wrap widths can be given as text that must fit instead
    /// of as pixel counts that depend on the font.
    /// </summary>
    private static float Width(string text, int size = 20) => new TextGenerator().GetPreferredWidth(text, Settings(size: size));

    private static int[] LineStarts(TextGenerator g) => g.Lines.Select(l => l.StartCharIdx).ToArray();

    private static TextGenerator Layout(string text, TextGenerationSettings settings)
    {
        var g = new TextGenerator();
        Assert.True(g.Populate(text, settings));
        return g;
    }

    [Theory]
    // Breaks after the last space that keeps the line within the width.
    [InlineData("aaa bbb ccc", "aaa bbb", new[] { 0, 8 })]
    // A no-break space glues its neighbours: the word is broken between characters instead.
    [InlineData("aaa\u00A0bbb", "aaa\u00A0b", new[] { 0, 5 })]
    // Between CJK characters a line may break anywhere.
    [InlineData("中文中文中文中", "中文中", new[] { 0, 3, 6 })]
    // A Latin word after CJK text moves down whole.
    [InlineData("中文中abc", "中文中ab", new[] { 0, 3 })]
    // A word longer than the line breaks between characters.
    [InlineData("abcdefgh", "abcd", new[] { 0, 4 })]
    // Spaces at the end of a line hang past the edge instead of starting a line of their own.
    [InlineData("ab    cd", "ab", new[] { 0, 6 })]
    public void WrapsAtSpacesAndBetweenCjkCharacters(string text, string firstLineFits, int[] starts)
    {
        // The extra half unit lets the given prefix fit despite rounding but is too little for
        // another character. For "aaa bbb ccc" the first line takes "aaa bbb", the space at 7
        // hangs, and the second line starts at 8.
        var g = Layout(text, Settings(width: Width(firstLineFits) + 0.5f));
        Assert.Equal(starts, LineStarts(g));
    }

    [Fact]
    public void NewlinesAlwaysBreakAndOverflowModeNeverWraps()
    {
        // At width 5 wrapping would split the letters, so only the newlines can give these starts.
        // The final newline opens an empty third line at index 6, the text's length, and both
        // newlines still own four vertices each.
        var g = Layout("ab\ncd\n", Settings(width: 5) with { HorizontalOverflow = HorizontalWrapMode.Overflow });
        Assert.Equal(new[] { 0, 3, 6 }, LineStarts(g));
        Assert.Equal(4 * 6, g.VertexCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -1, 1)]
    [InlineData(TextAnchor.UpperCenter, 0, 1)]
    [InlineData(TextAnchor.UpperRight, 1, 1)]
    [InlineData(TextAnchor.MiddleLeft, -1, 0)]
    [InlineData(TextAnchor.MiddleCenter, 0, 0)]
    [InlineData(TextAnchor.MiddleRight, 1, 0)]
    [InlineData(TextAnchor.LowerLeft, -1, -1)]
    [InlineData(TextAnchor.LowerCenter, 0, -1)]
    [InlineData(TextAnchor.LowerRight, 1, -1)]
    public void AlignsTheBlockAtNineAnchors(TextAnchor anchor, int column, int row)
    {
        // Rectangle 200 x 100 around its centre: x from -100 to 100, y from -50 to 50.
        var g = Layout("Hi", Settings(200, 100, anchor));
        var line = g.Lines[0];
        var left = g.Characters[0].CursorPos.X;
        // The right edge is the last character's cursor plus its advance, which makes right - left
        // the width of the whole line.
        var right = g.Characters[1].CursorPos.X + g.Characters[1].CharWidth;
        var expectedLeft = column switch { -1 => -100f, 0 => -(right - left) / 2, _ => 100 - (right - left) };
        var expectedTop = row switch { 1 => 50f, 0 => line.Height / 2, _ => -50 + line.Height };
        Assert.Equal(expectedLeft, left, 0.6f);
        Assert.Equal(expectedTop, line.TopY, 0.6f);
    }

    [Fact]
    public void EveryCharacterGetsAQuadAndTagsCollapseToPoints()
    {
        const string text = "a<b>b</b><color=#ff0000>c</color><material=1>d</material>";
        var g = Layout(text, Settings());
        Assert.Equal(4 * text.Length, g.VertexCount);
        Assert.Equal(text.Length, g.CharacterCount);
        // A character is drawn when opposite corners of its quad differ; the characters of a
        // recognised tag have all corners in one point.
        var visible = Enumerable.Range(0, text.Length).Where(i => g.Verts[4 * i].Position != g.Verts[4 * i + 2].Position).ToArray();
        // Searching for a letter together with the "<" after it skips the same letter inside a tag
        // name: "b<" is found at 4, not at the b of the opening tag at 2.
        Assert.Equal(new[] { text.IndexOf('a'), text.IndexOf("b<", StringComparison.Ordinal), text.IndexOf("c<", StringComparison.Ordinal),
            text.IndexOf("d<", StringComparison.Ordinal) }, visible);
        Assert.Equal(new Color32(255, 0, 0, 255), g.Verts[4 * text.IndexOf("c<", StringComparison.Ordinal)].Color);
        Assert.Equal(Color32.White, g.Verts[0].Color);
    }

    [Theory]
    [InlineData("</b>x", 0)] // closing what is not open
    [InlineData("<b>x</i>", 4)] // closing a tag that is not the innermost
    [InlineData("<size=abc>x", 0)]
    [InlineData("<color=nocolour>x", 0)]
    [InlineData("<unknown>x", 0)]
    [InlineData("<b x", 0)] // never closed
    public void MalformedTagsShowAsText(string text, int literalAt)
    {
        // literalAt is the index of the tag's "<". A recognised tag would collapse that quad to a
        // point, so differing opposite corners show that it was drawn as text.
        var g = Layout(text, Settings());
        var v = 4 * literalAt;
        Assert.NotEqual(g.Verts[v].Position, g.Verts[v + 2].Position);
    }

    [Fact]
    public void SizeTagsGrowTheirLineAndRichTextOffKeepsTagsLiteral()
    {
        var plain = Layout("ab", Settings());
        var sized = Layout("a<size=40>b</size>", Settings());
        Assert.Equal(20, plain.Lines[0].Height, 0.01f);
        // The largest size on a line sets its height: one character at 40 raises the whole line
        // from 20 to 40.
        Assert.Equal(40, sized.Lines[0].Height, 0.01f);
        var literal = Layout("<b>a</b>", Settings() with { RichText = false });
        Assert.True(literal.Characters[0].CharWidth > 0);
    }

    [Fact]
    public void AQuadTagReservesItsSquareWithItsLastVertexOnTheBaseline()
    {
        const string text = "a<quad name=icon size=40 width=1 />b";
        var g = Layout(text, Settings());
        // The tag's first character, at index 1, carries the square; size 40 times width 1 gives
        // 40 x 40.
        var q = 4 * 1;
        Assert.Equal(40, g.Characters[1].CharWidth, 0.01f);
        var bottomLeft = g.Verts[q + 3].Position;
        var topRight = g.Verts[q + 1].Position;
        Assert.Equal(40, topRight.X - bottomLeft.X, 0.01f);
        Assert.Equal(40, topRight.Y - bottomLeft.Y, 0.01f);
        // The following character starts right after the reserved square.
        Assert.Equal(bottomLeft.X + 40, g.Characters[text.Length - 1].CursorPos.X, 0.01f);
        // The square sits on the baseline, so the line is as tall as the square plus the text's descent.
        Assert.InRange(g.Lines[0].Height, 40, 48);
    }

    [Fact]
    public void TruncationDropsTheLinesBelowTheRectangleAndTheirVertices()
    {
        // Lines are 20 high, so two fit into 45 and the third would need 60. The kept text is "a",
        // newline, "b", newline: four characters with sixteen vertices.
        var truncated = Layout("a\nb\nc", Settings(height: 45));
        Assert.Equal(2, truncated.LineCount);
        Assert.Equal(4 * 4, truncated.VertexCount);
        var overflow = Layout("a\nb\nc", Settings(height: 45) with { VerticalOverflow = VerticalWrapMode.Overflow });
        Assert.Equal(3, overflow.LineCount);
    }

    [Fact]
    public void LineSpacingMultipliesTheDistanceBetweenLineTops()
    {
        var g = Layout("a\nb", Settings() with { LineSpacing = 1.5f });
        // The distance is 20 * 1.5 = 30, of which 10 is leading. The last line adds no leading, so
        // two lines prefer a height of 30 + 20 = 50.
        Assert.Equal(30, g.Lines[0].TopY - g.Lines[1].TopY, 0.6f);
        Assert.Equal(10, g.Lines[0].Leading, 0.01f);
        Assert.Equal(50, new TextGenerator().GetPreferredHeight("a\nb", Settings() with { LineSpacing = 1.5f }), 0.6f);
    }

    [Fact]
    public void LatinAndChineseComeFromTheFallbackStackAndShareTheAtlas()
    {
        var g = Layout("A中", Settings());
        var atlas = Font.Default.Atlas;
        for (var c = 0; c < 2; c++)
        {
            var v = g.Verts.Skip(4 * c).Take(4).ToArray();
            // A character without a glyph would have a collapsed quad, so its width and height are
            // checked before its atlas area is searched.
            Assert.True(v[1].Position.X > v[0].Position.X && v[0].Position.Y > v[3].Position.Y, $"character {c} has no glyph");
            // Somewhere inside the glyph's atlas rectangle there is coverage.
            int x0 = (int)(v[0].Uv0.X * atlas.Width), y0 = (int)(v[0].Uv0.Y * atlas.Height);
            // Corner 2 is opposite corner 0. The atlas V coordinate grows from a glyph's top to
            // its bottom, so y0 is the smaller bound of the loop.
            int x1 = (int)(v[2].Uv0.X * atlas.Width), y1 = (int)(v[2].Uv0.Y * atlas.Height);
            var covered = false;
            for (var y = y0; y < y1 && !covered; y++)
                for (var x = x0; x < x1 && !covered; x++) covered = atlas.AlphaAt(x, y) > 128;
            Assert.True(covered, $"character {c} is blank in the atlas");
        }
    }

    [Fact]
    public void BoldUsesTheBoldFaceWhereThereIsOneAndThickensTheOthers()
    {
        var plain = Layout("A中", Settings());
        var bold = Layout("<b>A中</b>", Settings());
        // Measures the drawn quad, not the advance, and hides the class's Width helper inside this
        // test. The three characters of the opening tag shift the bold text: A is character 3 and
        // 中 is character 4, against 0 and 1 in the plain text.
        float Width(TextGenerator g, int c) => g.Verts[4 * c + 1].Position.X - g.Verts[4 * c].Position.X;
        // The Latin face has a bold of its own; the CJK fallback has none and is drawn one pixel thicker.
        Assert.NotEqual(Width(plain, 0), Width(bold, 3));
        Assert.Equal(Width(plain, 1) + 1, Width(bold, 4), 0.01f);
        // The advance grows by the same pixel as the quad, so the thicker glyph does not eat into
        // the gap before the next one.
        Assert.Equal(plain.Characters[1].CharWidth + 1, bold.Characters[4].CharWidth, 0.01f);
    }

    [Fact]
    public void ItalicWithoutAnItalicFaceIsSheared()
    {
        var g = Layout("<i>中</i>", Settings());
        // Three tag characters come first, so 中 is character 3. Corners 0 and 3 are the left ends
        // of the top and bottom edges and would share one X without the shear.
        var v = g.Verts.Skip(4 * 3).Take(4).ToArray();
        Assert.True(v[0].Position.X - v[3].Position.X > 1, "the top edge should lean right of the bottom edge");
    }

    [Fact]
    public void ScaleFactorRasterisesLargerButKeepsCanvasUnits()
    {
        var one = Layout("Hello", Settings());
        var two = Layout("Hello", Settings() with { ScaleFactor = 2 });
        // Advances are whole pixels at each size, so the widths differ by rounding only.
        Assert.Equal(one.TextSize.X, two.TextSize.X, 3f);
        // The UV span times the atlas width gives the glyph's width in atlas pixels, which should
        // nearly double at scale 2. The factor 1.6 leaves room for rounding, while the canvas
        // width above stays about the same.
        float GlyphWidth(TextGenerator g) => (g.Verts[2].Uv0.X - g.Verts[0].Uv0.X) * Font.Default.Atlas.Width;
        Assert.True(GlyphWidth(two) > GlyphWidth(one) * 1.6f);
    }

    [Fact]
    public void AGrowingAtlasRaisesItsEventAndLaterLayoutsUseTheNewSize()
    {
        var font = Font.LoadSystem();
        var raised = 0;
        font.AtlasRebuilt += _ => raised++;
        // These are 300 different characters, so no atlas entry is reused. At a nominal 48 x 48
        // each they need about 691,000 pixels, over ten times the 65,536 of a 256 x 256 atlas.
        var text = string.Concat(Enumerable.Range(0x4E00, 300).Select(c => (char)c));
        var g = new TextGenerator();
        g.Populate(text, Settings() with { Font = font, FontSize = 48 });
        Assert.True(raised > 0);
        Assert.True(font.Atlas.Width * font.Atlas.Height > 256 * 256);
        // The atlas grows in the middle of this one Populate call, so coordinates of glyphs packed
        // earlier must match the final size too.
        Assert.All(g.Verts, v => Assert.InRange(v.Uv0.Y, 0, 1));
        // Glyphs packed before the growth still find their pixels.
        var first = g.Verts[0];
        // The first character, U+4E00, is a single horizontal stroke, so the middle of its quad
        // must hit ink if its coordinates are still right.
        Assert.True(font.Atlas.AlphaAt((int)((first.Uv0.X + g.Verts[2].Uv0.X) / 2 * font.Atlas.Width),
            (int)((first.Uv0.Y + g.Verts[2].Uv0.Y) / 2 * font.Atlas.Height)) > 0);
    }
}
