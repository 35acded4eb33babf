using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// Starts a server program for the tests that ends with the test process, even when that process dies without
/// disposing its fixtures (the server would otherwise run on, holding its port): a bash wrapper runs the program
/// and stops it once the standard input that the test process holds comes to its end.
/// </summary>
public static class TiedProcess
{
    // The wait for input times out every second, so the wrapper also ends, with the program's exit code, when the
    // program ends by itself.
    private const string Wrapper =
        "\"$@\" & child=$!; while kill -0 $child 2>/dev/null; do read -r -t 1 _; [ $? -gt 128 ] || kill $child 2>/dev/null; done; wait $child";

    // A safety net against a program that ignores its stop, not a timing assertion.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>The wrapper's process; its standard output and error are the program's.</summary>
    public static Process Start(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in (string[])["-c", Wrapper, "bash", program, .. arguments])
            start.ArgumentList.Add(argument);
        return Process.Start(start)!;
    }

    /// <summary>Stops the program (a termination signal) and waits for the wrapper to end.</summary>
    public static void Stop(Process process)
    {
        if (!process.HasExited)
            process.StandardInput.Close();
        if (!process.WaitForExit(Patience))
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }
}
