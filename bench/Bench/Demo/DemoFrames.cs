using Stopwatch = System.Diagnostics.Stopwatch;
using BundleBuilder;
using Engine.Core;
using Engine.IO;
using Engine.Rendering;
using Engine.UI;
using Host;
using Player;
using TestSupport;

namespace Bench.Demo;

/// <summary>
/// The real demo game, booted in this process from the repository's game/ folder (built as the player builds
/// it) through the player's boot scene, headless or in a window: once its main screen has shown and settled,
/// the bytes allocated and the time taken per frame, beside the same figures for frames of an empty scene with
/// the same backend (the anchor). Run with the argument "demo-frames" (and "--windowed", under a display).
/// </summary>
public static class DemoFrames
{
    private const int SettleFrames = 1_000;

    public static void Run(bool windowed)
    {
        // A windowed frame waits for the virtual screen's drawing; fewer of them give as steady a figure.
        var frames = windowed ? 2_000 : 10_000;
        var root = Directory.CreateTempSubdirectory("demo-frames-").FullName;
        try
        {
            var package = Path.Combine(root, "package");
            Builder.Build(new BuildOptions(Repository.Game, package, Path.Combine(root, "keys")) { PlayerConfig = true });
            Debug.MinimumPrinted = LogType.Error;

            EngineLoop.Reset();
            EngineLoop.Renderer = Backend(windowed);
            EngineLoop.StepFrames(SettleFrames);
            var empty = Measure(frames);

            EngineLoop.Reset();
            Debug.MinimumPrinted = LogType.Error;
            Paths.PackageDataPath = package;
            Paths.WritableDataPath = Path.Combine(root, "data");
            EngineLoop.Renderer = Backend(windowed);
            var shown = false;
            Debug.LogMessageReceived += (text, _, _) => shown |= text.Contains("main screen shown", StringComparison.Ordinal);
            UIComponents.Register();
            HostComponents.Register();
            BootScene.Register();
            SceneManager.LoadScene(BootScene.Name);
            var bootFrames = 0;
            while (!shown)
            {
                if (++bootFrames > 5_000)
                    throw new InvalidOperationException("the demo's main screen did not show");
                EngineLoop.Step();
            }

            // The launcher UI goes 5 seconds after the start; the first frames also fill the glyph atlas.
            EngineLoop.StepFrames(SettleFrames);
            var demo = Measure(frames);
            EngineLoop.Shutdown();

            var mode = windowed ? "windowed" : "headless";
            Console.WriteLine($"demo frames, {mode}, {frames} frames after the main screen showed (frame {bootFrames}) and {SettleFrames} more:");
            Console.WriteLine($"{"",-28}{"per frame",12}{"allocated per frame",22}{"allocated, all threads",26}");
            Console.WriteLine($"{"empty scene (anchor)",-28}{empty.Time}{empty.Thread}{empty.All}");
            Console.WriteLine($"{"demo main screen",-28}{demo.Time}{demo.Thread}{demo.All}");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static IRenderer Backend(bool windowed) => windowed ? new RaylibRenderer("GameHost", 540, 960) : new NullRenderer();

    private static (string Time, string Thread, string All) Measure(int frames)
    {
        GC.Collect();
        var thread = GC.GetAllocatedBytesForCurrentThread();
        var all = GC.GetTotalAllocatedBytes(true);
        var watch = Stopwatch.StartNew();
        EngineLoop.StepFrames(frames);
        var elapsed = watch.Elapsed;
        var threadBytes = (double)(GC.GetAllocatedBytesForCurrentThread() - thread) / frames;
        var allBytes = (double)(GC.GetTotalAllocatedBytes(true) - all) / frames;
        return ($"{elapsed.TotalMicroseconds / frames,9:F1} µs", $"{threadBytes,20:F1} B", $"{allBytes,24:F1} B");
    }
}
