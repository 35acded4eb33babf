using Engine.Core;
using Engine.IO;
using Engine.Rendering;
using Engine.UI;
using Host;

namespace Player;

public static class Program
{
    private const string WindowTitle = "GameHost";
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;

    public static int Main(string[] args)
    {
        var options = PlayerOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(PlayerOptions.Usage);
            return 2;
        }

        try
        {
            if (options.PackageDir is not null)
                Paths.PackageDataPath = options.PackageDir;
            if (options.DataDir is not null)
                Paths.WritableDataPath = options.DataDir;
            EngineLoop.Renderer = options.Headless
                ? new NullRenderer()
                : new RaylibRenderer(WindowTitle, WindowWidth, WindowHeight);

            UIComponents.Register();
            HostComponents.Register();
            BootScene.Register();
            SceneManager.LoadScene(BootScene.Name);
            var screenshot = options.Screenshot is null ? null : Screenshot.Arm(options.Screenshot, options.Frames);
            EngineLoop.Run(options.Frames);
            EngineLoop.Shutdown();
            return screenshot is { Saved: false } ? 1 : 0;
        }
        catch (NoDisplayException e)
        {
            // The machine has no display for the window: its reason is all there is to say, a stack trace is for faults.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return 1;
        }
    }
}
