using BenchmarkDotNet.Attributes;
using Host.Common;

namespace Bench.Common;

/// <summary>
/// Borrowing and returning through the process-wide store, as a connection does per frame: one thread alone, and
/// eight threads at once on the same sizes. Each figure is for <see cref="Operations"/> borrow-and-return pairs.
/// The anchor is the runtime's shared array pool doing the same pairs for an array of the same size.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class StreamBufferPoolBenchmark
{
    public const int Operations = 100_000;
    private const int StreamSize = 8192;
    private const int ArraySize = 1024;

    [Params(1, 8)]
    public int Threads { get; set; }

    [Benchmark(OperationsPerInvoke = Operations)]
    public void StreamGetAndRecycle() => Run(() =>
    {
        var stream = StreamBufferPool.GetStream(StreamSize, true, true);
        stream.binaryWriter.Write(42L);
        StreamBufferPool.RecycleStream(stream);
    });

    [Benchmark(OperationsPerInvoke = Operations, Baseline = true)]
    public void SharedArrayPool() => Run(() =>
    {
        var array = System.Buffers.ArrayPool<byte>.Shared.Rent(ArraySize);
        array[0] = 1;
        System.Buffers.ArrayPool<byte>.Shared.Return(array);
    });

    [Benchmark(OperationsPerInvoke = Operations)]
    public void ArrayGetAndRecycle() => Run(() =>
    {
        var array = StreamBufferPool.GetBuffer(ArraySize);
        array[0] = 1;
        StreamBufferPool.RecycleBuffer(array);
    });

    // The operations are split evenly over the threads, so a figure is the wall time per pair with that many
    // threads contending.
    private void Run(Action pair)
    {
        var perThread = Operations / Threads;
        if (Threads == 1)
        {
            for (var i = 0; i < perThread; i++)
                pair();
            return;
        }
        var workers = new Thread[Threads];
        for (var t = 0; t < workers.Length; t++)
        {
            workers[t] = new Thread(() =>
            {
                for (var i = 0; i < perThread; i++)
                    pair();
            });
            workers[t].Start();
        }
        foreach (var worker in workers)
            worker.Join();
    }
}
