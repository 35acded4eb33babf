using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering.Fonts;
using Engine.UI;
using Host.Framework.UI;

namespace Bench.UI;

/// <summary>
/// Measuring texts made of tags that never close ("&lt;b" and "&lt;a href=x&gt;" repeated) beside plain text of the
/// same length: a parse that reads each character a bounded number of times costs the same per character at
/// every length.
/// </summary>
[MemoryDiagnoser]
public class RichTextTagsBenchmark
{
    private TextGenerationSettings settings;
    private readonly TextGenerator generator = new();
    private string plain = "";
    private string unclosedBold = "";
    private string unclosedLinks = "";
    private UIRichText? rich;

    [Params(16_000, 32_000, 256_000)]
    public int Length { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        plain = Repeat("ab");
        unclosedBold = Repeat("<b");
        unclosedLinks = Repeat("<a href=x>");
        settings = new TextGenerationSettings { Font = Font.Default, FontSize = 20, RichText = true };
        rich = new GameObject("rich").AddComponent<UIRichText>();
        // The glyphs are rasterised once; the figures are for reading the text.
        generator.GetPreferredWidth(plain + unclosedBold + unclosedLinks, settings);
    }

    private string Repeat(string unit) => string.Concat(Enumerable.Repeat(unit, Length / unit.Length));

    [Benchmark(Baseline = true)]
    public float PlainText() => generator.GetPreferredWidth(plain, settings);

    [Benchmark]
    public float UnclosedBoldTags() => generator.GetPreferredWidth(unclosedBold, settings);

    // Reading the link and image tags of a rich text (and clearing it again, which costs next to nothing).
    [Benchmark]
    public void UnclosedLinkTags()
    {
        rich!.Value = unclosedLinks;
        rich.Value = "";
    }
}
