using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Hooks the canvases into the frame: rebuilds them before drawing, then draws every canvas's graphics in
/// hierarchy order, batching consecutive meshes that share a texture and a clipping rectangle into one call.
/// Each camera draws its world sprites, then its camera and world canvases (into its render texture when it has
/// one); overlays follow on the screen by sorting order.
/// </summary>
public static class CanvasDrawing
{
    private static readonly Action Rebuild = CanvasUpdateRegistry.PerformUpdate;
    private static readonly Action<IRenderer, Camera> DrawWithCamera = DrawCameraCanvases;
    private static readonly Action<IRenderer> DrawOverlays = DrawOverlayCanvases;
    private static readonly List<Graphic> Graphics = [];
    private static readonly List<Canvas> Canvases = [];
    private static readonly List<Canvas> Overlays = [];
    private static readonly List<RenderVertex> Vertices = [];
    private static readonly List<int> Indices = [];
    private static ITexture? batchTexture;
    private static Rect? batchClip;
    private static int drawCalls;

    /// <summary>Draw calls made by the canvases in the last frame.</summary>
    public static int LastDrawCalls { get; private set; }

    /// <summary>Registers the rebuild and the drawing with the frame loop (once; again after the loop was reset).</summary>
    public static void Install()
    {
        EngineLoop.PreRender -= Rebuild;
        EngineLoop.PreRender += Rebuild;
        FrameDrawing.CameraDrawing -= DrawWithCamera;
        FrameDrawing.CameraDrawing += DrawWithCamera;
        FrameDrawing.OverlayDrawing -= DrawOverlays;
        FrameDrawing.OverlayDrawing += DrawOverlays;
        FrameDrawing.Install();
    }

    private static void DrawCameraCanvases(IRenderer renderer, Camera camera)
    {
        CollectRoots();
        foreach (var canvas in Canvases)
        {
            var seen = canvas.RenderMode == RenderMode.ScreenSpaceCamera ? canvas.WorldCamera == camera
                : canvas.RenderMode == RenderMode.WorldSpace && (canvas.WorldCamera == null || canvas.WorldCamera == camera);
            if (seen) DrawCanvas(renderer, canvas, camera);
        }
    }

    // The last drawing of the frame: the draw-call count of the frame is complete here.
    private static void DrawOverlayCanvases(IRenderer renderer)
    {
        CollectRoots();
        Overlays.Clear();
        foreach (var canvas in Canvases)
        {
            if (canvas.EventCamera == null && canvas.RenderMode != RenderMode.WorldSpace) Overlays.Add(canvas);
        }
        // Stable, by insertion: canvases with equal sorting orders keep the order they were enabled in.
        for (var i = 1; i < Overlays.Count; i++)
        {
            var canvas = Overlays[i];
            var j = i - 1;
            for (; j >= 0 && Overlays[j].SortingOrder > canvas.SortingOrder; j--) Overlays[j + 1] = Overlays[j];
            Overlays[j + 1] = canvas;
        }
        foreach (var canvas in Overlays)
        {
            DrawCanvas(renderer, canvas, null);
        }
        Overlays.Clear();
        LastDrawCalls = drawCalls;
        drawCalls = 0;
    }

    private static void CollectRoots()
    {
        Canvases.Clear();
        var all = Canvas.AllCanvases;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].IsActiveAndEnabled && all[i].IsRootCanvas) Canvases.Add(all[i]);
        }
    }

    private static void DrawCanvas(IRenderer renderer, Canvas canvas, Camera? camera)
    {
        canvas.GetGraphicsInDrawOrder(Graphics);
        foreach (var graphic in Graphics)
        {
            var mesh = graphic.Mesh;
            if (graphic.Culled || mesh.Indices.Count == 0) continue;
            var clip = graphic.ClipRect is { } worldClip ? ToScreen(worldClip, camera) : (Rect?)null;
            var texture = graphic.MainTexture;
            if (!ReferenceEquals(texture, batchTexture) || clip != batchClip) Flush(renderer);
            batchTexture = texture;
            batchClip = clip;
            var matrix = graphic.Transform.LocalToWorldMatrix;
            var start = Vertices.Count;
            foreach (var v in mesh.Vertices)
            {
                var world = Vector3.Transform(v.Position, matrix);
                var screen = camera == null ? new Vector2(world.X, world.Y) : Project(camera, world);
                Vertices.Add(new RenderVertex(screen, new Vector2(v.Uv0.X, v.Uv0.Y), v.Color));
            }
            foreach (var i in mesh.Indices) Indices.Add(start + i);
        }
        Flush(renderer);
        Graphics.Clear();
    }

    private static void Flush(IRenderer renderer)
    {
        if (Indices.Count > 0)
        {
            renderer.DrawTriangles(batchTexture, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Vertices),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Indices), batchClip);
            drawCalls++;
        }
        Vertices.Clear();
        Indices.Clear();
        batchTexture = null;
        batchClip = null;
    }

    private static Vector2 Project(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Rect ToScreen(Rect world, Camera? camera)
    {
        if (camera == null) return world;
        var a = Project(camera, new Vector3(world.XMin, world.YMin, 0));
        var b = Project(camera, new Vector3(world.XMax, world.YMax, 0));
        return Rect.MinMax(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }
}
