using Engine.Rendering.Fonts;
using Engine.UI;

namespace Engine.Tests.UI;

public class RichTextParserTests
{
    private static List<TextSlot> Parse(string text)
    {
        var slots = new List<TextSlot>();
        RichTextParser.Parse(text, new TextGenerationSettings { FontSize = 20, RichText = true }, slots);
        return slots;
    }

    private static string Kinds(string text) =>
        string.Concat(Parse(text).Select(s => s.Kind switch
        {
            SlotKind.Glyph => s.Style.HasFlag(FontStyle.Bold) ? 'B' : 'g',
            SlotKind.Hidden => '.',
            SlotKind.Newline => 'n',
            _ => 'q',
        }));

    [Theory]
    // A "<" that another "<" or a newline follows before any ">" is text; the tag after it still reads.
    [InlineData("<b<b>x</b>", "gg...B....")]
    [InlineData("<b\n<b>x</b>", "ggn...B....")]
    [InlineData("<<b>x</b>", "g...B....")]
    [InlineData("<>x", "ggg")]
    [InlineData("<b", "gg")]
    [InlineData("a>b<b>c", "ggg...B")]
    public void TagsAreReadUpToTheFirstStopAndWhatIsNoTagStaysText(string text, string kinds) =>
        Assert.Equal(kinds, Kinds(text));

    // A guard against a parse that never finishes (the old one took minutes on these), not a timing measurement.
    [Theory(Timeout = 30_000)]
    [InlineData("<b")]
    [InlineData("<<")]
    [InlineData("<size=1")]
    public async Task MegabytesOfUnclosedTagsIsReadAsTextInOnePass(string unit)
    {
        var text = string.Concat(Enumerable.Repeat(unit, 3_000_000 / unit.Length));

        var slots = await Task.Run(() => Parse(text));

        Assert.Equal(text.Length, slots.Count);
        Assert.All(slots, s => Assert.Equal(SlotKind.Glyph, s.Kind));
    }
}
