namespace BundleBuilder;

/// <summary>
/// dotnet run --project tools/BundleBuilder -- build CONTENT-DIR OUT-DIR [--server DIR] [--keys DIR] [--lua MODE] [--player-config yes]
/// The key folder defaults to "keys" in the working folder (kept out of version control). With --player-config yes
/// the player's configuration document (script protection and keys matching the build) is written into OUT-DIR.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 3 || args[0] != "build" || (args.Length - 3) % 2 != 0)
            return Usage();
        string? server = null;
        var keys = "keys";
        LuaMode? lua = null;
        var playerConfig = false;
        for (var i = 3; i < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--server":
                    server = args[i + 1];
                    break;
                case "--keys":
                    keys = args[i + 1];
                    break;
                case "--lua" when Enum.TryParse<LuaMode>(args[i + 1], true, out var mode) && Enum.IsDefined(mode):
                    lua = mode;
                    break;
                case "--player-config" when args[i + 1] is "yes" or "no":
                    playerConfig = args[i + 1] == "yes";
                    break;
                default:
                    return Usage();
            }
        }

        try
        {
            Builder.Build(new BuildOptions(args[1], args[2], keys) { ServerDir = server, Lua = lua, PlayerConfig = playerConfig }, Console.WriteLine);
            return 0;
        }
        catch (Exception e) when (e is BuildException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"build failed: {e.Message}");
            return 1;
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: build CONTENT-DIR OUT-DIR [--server DIR] [--keys DIR] [--lua plain|xxtea|signed] [--player-config yes|no]");
        return 2;
    }
}
