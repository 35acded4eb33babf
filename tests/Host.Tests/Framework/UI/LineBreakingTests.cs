/*
 * Checks the line breaking of TextFit, TextPunctuationFit and TextSymbolProcessing. A typical test
 * makes a text exactly five characters wide, assigns a value, lets simulated time pass in Settle
 * and compares the value the component left behind. The language preference decides whether
 * breaking applies at all: the constructor sets Chinese, and tests of the English case overwrite
 * it. Paths and Preferences are global state, so the data path points at a temporary folder that
 * is removed after each test.
 */
using System.Numerics;
using Engine.IO;
using Engine.UI;
using Host.Framework.UI;
using Engine.Core;

namespace Host.Tests.Framework.UI;

[Collection(EngineStateCollection.Name)]
public sealed class LineBreakingTests : WidgetTest
{
    private readonly TempFolder folder = new();

    public LineBreakingTests()
    {
        // The path is redirected before the first preference is written.
        Paths.WritableDataPath = folder.Path;
        Preferences.SetString("Localization.CurrentLanguage", "Chinese");
    }

    protected override void OnDispose()
    {
        // The base class tears down first, while the folder still exists.
        base.OnDispose();
        folder.Dispose();
    }

    // A text of 30-unit characters on a rectangle exactly five CJK characters wide.
    private T NewText<T>() where T : Text, new()
    {
        var text = NewRect("text", new Vector2(1000, 300)).GameObject.AddComponent<T>();
        text.FontSize = 30;
        // Measured with the font size already set, since the width depends on it.
        var width = text.CachedTextGeneratorForLayout.GetPreferredWidth("一二三四五", text.GetGenerationSettings(Vector2.Zero));
        // The extra unit keeps rounding from pushing the fifth character down, and is far too
        // little to let a sixth one in.
        text.RectTransform!.SizeDelta = new Vector2(width + 1, 300);
        return text;
    }

    private static void Settle()
    {
        // Thirty steps of 0.05 make 1.5 seconds, enough for the delayed runs of the components to
        // finish in these tests.
        for (var i = 0; i < 30; i++)
            EngineLoop.Step(0.05);
    }

    /// <summary>
    /// Outside English the plain space becomes U+00A0, at which a line does not wrap. With no
    /// stored language the text is treated like Chinese.
    /// </summary>
    [Theory]
    [InlineData("English", "a b")]
    [InlineData("Chinese", "a\u00A0b")]
    [InlineData(null, "a\u00A0b")]
    public void FittingTextKeepsWordsTogetherExceptInEnglish(string? language, string expected)
    {
        if (language == null)
            Preferences.DeleteKey("Localization.CurrentLanguage");
        else
            Preferences.SetString("Localization.CurrentLanguage", language);
        var text = NewText<TextFit>();
        text.Value = "a b";

        text.OnTextChange();

        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void FittingATextWithoutSpacesDoesNotTouchIt()
    {
        var text = NewText<TextFit>();
        text.Value = "ab";
        var dirty = 0;
        // Registered after the value is set, so it counts only what OnTextChange causes.
        text.RegisterDirtyVerticesCallback(() => dirty++);

        text.OnTextChange();

        Assert.Equal(0, dirty);
    }

    /// <summary>
    /// At five characters a line, the sixth starts line two. If it is a mark such as ，, the break
    /// goes before 五 so that 五 leads the line instead. An existing break after 五 is moved rather
    /// than doubled. An opening （ is not in this set, and neither is 六, so those texts stay as they
    /// are.
    /// </summary>
    [Theory]
    [InlineData("一二三四五，六", "一二三四\n五，六")]
    [InlineData("一二三四五\n，六", "一二三四\n五，六")]
    [InlineData("一二三四五<六", "一二三四\n五<六")]
    [InlineData("一二三四五（六", "一二三四五（六")]
    [InlineData("一二三四五六七", "一二三四五六七")]
    // Tags are neither marks nor places to break: the last character shown goes down, tags stay whole.
    [InlineData("<color=#ff0000>一二三四五</color>，六", "<color=#ff0000>一二三四\n五</color>，六")]
    [InlineData("一二三四<b>五</b>\n<i>，</i>六", "一二三四<b>\n五</b><i>，</i>六")]
    [InlineData("一二三四五\n<b>六</b>", "一二三四五\n<b>六</b>")]
    public void PunctuationFitTakesTheLastCharacterDownWithAMarkStartingALine(string value, string settled)
    {
        var text = NewText<TextPunctuationFit>();
        text.Value = value;

        Settle();

        Assert.Equal(settled, text.Value);
    }

    // The pattern field comes from the layout: its own set holds, and one that does not parse gives the built-in set.
    [Theory]
    [InlineData("(\\，)", "一二三四五<六", "一二三四五<六", false)]
    [InlineData("(\\，)", "一二三四五，六", "一二三四\n五，六", false)]
    [InlineData("(", "一二三四五<六", "一二三四\n五<六", true)]
    public void PunctuationFitUsesTheLineStartSetOfItsPatternField(string pattern, string value, string settled, bool reported)
    {
        var text = NewText<TextPunctuationFit>();
        // The field is set before the value, so the run started by the value uses it. The first
        // set holds only ，, so a line may start with <. The unparsable one falls back to the
        // built-in set, which contains <, and logs a single error.
        text.strRegex1 = pattern;
        text.Value = value;

        Settle();

        Assert.Equal(settled, text.Value);
        Assert.Equal(reported ? 1 : 0, Log.Errors.Count(e => e.Contains("line-start pattern")));
    }

    [Fact]
    public void PunctuationFitLeavesEnglishAloneAndRestoresOrdinarySpaces()
    {
        var text = NewText<TextPunctuationFit>();
        text.Value = "a\u00A0b";
        // The replacement happens on assignment, so no frames need to pass.
        Assert.Equal("a b", text.Value);

        // The language changes after the text was made, so the component must look it up again for
        // the next value.
        Preferences.SetString("Localization.CurrentLanguage", "English");
        text.Value = "一二三四五，六";
        Settle();

        Assert.Equal("一二三四五，六", text.Value);
    }

    [Fact]
    public void PunctuationFitStopsAfterItsCapOfFixes()
    {
        var text = NewText<TextPunctuationFit>();
        // A hundred paragraphs that each need one fix, in a box tall enough to show them all.
        text.RectTransform!.SizeDelta = new Vector2(text.RectTransform.SizeDelta.X, 20_000);
        var changes = new List<string>();
        // Vertices can be dirtied without a change of text, so only values that differ from the
        // last one are kept.
        text.RegisterDirtyVerticesCallback(() =>
        {
            if (changes.Count == 0 || changes[^1] != text.Value)
                changes.Add(text.Value);
        });
        text.Value = string.Concat(Enumerable.Repeat("一二三四五，\n", 100));

        // Ten rounds give 15 simulated seconds for the fixes, which come one at a time. The extra
        // round after them shows that the text has come to rest.
        for (var i = 0; i < 10; i++)
            Settle();
        var first = text.Value;
        Settle();

        Assert.Equal(first, text.Value);
        // The text itself and then one change per fix, until the cap of 64 fixes stopped the runs.
        Assert.Equal(1 + 64, changes.Count);
        // Fixes run from the top: the first 64 paragraphs are broken and the 65th still has its
        // old form.
        Assert.StartsWith(string.Concat(Enumerable.Repeat("一二三四\n五，\n", 64)) + "一二三四五，\n", text.Value);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// In these texts the character taken down is often a mark itself or the only one on its line,
    /// so a careless fix could empty a line or go on forever.
    /// </summary>
    [Theory]
    [InlineData("一，，，，，，，，，，，，，，，，，，，，，，，，，，，，，，，，，，，，，，，，")]
    [InlineData("<b></b>，，，，，，")]
    [InlineData("，，，，，，\n，，，，，，")]
    public void PunctuationFitLeavesNoLineEmptyOnATextOfMarks(string value)
    {
        var text = NewText<TextPunctuationFit>();
        text.RectTransform!.SizeDelta = new Vector2(text.RectTransform.SizeDelta.X, 20_000);
        text.Value = value;

        for (var i = 0; i < 5; i++)
            Settle();
        var settled = text.Value;
        Settle();

        Assert.Equal(settled, text.Value);
        Assert.DoesNotContain("\n\n", settled);
        // The tags are removed first because a line holding nothing but tags also shows as empty.
        Assert.False(settled.Replace("<b></b>", "").StartsWith('\n'), settled);
    }

    [Fact]
    public void PunctuationFitAppliesItsFixWhileTheTextRebuildsEveryFrame()
    {
        var text = NewText<TextPunctuationFit>();
        text.Value = "一二三四五，六";

        // A colour fade: the mesh rebuilds on every frame of 1/60 s, shorter than the run's wait.
        for (var i = 0; i < 60; i++)
        {
            // A new alpha each frame forces the rebuild. If a rebuild restarted the wait, the fix
            // would never be applied within this second.
            text.Color = new Color(1, 1, 1, i / 60f);
            EngineLoop.Step(1 / 60.0);
        }

        Assert.Equal("一二三四\n五，六", text.Value);
    }

    /// <summary>
    /// Unlike the punctuation fit, the automatic wrap itself is written out as a line break, and
    /// old breaks are laid out anew: a break after 三 moves to after 五. This set includes （, and a
    /// break between １ and ２ moves back to before ａ. A text of marks alone offers no place to break
    /// and stays whole.
    /// </summary>
    [Theory]
    [InlineData("一二三四五（六", "一二三四\n五（六")]
    [InlineData("一二三ａ１２三", "一二三\nａ１２三")]
    [InlineData("<color=#ff0000>一二三四五</color>，六", "<color=#ff0000>一二三四五</color>\n，六")]
    [InlineData("一二三四五六七", "一二三四五\n六七")]
    [InlineData("一二三\n四五六七八九", "一二三四五\n六七八九")]
    [InlineData("，，，，，，，", "，，，，，，，")]
    public void SymbolProcessingMakesTheWrapExplicitAndMovesBreaksBeforeMarksAndDigits(string value, string processed)
    {
        var text = NewText<Text>();
        text.GameObject.AddComponent<TextSymbolProcessing>();
        // Gives the new component a frame before the text gets its value.
        EngineLoop.Step();
        text.Value = value;

        Settle();

        Assert.Equal(processed, text.Value);
    }

    [Fact]
    public void PunctuationFitHiddenBeforeItsRunLooksFixesOnceShownAgain()
    {
        var text = NewText<TextPunctuationFit>();
        text.Value = "一二三四五，六";
        EngineLoop.Step(0.005);

        // Only 5 ms have passed, so the run is still waiting when the object is hidden. Showing it
        // again must lead to a new run.
        text.GameObject.SetActive(false);
        EngineLoop.Step(0.005);
        text.GameObject.SetActive(true);
        Settle();

        Assert.Equal("一二三四\n五，六", text.Value);
    }

    [Fact]
    public void SymbolProcessingBreaksAgainAfterAResizeAndOnEveryExplicitCall()
    {
        var text = NewText<Text>();
        var processing = text.GameObject.AddComponent<TextSymbolProcessing>();
        EngineLoop.Step();
        text.Value = "一二三四五六七";
        Settle();
        Assert.Equal("一二三四五\n六七", text.Value);
        var fiveWide = text.RectTransform!.SizeDelta;

        // At double width all seven characters fit, so the break written for the narrow width has
        // to be taken out again.
        text.RectTransform.SizeDelta = new Vector2(fiveWide.X * 2, fiveWide.Y);
        Settle();
        Assert.Equal("一二三四五六七", text.Value);

        // The size changes behind the text's back; the scripts ask for a fresh pass.
        text.RectTransform.SizeDelta = fiveWide;
        text.Value = "一二三四五六七";
        processing.SetMyText();
        Settle();
        Assert.Equal("一二三四五\n六七", text.Value);
    }

    [Theory]
    [InlineData("(\\，)", "^\\d*$", "一二三四五（六", "一二三四五\n（六", false)]
    [InlineData("(\\（)", "^$", "一二三ａ１２三", "一二三ａ１\n２三", false)]
    [InlineData("[", "^\\d*$", "一二三四五（六", "一二三四\n五（六", true)]
    public void SymbolProcessingUsesTheSetsOfItsPatternFields(
        string marks, string digits, string value, string processed, bool reported)
    {
        var text = NewText<Text>();
        var processing = text.GameObject.AddComponent<TextSymbolProcessing>();
        // Both fields are set before the component's first frame. Without （ among the marks it may
        // start a line, and a digit pattern of "^$" matches no digit, so the break between １ and ２
        // stays. The unparsable "[" brings back the built-in set and one logged error.
        processing.strRegex1 = marks;
        processing.strNum = digits;
        EngineLoop.Step();
        text.Value = value;

        Settle();

        Assert.Equal(processed, text.Value);
        Assert.Equal(reported ? 1 : 0, Log.Errors.Count(e => e.Contains("line-start pattern")));
    }

    [Fact]
    public void SymbolProcessingLeavesEnglishAlone()
    {
        Preferences.SetString("Localization.CurrentLanguage", "English");
        var text = NewText<Text>();
        text.GameObject.AddComponent<TextSymbolProcessing>();
        EngineLoop.Step();
        text.Value = "一二三四五（六";

        Settle();

        // The line still wraps on screen, but no break is written into the value.
        Assert.Equal("一二三四五（六", text.Value);
    }
}
