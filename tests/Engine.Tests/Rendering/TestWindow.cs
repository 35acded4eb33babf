using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// The one window of the test process, opened by the first test that needs it and kept open until the process ends.
/// A raylib window opened after another one was closed in the same process has crashed inside raylib's start-up
/// (rlglInit); the player opens one window per process, and so do these tests. The window sits at the top left of the
/// shared screen, out of the way of the other tests' windows, which open centred.
/// </summary>
internal static class TestWindow
{
    public const string Title = "engine test";
    public const int Width = 320;
    public const int Height = 200;
    private static RaylibRenderer? window;

    /// <summary>The window, as its own backend.</summary>
    public static RaylibRenderer Window => window ??= Open();

    private static RaylibRenderer Open()
    {
        var opened = new RaylibRenderer(Title, Width, Height);
        Raylib_cs.Raylib.SetWindowPosition(0, 0);
        return opened;
    }

    /// <summary>Makes the window the loop's backend; ending or resetting the loop leaves it open.</summary>
    public static RaylibRenderer Use(Color clear)
    {
        Window.ClearColor = clear;
        EngineLoop.Renderer = new KeptOpen(Window);
        return Window;
    }

    // Everything goes to the window but the closing.
    private sealed class KeptOpen(RaylibRenderer inner) : IRenderer
    {
        public bool IsWindowed => inner.IsWindowed;
        public Color ClearColor { get => inner.ClearColor; set => inner.ClearColor = value; }
        public void PollEvents() => inner.PollEvents();
        public void BeginFrame() => inner.BeginFrame();
        public void EndFrame() => inner.EndFrame();
        public void DrawTriangles(ITexture? texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Rect? scissor) =>
            inner.DrawTriangles(texture, vertices, indices, scissor);
        public void SetTarget(RenderTexture? target, Color clear) => inner.SetTarget(target, clear);
        public PixelImage? ReadPixels(RenderTexture texture) => inner.ReadPixels(texture);
        public void RequestScreenCapture(Action<PixelImage?> done) => inner.RequestScreenCapture(done);

        public void Dispose()
        {
        }
    }
}
