using System.Diagnostics;
using TestSupport;

namespace Bench.Boot;

/// <summary>
/// Wall time from starting the built player (headless, a fresh data folder each run) until it prints "Game
/// started", beside the same program started with an option it refuses, which prints its usage and exits at once:
/// the runtime's own start, the floor under the boot. Alternating runs, medians. Run with the argument "boot" after
/// building the player in Release.
/// </summary>
public static class BootTime
{
    private const int Runs = 20;
    private const string Started = "[game] Game started";

    public static void Run()
    {
        var player = PlayerProgram();
        var boots = new List<double>();
        var floors = new List<double>();
        for (var i = -2; i < Runs; i++)
        {
            // The first two of each warm the page cache and are not counted.
            var data = Directory.CreateTempSubdirectory("boot-bench-").FullName;
            try
            {
                var boot = TimeUntilLine(player, Started, "--headless", "--frames", "600", "--data", data);
                var floor = TimeUntilLine(player, "usage:", "--no-such-option");
                if (i < 0)
                    continue;
                boots.Add(boot);
                floors.Add(floor);
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        boots.Sort();
        floors.Sort();
        Console.WriteLine($"{player}, median of {Runs} runs each:");
        Console.WriteLine($"  runtime start (usage printed)   {floors[Runs / 2],7:F0} ms");
        Console.WriteLine($"  \"Game started\" printed          {boots[Runs / 2],7:F0} ms   (min {boots[0]:F0}, max {boots[^1]:F0})");
    }

    // Milliseconds from starting the program until a line of its output contains the text; then it is stopped.
    private static double TimeUntilLine(string program, string text, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        var seen = new ManualResetEventSlim();
        var clock = Stopwatch.StartNew();
        double elapsed = -1;
        using var process = Process.Start(start)!;
        void Look(object sender, DataReceivedEventArgs e)
        {
            if (e.Data is not null && e.Data.Contains(text, StringComparison.Ordinal) && !seen.IsSet)
            {
                elapsed = clock.Elapsed.TotalMilliseconds;
                seen.Set();
            }
        }
        process.OutputDataReceived += Look;
        process.ErrorDataReceived += Look;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!seen.Wait(TimeSpan.FromMinutes(1)))
            throw new TimeoutException($"{program} did not print \"{text}\"");
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit();
        return elapsed;
    }

    // The player's program in its Release output folder.
    private static string PlayerProgram()
    {
        var program = Path.Combine(Repository.Root, "src", "Player", "bin", "Release", "net10.0", "Player");
        if (!File.Exists(program))
            throw new InvalidOperationException($"build the player first: {program} is missing");
        return program;
    }
}
