using Engine.IO;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Core;

/// <summary>
/// The frame loop. Tests drive it with the virtual clock (<see cref="Step"/>, <see cref="StepFrames"/>); the
/// player runs it on the real clock (<see cref="Run"/>). Headless and windowed differ only in the renderer.
/// </summary>
public static class EngineLoop
{
    private static readonly HandlerSet<Action> PreRenderHandlers = new();
    private static readonly HandlerSet<Action<IRenderer>> DrawHandlers = new();
    private static IRenderer renderer = new NullRenderer();
    private static double fixedAccumulator;
    private static bool inFrame;

    /// <summary>Runs after the late callbacks and before drawing: the place to rebuild canvases (layout, then graphics).</summary>
    public static event Action? PreRender
    {
        add => PreRenderHandlers.Add(value);
        remove => PreRenderHandlers.Remove(value);
    }

    /// <summary>Runs between the renderer's begin and end of frame, in subscription order.</summary>
    public static event Action<IRenderer>? Draw
    {
        add => DrawHandlers.Add(value);
        remove => DrawHandlers.Remove(value);
    }

    /// <summary>The backend; the null renderer unless the player sets a windowed one.</summary>
    public static IRenderer Renderer
    {
        get => renderer;
        set => renderer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True while a frame is being run.</summary>
    public static bool InFrame => inFrame;

    /// <summary>Runs one frame that lasts <paramref name="seconds"/> of unscaled time on the virtual clock.</summary>
    public static void Step(double seconds = 1.0 / 60.0) => RunFrame(seconds);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="secondsPerFrame"/> each.</summary>
    public static void StepFrames(int frames, double secondsPerFrame = 1.0 / 60.0)
    {
        for (var i = 0; i < frames; i++)
            RunFrame(secondsPerFrame);
    }

    /// <summary>
    /// Runs frames on the real clock until the application has quit or <paramref name="maxFrames"/> frames have
    /// run (0: no limit), paced to <see cref="Application.TargetFrameRate"/>. Returns the number of frames run.
    /// </summary>
    public static int Run(int maxFrames = 0)
    {
        MainThread.Claim();
        Time.UseRealClock();
        var frames = 0;
        var last = Time.RealtimeExact;
        while (!Application.HasQuit && (maxFrames <= 0 || frames < maxFrames))
        {
            var now = Time.RealtimeExact;
            RunFrame(now - last);
            last = now;
            frames++;
            var rate = Application.TargetFrameRate;
            if (rate > 0)
            {
                var wait = last + 1.0 / rate - Time.RealtimeExact;
                if (wait > 0.001)
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
        return frames;
    }

    /// <summary>Ends a run: the quit callbacks (once) and the preference save, then the backend is closed.</summary>
    public static void Shutdown()
    {
        Application.Quit();
        Application.CompleteQuitIfRequested();
        renderer.Dispose();
        renderer = new NullRenderer();
    }

    /// <summary>
    /// Returns the engine to its starting state for the next test: destroys every object (callbacks run), forgets
    /// step sequences, hooks, registrations and pending work, resets time, input, screen, application state, paths
    /// and the in-memory preferences (files are left alone), and makes the calling thread the main thread.
    /// </summary>
    public static void Reset()
    {
        if (inFrame)
            throw new InvalidOperationException("The engine cannot be reset from inside a frame.");
        MainThread.Claim();
        SceneManager.Reset();
        DestroyQueue.Clear();
        CoroutineScheduler.Clear();
        FrameCallbacks.Clear();
        ComponentRegistry.Clear();
        PreRenderHandlers.Clear();
        DrawHandlers.Clear();
        MainThread.Clear();
        Time.Reset();
        Input.Reset();
        Physics.Physics.Reset();
        Screen.Reset();
        Application.Reset();
        Preferences.Reset();
        Paths.Reset();
        Assets.AssetState.Reset();
        renderer.Dispose();
        renderer = new NullRenderer();
        fixedAccumulator = 0;
    }

    // WARNING: the order of these phases is relied on by everything built on the engine (start before the first
    // update, step sequences after the updates, canvases rebuilt after all scripts ran, destroys last). Change it
    // only together with the code that depends on it.
    private static void RunFrame(double unscaledSeconds)
    {
        if (inFrame)
            throw new InvalidOperationException("A frame cannot be run from inside a frame.");
        inFrame = true;
        try
        {
            Time.BeginFrame(unscaledSeconds);

            Guard(static r => r.PollEvents());
            Input.Latch();
            MainThread.Drain();

            // Behaviours enabled since the last frame start before their first fixed step as well.
            FrameCallbacks.RunStarts();
            Physics.Physics.ProcessPointer();

            // Fixed steps catch up with scaled time; Time clamps what one frame may catch up on, so a slow frame
            // cannot make the next one slower still.
            var steps = Time.TakeFixedSteps(ref fixedAccumulator);
            for (var i = 0; i < steps; i++)
            {
                Time.EnterFixedStep();
                try
                {
                    FrameCallbacks.RunFixedUpdates();
                    Physics.Physics.Simulate();
                    CoroutineScheduler.RunFixedStep();
                }
                finally
                {
                    Time.LeaveFixedStep();
                }
            }

            FrameCallbacks.RunStarts();
            FrameCallbacks.RunUpdates();
            CoroutineScheduler.RunPolled();
            FrameCallbacks.RunLateUpdates();

            foreach (var handler in PreRenderHandlers.Current)
                Guard(handler);

            Guard(static r => r.BeginFrame());
            foreach (var handler in DrawHandlers.Current)
                Guard(handler);
            Guard(static r => r.EndFrame());

            CoroutineScheduler.RunEndOfFrame();
            DestroyQueue.Flush();
            Application.CompleteQuitIfRequested();
        }
        finally
        {
            inFrame = false;
        }
    }

    // The renderer is passed in rather than captured so that the per-frame calls allocate no delegates.
    private static void Guard(Action<IRenderer> action)
    {
        try
        {
            action(renderer);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
