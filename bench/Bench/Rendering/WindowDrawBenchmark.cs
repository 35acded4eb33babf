using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;
using Color = Engine.Core.Color;
using RenderTexture = Engine.Rendering.RenderTexture;

namespace Bench.Rendering;

/// <summary>
/// The draw part of a windowed frame of a canvas with 1,000 images: the canvas's own mesh through
/// <see cref="RaylibRenderer.DrawTriangles"/>, beside raylib drawing the same quads directly (four vertices each in
/// immediate mode, as its own textured-quad drawing does), timed from the first vertex until the batch has been
/// handed to the GPU driver, in alternating rounds in one window. Needs a display: run with the argument
/// "window-draw" under xvfb-run.
/// </summary>
public static class WindowDrawBenchmark
{
    private const int Images = 1000;
    private const int Rounds = 40;
    private const int FramesPerRound = 50;

    public static void Run()
    {
        EngineLoop.Reset();
        var renderer = new RaylibRenderer("window draw benchmark", 1080, 1000);
        var recorder = new MeshRecorder(renderer);
        EngineLoop.Renderer = recorder;
        BuildCanvas();
        EngineLoop.StepFrames(2);
        var (vertices, indices) = (recorder.Vertices.ToArray(), recorder.Indices.ToArray());
        if (indices.Length != Images * 6)
            throw new InvalidOperationException($"the canvas drew {indices.Length / 3} triangles, not {Images * 2}");

        var ours = new List<double>();
        var raw = new List<double>();
        var oursVertices = 0;
        for (var round = 0; round < Rounds; round++)
        {
            // The first round of each warms up and is not counted.
            Frames(renderer, round == 0 ? null : ours, () => renderer.DrawTriangles(null, vertices, indices, null));
            oursVertices = renderer.LastFrameVertices;
            Frames(renderer, round == 0 ? null : raw, () => DrawQuadsDirectly(vertices));
        }
        EngineLoop.Shutdown();

        ours.Sort();
        raw.Sort();
        double Median(List<double> samples) => samples[samples.Count / 2];
        Console.WriteLine($"draw part of a frame of {Images} images, median of {ours.Count} frames each:");
        Console.WriteLine($"  raylib directly   {Median(raw),8:F1} us  {Images * 4} vertices");
        Console.WriteLine($"  RaylibRenderer    {Median(ours),8:F1} us  {oursVertices} vertices");
        Console.WriteLine($"  ratio             {Median(ours) / Median(raw),8:F2}");
    }

    private static void Frames(RaylibRenderer renderer, List<double>? samples, Action draw)
    {
        for (var i = 0; i < FramesPerRound; i++)
        {
            renderer.BeginFrame();
            var start = Stopwatch.GetTimestamp();
            draw();
            Rlgl.DrawRenderBatchActive();
            samples?.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            renderer.EndFrame();
        }
    }

    // Each image's four corners in the order the canvas wrote them, y turned to the window's top-left origin.
    private static void DrawQuadsDirectly(RenderVertex[] vertices)
    {
        var height = Raylib.GetScreenHeight();
        Rlgl.CheckRenderBatchLimit(vertices.Length);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        foreach (var v in vertices)
        {
            Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void BuildCanvas()
    {
        var root = new GameObject("canvas");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        for (var i = 0; i < Images; i++)
        {
            var go = new GameObject("image");
            var rect = go.AddComponent<RectTransform>();
            rect.SetParent(canvas.Transform, false);
            rect.SizeDelta = new Vector2(24, 24);
            rect.AnchoredPosition = new Vector2(i % 40 * 27 - 527, i / 40 * 38 - 460);
            go.AddComponent<Image>().Color = Color.FromBytes((byte)i, 100, 200);
        }
    }

    // Passes everything on to the window and keeps a copy of what the canvas drew in the last frame.
    private sealed class MeshRecorder(IRenderer inner) : IRenderer
    {
        public List<RenderVertex> Vertices { get; } = [];
        public List<int> Indices { get; } = [];
        public bool IsWindowed => inner.IsWindowed;
        public Color ClearColor { get => inner.ClearColor; set => inner.ClearColor = value; }
        public void PollEvents() => inner.PollEvents();

        public void BeginFrame()
        {
            Vertices.Clear();
            Indices.Clear();
            inner.BeginFrame();
        }

        public void EndFrame() => inner.EndFrame();

        public void DrawTriangles(ITexture? texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Rect? scissor)
        {
            var offset = Vertices.Count;
            Vertices.AddRange(vertices);
            foreach (var i in indices)
                Indices.Add(offset + i);
            inner.DrawTriangles(texture, vertices, indices, scissor);
        }

        public void SetTarget(RenderTexture? target, Color clear) => inner.SetTarget(target, clear);
        public PixelImage? ReadPixels(RenderTexture texture) => inner.ReadPixels(texture);
        public void RequestScreenCapture(Action<PixelImage?> done) => inner.RequestScreenCapture(done);
        public void Dispose() => inner.Dispose();
    }
}
