using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A drawing backend and the input source that goes with it. The loop calls <see cref="PollEvents"/> at the start
/// of every frame and brackets the frame's draw callbacks with <see cref="BeginFrame"/> and <see cref="EndFrame"/>.
/// Draw callbacks receive the renderer; drawing operations added here must be no-ops in the null backend.
/// </summary>
public interface IRenderer : IDisposable
{
    /// <summary>True when frames reach a window (false for the null backend).</summary>
    bool IsWindowed { get; }

    /// <summary>The colour the frame is cleared to before the draw callbacks run.</summary>
    Color ClearColor { get; set; }

    /// <summary>Reads window events and input: window size into Screen, input into Input, closing into Application.Quit.</summary>
    void PollEvents();

    void BeginFrame();

    void EndFrame();

    /// <summary>
    /// Draws triangles (three indices each) textured with <paramref name="texture"/> (plain white when null),
    /// clipped to <paramref name="scissor"/> in target pixels with the origin at the lower left (no clipping when
    /// null). Both faces of every triangle are drawn. Call from a draw callback.
    /// </summary>
    void DrawTriangles(ITexture? texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Rect? scissor);

    /// <summary>Sends the following drawing to a render texture (cleared first), or back to the screen with null.</summary>
    void SetTarget(RenderTexture? target, Color clear);

    /// <summary>The pixels of a render texture, or null when the backend draws nothing (headless).</summary>
    PixelImage? ReadPixels(RenderTexture texture);

    /// <summary>
    /// Asks for the pixels of the screen as the current (or, outside a frame, the next) frame ends, before it is
    /// shown; <paramref name="done"/> receives them, or null from a backend without a screen.
    /// </summary>
    void RequestScreenCapture(Action<PixelImage?> done);
}
