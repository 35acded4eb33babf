/*
 * Checks how the text effects TextSpacing, TextGradientTwo and TextGradient change a graphic's
 * mesh. A test makes a graphic, adds one effect and passes both to Build, which returns the
 * vertices without and with the effect. An unchanged glyph is four vertices, with 0 at its top
 * left and 3 at its bottom left. Spacing keeps that layout, while the gradients emit six vertices
 * for each quad or band, so indexes into the two lists differ.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Host.Game.Utils;
using Host.Tests.Framework.UI;

namespace Host.Tests.Game.Utils;

[Collection(EngineStateCollection.Name)]
public sealed class TextEffectTests : WidgetTest
{
    private Text NewText(string value, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var text = NewRect("text", new Vector2(600, 300)).GameObject.AddComponent<Text>();
        text.FontSize = 30;
        text.Alignment = alignment;
        text.Value = value;
        return text;
    }

    // The mesh with the effect switched off, then with it on.
    private static (List<UIVertex> Plain, List<UIVertex> Changed) Build(Graphic graphic, Behaviour effect)
    {
        // The plain build comes first, and ToList copies its vertices so that the second build
        // can't alter them.
        effect.Enabled = false;
        graphic.UpdateGeometry();
        var plain = graphic.Mesh.Vertices.ToList();
        effect.Enabled = true;
        graphic.UpdateGeometry();
        return (plain, graphic.Mesh.Vertices.ToList());
    }

    /// <summary>
    /// Vertex 4 * i is the first corner of character i, so character 2 is read at vertex 8. This
    /// holds only for an effect that keeps four vertices to a character.
    /// </summary>
    private static float[] Shifts(List<UIVertex> plain, List<UIVertex> changed, int characters) =>
        Enumerable.Range(0, characters).Select(i => changed[4 * i].Position.X - plain[4 * i].Position.X).ToArray();

    /// <summary>
    /// Spacing of 10 widens three glyphs by 2 * 10 = 20. The left anchor keeps the first glyph in
    /// place, the centre takes half of that off each glyph, and the right takes off all 20.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, new[] { 0f, 10f, 20f })]
    [InlineData(TextAnchor.MiddleCenter, new[] { -10f, 0f, 10f })]
    [InlineData(TextAnchor.LowerRight, new[] { -20f, -10f, 0f })]
    public void SpacingWidensALineAndKeepsItsAlignment(TextAnchor alignment, float[] expected)
    {
        var text = NewText("abc", alignment);
        var spacing = text.GameObject.AddComponent<TextSpacing>();
        spacing._textSpacing = 10;

        var (plain, changed) = Build(text, spacing);

        Assert.Equal(expected, Shifts(plain, changed, 3));
        // Every corner of a glyph moves with it.
        for (var i = 0; i < 12; i++)
            Assert.Equal(expected[i / 4], changed[i].Position.X - plain[i].Position.X, 3);
    }

    [Fact]
    public void EachLineStartsItsSpacingAfresh()
    {
        var text = NewText("ab\ncd");
        var spacing = text.GameObject.AddComponent<TextSpacing>();
        spacing._textSpacing = 10;

        var (plain, changed) = Build(text, spacing);

        // The line break has four vertices of its own, so it is character 2 with a shift of 20,
        // and c, as character 3, is back at 0.
        Assert.Equal([0f, 10f, 20f, 0f, 10f], Shifts(plain, changed, 5));
    }

    [Fact]
    public void SpacingWithoutATextReportsItOnEveryBuildAndLeavesTheMesh()
    {
        var image = NewImage("image", new Vector2(50, 50));
        var spacing = image.GameObject.AddComponent<TextSpacing>();

        var (plain, changed) = Build(image, spacing);
        // A second build with the effect on. With the one inside Build it makes the two errors
        // counted below; the build with the effect off adds none.
        image.UpdateGeometry();

        Assert.Equal(plain, changed);
        Assert.Equal(2, Log.Errors.Count(e => e == "Missing Text component"));
    }

    /// <summary>
    /// No colours are set here, so the white top and black bottom are the effect's defaults. Two
    /// glyphs of six vertices give the twelve colours.
    /// </summary>
    [Fact]
    public void TwoColourGradientGivesUpperCornersTheTopColourAndLowerOnesTheBottomColour()
    {
        var text = NewText("HH");
        var gradient = text.GameObject.AddComponent<TextGradientTwo>();

        var (_, changed) = Build(text, gradient);

        // Rebuilt as a triangle stream: top-left, top-right, bottom-right, bottom-right, bottom-left, top-left.
        var w = Color32.White;
        var b = Color32.Black;
        Assert.Equal([w, w, b, b, b, w, w, w, b, b, b, w], changed.Select(v => v.Color));
    }

    [Fact]
    public void ThreeColoursCutEachGlyphIntoTwoBandsMeetingAtHalfHeight()
    {
        var text = NewText("HI");
        var gradient = text.GameObject.AddComponent<TextGradient>();
        gradient.colors = [Color.Red, Color.Green, Color.Blue];

        var (plain, changed) = Build(text, gradient);

        // Two glyphs of two bands with six vertices each make 24, and as many indices, since the
        // triangles share no vertices.
        Assert.Equal(2 * 12, changed.Count);
        Assert.Equal(changed.Count, text.Mesh.Indices.Count);
        var top = plain[0].Position.Y;
        var bottom = plain[3].Position.Y;
        // First band: top edge red, bottom edge green at mid height; second band: green down to blue.
        Assert.Equal(Color32.FromColor(Color.Red), changed[0].Color);
        Assert.Equal(Color32.FromColor(Color.Green), changed[2].Color);
        Assert.Equal((top + bottom) / 2, changed[2].Position.Y, 3);
        Assert.Equal(Color32.FromColor(Color.Green), changed[6].Color);
        Assert.Equal(Color32.FromColor(Color.Blue), changed[8].Color);
        Assert.Equal(bottom, changed[8].Position.Y, 3);
        // Vertex 4 is the first band's bottom-left corner, so its texture coordinate must lie
        // halfway down the glyph's left edge, or the cut would distort the letter.
        Assert.Equal((plain[0].Uv0 + plain[3].Uv0) / 2, changed[4].Uv0);
    }

    [Fact]
    public void FourColoursPutTheEdgesAtEqualHeightSteps()
    {
        var text = NewText("H");
        var gradient = text.GameObject.AddComponent<TextGradient>();
        gradient.colors = [Color.Red, Color.Green, Color.Blue, Color.White];

        var (plain, changed) = Build(text, gradient);

        var top = plain[0].Position.Y;
        var height = top - plain[3].Position.Y;
        // Four colours make three bands, 3 * 6 = 18 vertices. Vertices 2 and 8 are the lower right
        // corners of the first two bands; for a height of 30 they lie 10 and 20 below the top.
        Assert.Equal(18, changed.Count);
        Assert.Equal(top - height / 3, changed[2].Position.Y, 3);
        Assert.Equal(top - 2 * height / 3, changed[8].Position.Y, 3);
    }

    /// <summary>
    /// There is one band fewer than there are colours, so one colour leaves no band and the mesh
    /// comes out empty.
    /// </summary>
    [Fact]
    public void ASingleColourDrawsNoText()
    {
        var text = NewText("H");
        var gradient = text.GameObject.AddComponent<TextGradient>();
        gradient.colors = [Color.Red];

        var (_, changed) = Build(text, gradient);

        Assert.Empty(changed);
    }

    [Fact]
    public void MultiplyingKeepsTheTextColourUnderTheBands()
    {
        var text = NewText("H");
        text.Color = Color.Red;
        var gradient = text.GameObject.AddComponent<TextGradient>();
        gradient.colors = [Color.White, Color.White];
        gradient.MultiplyTextColor = true;

        var (_, changed) = Build(text, gradient);

        // Two full channels multiply to 254, not 255, as the direct call below shows. Red under
        // white bands therefore loses one step in red and in alpha, which is multiplied too.
        Assert.All(changed, v => Assert.Equal(new Color32(254, 0, 0, 254), v.Color));
        Assert.Equal(new Color32(254, 254, 254, 254), TextGradient.Multiply(Color32.White, Color32.White));
    }
}
