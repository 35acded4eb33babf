using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Bench.UI;

/// <summary>
/// One headless frame of a canvas with 1,000 images and 200 texts: canvas rebuild and the CPU side of drawing
/// (mesh gathering, batching) through the null backend, with nothing changed and with one text changed.
/// </summary>
[MemoryDiagnoser]
public class CanvasFrameBenchmark
{
    private const int Images = 1000;
    private const int Texts = 200;
    private Text changing = null!;
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        Screen.Width = 1080;
        Screen.Height = 1920;
        var root = new GameObject("canvas");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        for (var i = 0; i < Images; i++)
        {
            var image = Add<Image>(canvas.Transform, new Vector2(i % 40 * 27 - 540, i / 40 * 40 - 500), new Vector2(24, 24));
            image.Color = Color.FromBytes((byte)i, 100, 200);
        }
        for (var i = 0; i < Texts; i++)
        {
            var text = Add<Text>(canvas.Transform, new Vector2(i % 4 * 260 - 400, i / 4 * 36 - 900), new Vector2(250, 34));
            text.FontSize = 22;
            text.Value = $"第 {i} 行 Line {i}";
            changing = text;
        }
        EngineLoop.StepFrames(2);
        DrawCalls = CanvasDrawing.LastDrawCalls;
    }

    /// <summary>Draw calls of the last frame (printed once by the setup for the record).</summary>
    public static int DrawCalls { get; private set; }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// draw calls per frame: {DrawCalls}");
        EngineLoop.Reset();
    }

    [Benchmark(Baseline = true)]
    public void NothingChanged() => EngineLoop.Step();

    [Benchmark]
    public void OneTextChanged()
    {
        changing.Value = (counter++ & 1) == 0 ? "第 199 行 Line 199" : "第 199 行 Line 199!";
        EngineLoop.Step();
    }

    private static T Add<T>(Transform parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return go.AddComponent<T>();
    }
}
