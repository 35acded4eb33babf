using System.Diagnostics;
using DevServer.Game;
using Host.Framework.Socket.Network;

namespace Bench.Socket;

/// <summary>
/// One message at a time through the send thread, the loopback game server's echo, the receive thread and
/// UpdateNetwork, timed from SendMessage until the packet handler runs. Run with the argument "loopback".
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
        Console.WriteLine($"{count} round trips of {payloadBytes}-byte payloads: {count / seconds:F0} per second");
        Console.WriteLine($"latency us: min {samples[0]:F1}, p50 {At(0.5):F1}, p90 {At(0.9):F1}, p99 {At(0.99):F1}, p99.9 {At(0.999):F1}, max {samples[^1]:F1}");
    }
}
