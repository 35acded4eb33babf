using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The frame's drawing order: every enabled camera in depth order (into its render texture when it has one) draws
/// its world sprites and then what else is drawn with that camera; after the cameras, the screen overlays.
/// </summary>
public static class FrameDrawing
{
    private static readonly Action<IRenderer> DrawAll = Draw;

    /// <summary>Raised for each camera after its sprites, with its target still set (camera and world canvases).</summary>
    public static event Action<IRenderer, Camera>? CameraDrawing;

    /// <summary>Raised after all cameras, on the screen (overlay canvases).</summary>
    public static event Action<IRenderer>? OverlayDrawing;

    /// <summary>Registers the drawing with the frame loop (once; again after the loop was reset).</summary>
    public static void Install()
    {
        EngineLoop.Draw -= DrawAll;
        EngineLoop.Draw += DrawAll;
    }

    private static void Draw(IRenderer renderer)
    {
        using var lease = ListPool<Camera>.Rent(out var cameras);
        cameras.AddRange(Camera.AllCameras);
        foreach (var camera in cameras)
        {
            var target = camera.TargetTexture;
            if (target != null) renderer.SetTarget(target, ToColor(camera.BackgroundColor));
            SpriteRenderer.DrawVisible(renderer, camera);
            CameraDrawing?.Invoke(renderer, camera);
            if (target != null) renderer.SetTarget(null, default);
        }
        OverlayDrawing?.Invoke(renderer);
    }

    private static Color ToColor(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);
}
