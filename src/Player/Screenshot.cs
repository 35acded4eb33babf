using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Player;

/// <summary>Saves the last frame of a run as a PNG file: the frame numbered by --frames, or the frame in which a quit began.</summary>
internal sealed class Screenshot
{
    private readonly string path;
    private readonly int lastFrame;
    private int frame;
    private bool requested;

    private Screenshot(string path, int lastFrame)
    {
        this.path = path;
        this.lastFrame = lastFrame;
    }

    /// <summary>True once the picture was written.</summary>
    public bool Saved { get; private set; }

    public static Screenshot Arm(string path, int lastFrame)
    {
        var shot = new Screenshot(Path.GetFullPath(path), lastFrame);
        EngineLoop.Draw += shot.OnDraw;
        return shot;
    }

    private void OnDraw(IRenderer renderer)
    {
        frame++;
        if (requested || !(frame == lastFrame || Application.IsQuitting)) return;
        requested = true;
        renderer.RequestScreenCapture(Save);
    }

    private void Save(PixelImage? pixels)
    {
        if (pixels == null)
        {
            Debug.LogError("no screen to capture: the headless player draws nothing");
            return;
        }
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, ImageCodec.EncodePng(pixels));
        Saved = true;
        Debug.Log($"screenshot saved to {path}");
    }
}
