using System.Diagnostics;

namespace Host.Tests.Scripting;

/// <summary>
/// Scripts that once crashed the process (a segfault) or hung it, each run by the probe program in a process of its
/// own: a regression fails here as an exit code or a time-out instead of ending the whole test run.
/// </summary>
public sealed class ScriptProbeTests
{
    // A safety net against a hung probe, not a timing assertion.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    [Theory]
    // A strict table's raising __index is never run while the host reads the table.
    [InlineData("strict-table", "result: True, System.Action", "after: ")]
    // A type's first push near Lua's C-level limit runs no metamethod that could raise under the host's frames.
    [InlineData("new-type-deep", "result: True", "after: ")]
    // Runaway recursion through host calls ends at the nesting cap as an error the script can catch.
    [InlineData("bus-recursion", "result: False, 47, ", "after: ")]
    [InlineData("hotfix-recursion", "result: False, 47", "after: ")]
    // A handler called from another thread runs on the main thread at the next frame; the removed one gets no more.
    [InlineData("worker-log", "result: 0, 0", "after: 2, 1")]
    public void TheScriptEndsWithoutTakingTheProcessDown(string probe, string result, string after)
    {
        var (exitCode, output) = Run(probe);
        Assert.True(exitCode == 0, $"probe {probe} exited with {exitCode}:\n{output}");
        var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains(lines, l => l.StartsWith(result, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(after, StringComparison.Ordinal));
    }

    private static (int ExitCode, string Output) Run(string probe)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ScriptProbe.dll"));
        start.ArgumentList.Add(probe);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"no exit within {Limit}\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
