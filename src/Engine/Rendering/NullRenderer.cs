/*
 * Accepts the drawing calls and discards them, so a program can run its frames without a display;
 * screen captures are queued until EndFrame answers each with null.
 */
using Engine.Core;

namespace Engine.Rendering;

/// <summary>The headless backend: no window, no input of its own; tests feed Input and Screen directly.</summary>
public sealed class NullRenderer : IRenderer
{
    private readonly List<Action<PixelImage?>> captures = [];

    public bool IsWindowed => false;

    public Color ClearColor { get; set; } = Color.Black;

    public void PollEvents()
    {
    }

    public void BeginFrame()
    {
    }

    public void EndFrame()
    {
        // Copied and cleared before the callbacks run: one that requests another capture adds it
        // to the emptied list for the next EndFrame, where looping over the list itself would
        // throw.
        var waiting = captures.ToArray();
        captures.Clear();
        foreach (var done in waiting) done(null);
    }

    public void DrawTriangles(ITexture? texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Rect? scissor)
    {
    }

    public void SetTarget(RenderTexture? target, Color clear)
    {
    }

    public PixelImage? ReadPixels(RenderTexture texture) => null;

    public void RequestScreenCapture(Action<PixelImage?> done) => captures.Add(done);

    public void Dispose()
    {
    }
}
