using System.Diagnostics;

namespace TestSupport;

/// <summary>Sends real X input events to the virtual screen through xdotool (installed by the test command).</summary>
public static class Xdotool
{
    /// <summary>Runs xdotool with the arguments, waits for it and returns what it printed.</summary>
    public static string Run(params string[] args) => RunOn(null, args);

    /// <summary>The same on the named display (null: the one the tests run on).</summary>
    public static string RunOn(string? display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        if (display is not null)
            start.Environment["DISPLAY"] = display;
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} exited with {process.ExitCode}");
        return output;
    }
}
