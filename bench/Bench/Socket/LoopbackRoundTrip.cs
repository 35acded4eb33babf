using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using DevServer.Game;
using Host.Framework.Socket.Network;

namespace Bench.Socket;

/// <summary>
/// One message at a time through the send thread, the loopback game server's echo, the receive thread and
/// UpdateNetwork, timed from SendMessage until the packet handler runs; then, as the anchor of the same run, a C
/// program of the same three-thread design against a C echo server (bench/loopback-c) with frames of the same
/// size. Run with the argument "loopback".
/// </summary>
public static class LoopbackRoundTrip
{
    public static void Run(int count = 20000, int payloadBytes = 64)
    {
        using var server = new GameServer();
        var port = server.Start();
        var network = new TcpNetwork();
        var exchanged = false;
        var arrived = 0;
        network.OnKeyExchanged = (_, _, _) => exchanged = true;
        network.TcpReceivePkgLuaHandle = (_, _, _) => arrived++;
        network.SetHostPort("127.0.0.1", port);
        network.Connect();
        while (!exchanged)
        {
            network.UpdateNetwork();
        }

        var payload = new byte[payloadBytes];
        var samples = new double[count];
        var warmup = count / 10;
        var total = Stopwatch.StartNew();
        for (var i = -warmup; i < count; i++)
        {
            if (i == 0)
            {
                total.Restart();
            }

            var expected = arrived + 1;
            var start = Stopwatch.GetTimestamp();
            network.SendMessage(1, 1, payload);
            while (arrived < expected)
            {
                network.UpdateNetwork();
            }

            if (i >= 0)
            {
                samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
        }

        var seconds = total.Elapsed.TotalSeconds;
        network.Close();
        Array.Sort(samples);
        double At(double q) => samples[Math.Min(count - 1, (int)(q * count))];
        Console.WriteLine($"C#: {count} round trips of {payloadBytes}-byte payloads: {count / seconds:F0} per second");
        Console.WriteLine($"C#: latency us: min {samples[0]:F1}, p50 {At(0.5):F1}, p90 {At(0.9):F1}, p99 {At(0.99):F1}, p99.9 {At(0.999):F1}, max {samples[^1]:F1}");

        // The encrypted body of 9 + payload bytes is padded to whole words plus its length word.
        var frameBytes = 9 + ((9 + payloadBytes + 3) / 4 + 1) * 4;
        var anchorP50 = RunSameDesignC(count, frameBytes);
        Console.WriteLine($"p50 ratio, C# with the dev server / same-design C: {At(0.5) / anchorP50:F2}");
    }

    /// <summary>Builds and runs bench/loopback-c; returns its median round trip in microseconds.</summary>
    private static double RunSameDesignC(int count, int frameBytes)
    {
        var script = FindUp(Path.Combine("bench", "loopback-c", "run.sh"));
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true };
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(count.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(frameBytes.ToString(CultureInfo.InvariantCulture));
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{script} failed with {process.ExitCode}");
        }

        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            Console.WriteLine("C:  " + line);
        }

        var p50 = Regex.Match(output, @"p50 ([0-9.]+)");
        return double.Parse(p50.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static string FindUp(string relative)
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, relative);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("not found above the benchmark's folder", relative);
    }
}
