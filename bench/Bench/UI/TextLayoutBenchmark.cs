/*
 * Times one full Populate of a fixed paragraph by a text generator that the setup and the
 * benchmark share. Setup builds the paragraph and the settings and populates once before measuring
 * starts; Layout then invalidates the generator and populates it again with those same inputs.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Rendering.Fonts;
using Engine.UI;

namespace Bench.UI;

/// <summary>Laying out a 2,000-character paragraph of mixed Chinese and English, wrapped at 600 units.</summary>
[MemoryDiagnoser]
public class TextLayoutBenchmark
{
    private readonly TextGenerator generator = new();
    private string paragraph = "";
    private TextGenerationSettings settings;

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder();
        var words = new[] { "这是一段", "mixed", "中文和", "English", "text,", "用来测试", "换行与", "<color=#ffcc00>颜色</color>", "layout." };
        // Stops only once 2000 characters are there, as the cut below needs; the last piece may
        // overshoot and be cut through.
        for (var i = 0; text.Length < 2000; i++) text.Append(words[i % words.Length]).Append(i % 3 == 0 ? " " : "");
        paragraph = text.ToString(0, 2000);
        settings = new TextGenerationSettings
        {
            Font = Font.Default,
            FontSize = 24,
            GenerationExtents = new Vector2(600, 100_000),
            HorizontalOverflow = HorizontalWrapMode.Wrap,
        };
        // The glyphs are rasterised once; the figures are for layout alone.
        generator.Populate(paragraph, settings);
    }

    [Benchmark]
    public int Layout()
    {
        generator.Invalidate();
        generator.Populate(paragraph, settings);
        // Returned so that the benchmark runner consumes the result.
        return generator.LineCount;
    }
}
