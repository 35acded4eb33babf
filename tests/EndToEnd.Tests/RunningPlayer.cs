using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>The built player running as its own process, its output collected line by line as it comes.</summary>
internal sealed class RunningPlayer : IDisposable
{
    // Safety nets against a hung player, not timing assertions.
    private static readonly TimeSpan LineLimit = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan ExitLimit = TimeSpan.FromMinutes(1);
    private readonly Process process;
    private readonly List<string> lines = [];

    /// <summary>Starts the player with the arguments, its window on the display given.</summary>
    public RunningPlayer(string display, params string[] args)
    {
        var start = PlayerProcess.StartInfo(args);
        start.Environment["DISPLAY"] = display;
        process = Process.Start(start)!;
        process.OutputDataReceived += Collect;
        process.ErrorDataReceived += Collect;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    /// <summary>Everything printed so far.</summary>
    public string Output
    {
        get
        {
            lock (lines)
                return string.Join('\n', lines);
        }
    }

    /// <summary>Waits until a printed line contains the text.</summary>
    public void WaitForLine(string text)
    {
        var deadline = DateTime.UtcNow + LineLimit;
        while (!Printed(text))
        {
            if (process.HasExited)
            {
                // Once it has exited, waiting again delivers the last of its output.
                process.WaitForExit();
                if (Printed(text))
                    return;
                throw new InvalidOperationException($"the player ended without printing \"{text}\":\n{Output}");
            }
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"the player did not print \"{text}\" within {LineLimit}:\n{Output}");
            lock (lines)
                Monitor.Wait(lines, 200);
        }
    }

    private bool Printed(string text)
    {
        lock (lines)
            return lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    public int WaitForExit()
    {
        if (!process.WaitForExit(ExitLimit))
            throw new TimeoutException($"The player did not exit within {ExitLimit}.");
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    private void Collect(object sender, DataReceivedEventArgs e)
    {
        if (e.Data is null)
            return;
        lock (lines)
        {
            lines.Add(e.Data);
            Monitor.PulseAll(lines);
        }
    }
}
