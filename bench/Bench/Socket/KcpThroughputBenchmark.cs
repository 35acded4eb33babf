using BenchmarkDotNet.Attributes;
using Engine.Net.Kcp;

namespace Bench.Socket;

/// <summary>
/// Messages through two engines joined in memory (each output goes straight into the other's input), with the
/// transport's settings and a virtual clock stepped by the flush interval; one operation moves 1,000 messages.
/// The anchor moves the same messages through a plain in-memory queue, a copy in and a copy out of each.
/// </summary>
[MemoryDiagnoser]
public class KcpThroughputBenchmark
{
    private const int Messages = 1000;

    private KCP sender = null!;
    private KCP receiver = null!;
    private byte[] payload = null!;
    private readonly byte[] readBuffer = new byte[4096];
    private uint now;

    [Params(16, 1024, 3000)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        payload = new byte[Size];
        sender = Engine();
        receiver = Engine();
        sender.SetOutput((data, size, _) => receiver.Input(data, 0, size));
        receiver.SetOutput((data, size, _) => sender.Input(data, 0, size));
    }

    private readonly Queue<byte[]> plain = new();

    [Benchmark(OperationsPerInvoke = Messages, Baseline = true)]
    public int CopyThroughAQueue()
    {
        for (var i = 0; i < Messages; i++)
        {
            plain.Enqueue(payload.ToArray());
        }

        var received = 0;
        while (plain.TryDequeue(out var message))
        {
            message.CopyTo(readBuffer, 0);
            received++;
        }

        return received;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public int Transfer()
    {
        for (var i = 0; i < Messages; i++)
        {
            sender.Send(payload, 0, payload.Length);
        }

        var received = 0;
        while (received < Messages || sender.WaitSnd() > 0)
        {
            now += 10;
            sender.Update(now);
            receiver.Update(now);
            while (receiver.Recv(readBuffer, 0, readBuffer.Length) >= 0)
            {
                received++;
            }
        }

        return received;
    }

    private static KCP Engine()
    {
        var engine = new KCP(0, null);
        engine.NoDelay(1, 10, 3, 1);
        engine.WndSize(64, 128);
        return engine;
    }
}
