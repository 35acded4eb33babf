using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Runs the built player as its own process and collects what it printed.</summary>
internal static class PlayerProcess
{
    // A safety net against a hung player, not a timing assertion.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public static (int ExitCode, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(PlayerDll());
        foreach (var arg in args)
            start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The player did not exit within {Limit}.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    // The player's own output folder, for the configuration these tests were built in.
    private static string PlayerDll()
    {
        var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = testDir.Name;
        var configuration = testDir.Parent!.Name;
        return Path.Combine(Repository.Root, "src", "Player", "bin", configuration, framework, "Player.dll");
    }
}
