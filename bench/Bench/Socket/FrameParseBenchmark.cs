using BenchmarkDotNet.Attributes;
using DevServer.Game;
using Engine.Crypto;
using Host.Common;
using Host.Framework.Socket.Network;

namespace Bench.Socket;

/// <summary>
/// The TCP receive path without the socket: a read's worth of encrypted message frames cut, decrypted, queued and
/// delivered to a packet handler, beside the anchor: XXTEA decrypting the same bodies in place and nothing else.
/// Bytes per operation = <see cref="ReadBytes"/>.
/// </summary>
[MemoryDiagnoser]
public class FrameParseBenchmark
{
    private readonly ParsingNetwork network = new();
    private readonly StreamBuffer buffer = new(524288, false, true);
    private readonly byte[] key = new byte[16];
    private byte[] read = [];
    private int frameLength;
    private long delivered;

    [Params(64, 256, 1024, 4096)]
    public int PayloadBytes { get; set; }

    public int ReadBytes => read.Length;

    [GlobalCleanup]
    public void Cleanup()
    {
        network.Dispose();
        buffer.Dispose();
    }

    [GlobalSetup]
    public void Setup()
    {
        var frame = WireFrames.MessageFrame(1, 2, 3, new byte[PayloadBytes], key);
        frameLength = frame.Length;
        read = Enumerable.Repeat(frame, 256 * 1024 / frame.Length).SelectMany(f => f).ToArray();
        network.TcpReceivePkgLuaHandle = (_, _, payload) => delivered += payload.Length;
        Console.WriteLine($"// {read.Length} bytes per operation");
    }

    [Benchmark(Baseline = true)]
    public long XxteaDecryptOnly()
    {
        read.CopyTo(buffer.GetBuffer(), 0);
        var bytes = buffer.GetBuffer().AsSpan(0, read.Length);
        long plain = 0;
        for (var at = 0; at < bytes.Length; at += frameLength)
        {
            plain += Xxtea.DecryptInPlace(bytes.Slice(at + 9, frameLength - 9), key);
        }

        return plain;
    }

    [Benchmark]
    public long ParseDecryptDeliver()
    {
        read.CopyTo(buffer.GetBuffer(), 0);
        var length = read.Length;
        network.Parse(buffer, ref length);
        network.UpdateNetwork();
        return delivered;
    }

    private sealed class ParsingNetwork : TcpNetwork
    {
        public void Parse(StreamBuffer streamBuffer, ref int length) => DoReceive(streamBuffer, ref length);
    }
}
