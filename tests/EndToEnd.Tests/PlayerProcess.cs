using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Runs the built player as its own process and collects what it printed.</summary>
internal static class PlayerProcess
{
    // A safety net against a hung player, not a timing assertion.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public static (int ExitCode, string Output) Run(params string[] args)
    {
        var (exitCode, standardOutput, standardError) = RunWithEnvironment(new Dictionary<string, string?>(), args);
        return (exitCode, standardOutput + standardError);
    }

    /// <summary>Runs the player with its environment changed (a null value removes the variable), its two outputs kept apart.</summary>
    public static (int ExitCode, string StandardOutput, string StandardError) RunWithEnvironment(
        IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = StartInfo(args);
        foreach (var (name, value) in environment)
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The player did not exit within {Limit}.");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>How to start the built player with the arguments, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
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
        return start;
    }

    /// <summary>The configuration these tests were built in (Debug or Release), which is the player's too.</summary>
    public static string Configuration => new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;

    /// <summary>The player's own output folder, for the configuration these tests were built in.</summary>
    public static string OutputFolder => Path.GetDirectoryName(PlayerDll())!;

    private static string PlayerDll()
    {
        var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = testDir.Name;
        var configuration = testDir.Parent!.Name;
        return Path.Combine(Repository.Root, "src", "Player", "bin", configuration, framework, "Player.dll");
    }
}
