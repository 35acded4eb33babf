using Engine.Core;

namespace Engine.Rendering;

/// <summary>The headless backend: no window, no input of its own; tests feed Input and Screen directly.</summary>
public sealed class NullRenderer : IRenderer
{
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
    }

    public void Dispose()
    {
    }
}
