/*
 * Picks the run from the first argument: six words each start a hand-written measurement and
 * return, and anything else, including no arguments, goes to BenchmarkDotNet's switcher unchanged.
 */
using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["loopback", ..])
        {
            Socket.LoopbackRoundTrip.Run();
            return;
        }
        if (args is ["boot", ..])
        {
            Boot.BootTime.Run();
            return;
        }
        if (args is ["window-draw", ..])
        {
            Rendering.WindowDrawBenchmark.Run();
            return;
        }

        // Takes the arguments along because the measurement starts this executable again with
        // "--child", a path and a decoder name after the same word.
        if (args is ["image-decode-peak", ..])
        {
            Rendering.ImageDecodePeak.Run(args);
            return;
        }

        if (args is ["bundle-pump", ..])
        {
            Framework.AssetBundle.BundlePumpScaling.Run();
            return;
        }

        if (args is ["demo-frames", ..])
        {
            Demo.DemoFrames.Run(windowed: args.Contains("--windowed"));
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
