/*
 * Tests the path from fontconfig's font list to drawn text. FontLocator turns the list into an
 * ordered stack of faces, CharSet holds what each one covers, Font and FontFace rasterise glyphs,
 * and TextGenerator places them as quads on the font's atlas. The drawing tests lay text out with
 * Layout, then look for ink in the atlas under a character's quad. The stack tests feed ParseStack
 * made-up lists, while others use the fonts installed on the machine.
 */
using System.Numerics;
using Engine.Rendering.Fonts;
using Engine.UI;

namespace Engine.Tests.Rendering;

public class FontStackTests : EngineProbeTest
{
    private const string Mixed = "Orvane 演示 123";

    private static TextGenerator Layout(string text, Font font)
    {
        var g = new TextGenerator();
        Assert.True(g.Populate(text, new TextGenerationSettings
        {
            Font = font,
            FontSize = 24,
            GenerationExtents = new Vector2(1000, 100),
            Pivot = new Vector2(0.5f, 0.5f),
        }));
        return g;
    }

    // The atlas rectangle of character i's quad, in pixels.
    private static (int X0, int Y0, int X1, int Y1) AtlasRect(TextGenerator g, Font font, int i)
    {
        // A character owns four vertices in a row; 0 and 2 are opposite corners, so their texture
        // coordinates span the rectangle.
        var v0 = g.Verts[4 * i];
        var v2 = g.Verts[4 * i + 2];
        return ((int)MathF.Round(v0.Uv0.X * font.Atlas.Width), (int)MathF.Round(v0.Uv0.Y * font.Atlas.Height),
            (int)MathF.Round(v2.Uv0.X * font.Atlas.Width), (int)MathF.Round(v2.Uv0.Y * font.Atlas.Height));
    }

    /// <summary>
    /// Tells whether a glyph is really visible: its quad must have width, and some atlas pixel
    /// under it must be more than half opaque. A space or an unplaced character therefore has no
    /// ink.
    /// </summary>
    private static bool HasInk(TextGenerator g, Font font, int i)
    {
        var (x0, y0, x1, y1) = AtlasRect(g, font, i);
        var quad = g.Verts[4 * i + 1].Position.X - g.Verts[4 * i].Position.X;
        if (quad <= 0) return false;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (font.Atlas.AlphaAt(x, y) > 128) return true;
        return false;
    }

    [Theory]
    [InlineData("C")]
    [InlineData("en_US.UTF-8")]
    [InlineData("zh_CN.UTF-8")]
    [InlineData("zh_TW.UTF-8")]
    [InlineData("ja_JP.UTF-8")]
    public void EveryCharacterOfMixedLatinAndChineseTextHasAGlyphWithInkWhateverTheLocale(string locale)
    {
        var font = Font.LoadSystem(locale);
        var g = Layout(Mixed, font);

        for (var i = 0; i < Mixed.Length; i++)
        {
            if (Mixed[i] == ' ') continue;
            Assert.True(HasInk(g, font, i), $"'{Mixed[i]}' under {locale} has no glyph with ink");
        }
        // Falling back from one face to another must not count as a failure.
        Assert.Empty(Log.Failures);
    }

    [Fact]
    public void UnderAChineseLocaleTheStackKeepsTheCjkFaceFirstAndStillHoldsALatinOne()
    {
        var zh = FontLocator.FindStack("sans", "zh_CN.UTF-8");
        var c = FontLocator.FindStack("sans", "C");

        // 0x4E2D is a common Chinese character. Order matters here, while for the Latin face below
        // it is enough to be somewhere in the stack.
        Assert.True(zh[0].MayCover(0x4E2D), "fontconfig's choice for Chinese comes first");
        Assert.Contains(zh, s => s.MayCover('A') && s.MayCover('1'));
        Assert.True(c[0].MayCover('A'));
        Assert.Contains(c, s => s.MayCover(0x6F14));
    }

    [Theory]
    // A private-use character, an unassigned one, a lone surrogate.
    [InlineData("\uE000")]
    [InlineData("\U0010FFFD")]
    [InlineData("\uD800")]
    public void ACharacterNoFaceHasDrawsAsTheReplacementGlyph(string missing)
    {
        var font = Font.LoadSystem();
        var g = Layout(missing + "\uFFFD", font);

        Assert.True(HasInk(g, font, 0));
        // Quads are counted by UTF-16 unit, so U+FFFD stands at index 2 after the surrogate pair
        // and at 1 after the other cases. Equal atlas rectangles mean that both characters share
        // one glyph.
        var replacement = missing.Length;
        Assert.Equal(AtlasRect(g, font, replacement), AtlasRect(g, font, 0));
    }

    [Fact]
    public void WithoutAnyFaceTextStillDrawsAsBoxesAndSpaces()
    {
        // With no faces at all, letters must still show ink, and the space must keep its width
        // without any.
        var font = new Font("none", []);
        var g = Layout("a b", font);

        Assert.True(HasInk(g, font, 0) && HasInk(g, font, 2));
        Assert.True(g.Characters[1].CharWidth > 0);
        Assert.False(HasInk(g, font, 1));
    }

    [Fact]
    public void FormatCharactersNoFaceHasTakeNoRoom()
    {
        var font = Font.LoadSystem();
        // A zero width joiner and a byte order mark must leave the line as wide as plain "ab".
        Assert.Equal(Layout("ab", font).TextSize.X, Layout("a\u200Db\uFEFF", font).TextSize.X, 0.01f);
    }

    [Fact]
    public void TheStackTakesCollectionFacesSkipsInstancesAndKeepsOnlyFamiliesThatAddCharacters()
    {
        using var folder = new TempFolder("fonts-");
        // The files are empty: ParseStack chooses by the listed fields and by whether the file
        // exists, not by font data.
        string File(string name) => folder.Write(name, []);
        var cjkCollection = File("cjk.ttc");
        var cjk = File("cjk.ttf");
        var cjkVariable = File("cjk-var.ttf");
        var latin = File("latin.ttf");
        var latinBold = File("latin-bold.ttf");
        var latinItalic = File("latin-italic.otf");
        var narrow = File("latin-narrow.ttf");
        var copy = File("copy.ttf");
        var bitmap = File("bitmap.pcf");
        // Fields are path, face index, family, width, weight, slant and coverage. Several entries
        // that must be dropped hold characters of their own, so coverage alone would keep them:
        // the variable instance (index 65536) has 3400, the bitmap font 3401, and the missing file
        // everything. Fallback stays because it adds 3000.
        var output = string.Join('\n',
            $"{cjkCollection}\t2\tCollection SC\t100\t80\t0\t20 4e00-9fff",
            $"{cjkVariable}\t65536\tVariable\t100\t80\t0\t20 4e00-9fff 3400",
            $"{bitmap}\t0\tBitmap\t100\t80\t0\t20-7e 3401",
            $"{cjk}\t0\tFallback\t100\t80\t0\t20 4e00-9fff 3000",
            $"{latin}\t0\tSans\t100\t80\t0\t20-7e a0-ff",
            $"{latinBold}\t0\tSans\t100\t200\t0\t20-7e",
            $"{latinItalic}\t0\tSans\t100\t80\t100\t20-7e",
            $"{narrow}\t0\tSans\t75\t80\t0\t20-7e 100",
            $"{copy}\t0\tCopy\t100\t80\t0\t41-5a 4e00",
            "a line that is no entry",
            "/missing.ttf\t0\tMissing\t100\t80\t0\t20-10ffff") + '\n';

        var stack = FontLocator.ParseStack(output);

        // The narrow face of the same family is a family of its own and adds U+0100; the copy adds nothing.
        Assert.Equal(["Collection SC", "Fallback", "Sans", "Sans"], stack.Select(s => s.Family));
        Assert.True(stack[0].MayCover(0x4E2D) && !stack[0].MayCover('A') && !stack[0].MayCover(0x3400));
        // Index 2 is the regular Latin face, not its bold or italic, and does not take over the
        // narrow face's U+0100.
        Assert.True(stack[2].MayCover('A') && !stack[2].MayCover(0x100));
        Assert.True(stack[3].MayCover(0x100));
    }

    [Fact]
    public void AFaceOfACollectionLoadsAndDrawsItsOwnCharacters()
    {
        using var folder = new TempFolder("fonts-");
        var path = folder.Write("pair.ttc", Collection(
            File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
            File.ReadAllBytes("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf")));

        var latin = FontFace.Load(path, 0)!;
        var cjk = FontFace.Load(path, 1)!;

        Assert.Contains(latin.Rasterise([(int)'A'], 24)[0]!.Alpha, a => a > 128);
        // A character the face lacks gives a null entry in the result.
        Assert.Null(latin.Rasterise([0x4E2D], 24)[0]);
        Assert.Contains(cjk.Rasterise([0x4E2D], 24)[0]!.Alpha, a => a > 128);
        Assert.Null(FontFace.Load(path, 2));
        // Only the load of face 2, past the end of the collection, may log a failure.
        Assert.Single(Log.Failures);
    }

    // A collection of whole font files: each face's table directory, moved to the front, points into its file's copy.
    private static byte[] Collection(params byte[][] fonts)
    {
        // The table count is a big-endian 16-bit number at byte 4 of a font file; the directory is
        // 12 bytes plus 16 for each table.
        static int Tables(byte[] font) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var directories = fonts.Select(f => 12 + 16 * Tables(f)).ToArray();
        // A collection starts with 12 fixed bytes and a 4-byte offset per font, so for two fonts
        // the first directory begins at byte 20.
        var header = 12 + 4 * fonts.Length;
        var output = new MemoryStream();
        var writer = new BinaryWriter(output);
        // BinaryWriter writes little-endian and font files are big-endian, so the bytes are
        // swapped first.
        void Big(uint v) => writer.Write(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(v));
        Big(0x74746366);
        Big(0x00010000);
        Big((uint)fonts.Length);
        var at = header;
        foreach (var size in directories)
        {
            Big((uint)at);
            at += size;
        }
        // The offset list has been written, and at now stands just past the last directory, where
        // the first whole font will begin.
        var data = at;
        foreach (var font in fonts)
        {
            var directory = font.AsSpan(0, 12 + 16 * Tables(font)).ToArray();
            for (var t = 0; t < Tables(font); t++)
            {
                // In a 16-byte table record the offset follows the 4-byte tag and the 4-byte
                // checksum.
                var field = directory.AsSpan(12 + 16 * t + 8, 4);
                var offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(field);
                // Offsets count from the start of the file, so each grows by the place of its
                // font's copy: a table at 300 in the second font ends up at the data start plus
                // the first font's length plus 300.
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(field, offset + (uint)data);
            }
            writer.Write(directory);
            data += font.Length;
        }
        // The copies must follow in the same order in which data was advanced above.
        foreach (var font in fonts) writer.Write(font);
        return output.ToArray();
    }

    // A guard against a stack that never finishes building on a large font collection, not a timing measurement.
    [Fact(Timeout = 30_000)]
    public async Task AStackOfThousandsOfFamiliesEachAddingOneCharacterIsBuiltWhole()
    {
        using var folder = new TempFolder("fonts-");
        var file = folder.Write("face.ttf", []);
        // Pairs with gaps between them, 1000-1001, 1004-1005 and so on, cannot merge into one
        // range, so each family brings 500 separate ones.
        var shared = string.Join(' ', Enumerable.Range(0, 500).Select(r => $"{0x1000 + r * 4:x}-{0x1000 + r * 4 + 1:x}"));
        // The last code point differs per family, from 20000 to 20bb7, so no family may be dropped
        // as adding nothing.
        var output = string.Concat(Enumerable.Range(0, 3000).Select(f => $"{file}\t0\tFamily {f}\t100\t80\t0\t{shared} {0x20000 + f:x}\n"));

        // Run on another thread so that the test awaits and its timeout can take effect while
        // parsing is still busy.
        var stack = await Task.Run(() => FontLocator.ParseStack(output));

        Assert.Equal(3000, stack.Count);
        Assert.True(stack[^1].MayCover(0x20000 + 2999));
    }

    [Theory]
    [InlineData("20-7e a0 4e00-9fff", new[] { 0x20, 0x7E, 0xA0, 0x4E2D }, new[] { 0x1F, 0x7F, 0xA1, 0xA000 })]
    [InlineData("30-39 35-40 41", new[] { 0x30, 0x40, 0x41 }, new[] { 0x42 })]
    [InlineData("", new int[0], new[] { 0x20 })]
    public void CoverageReadsFontconfigsRanges(string text, int[] inside, int[] outside)
    {
        // Overlapping ranges are accepted, and empty text gives an empty set, not null.
        var set = CharSet.Parse(text)!;
        Assert.All(inside, c => Assert.True(set.Contains(c), $"{c:x}"));
        Assert.All(outside, c => Assert.False(set.Contains(c), $"{c:x}"));
    }

    /// <summary>
    /// An open range, a reversed one, text that is not hexadecimal, and a value past the last code
    /// point 10FFFF.
    /// </summary>
    [Theory]
    [InlineData("20-")]
    [InlineData("7e-20")]
    [InlineData("zz")]
    [InlineData("110000")]
    public void CoverageThatDoesNotReadIsRefused(string text) => Assert.Null(CharSet.Parse(text));
}
