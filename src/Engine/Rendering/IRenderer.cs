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
}
