using System.Diagnostics;
using System.Reflection;
using Engine.Net.Kcp;
using Host.Framework.Socket.@enum;
using Host.Framework.Socket.Network.KcpNetwork;

namespace Host.Tests.Framework.Socket.Kcp;

/// <summary>The transport without a socket: received bytes fed as the receive thread would, frames read and sent.</summary>
public class KcpNetworkTests
{
    private sealed class Receiver
    {
        public readonly KcpNetwork Network;
        // Payloads as hex, so that whole messages compare by value.
        public readonly List<(int Length, int SystemId, int MsgId, string Payload)> Messages = new();
        public int Connects;

        public readonly List<int> Failures = new();

        public Receiver(bool handler = true, int receiveBuffer = 1 << 20)
        {
            Network = new KcpNetwork(receiveBuffer);
            Network.BeginReceiving();
            Network.OnException += Failures.Add;
            Network.OnConnect += (_, result, msg) =>
            {
                Assert.Equal((0, ""), (result, msg));
                Connects++;
            };
            if (handler)
            {
                Network.KcpReceivePkgHandle += Record;
            }
        }

        public void Record(int length, int systemId, int msgId, byte[] bytes) =>
            Messages.Add((length, systemId, msgId, Convert.ToHexString(bytes, 0, length)));

        /// <summary>Feeds the bytes in reads of the given sizes (the rest in a last read) through a buffer of <paramref name="bufferSize"/>.</summary>
        public void Feed(byte[] wire, int[] reads, int bufferSize = 1 << 16)
        {
            var buffer = new byte[bufferSize];
            var held = 0;
            var pos = 0;
            foreach (var read in reads.Append(wire.Length))
            {
                var count = Math.Min(read, wire.Length - pos);
                wire.AsSpan(pos, count).CopyTo(buffer.AsSpan(held));
                pos += count;
                held = Network.TakeReceived(buffer, held + count);
            }

            Assert.Equal(0, held);
        }

        public void Update(int times)
        {
            for (var i = 0; i < times; i++)
            {
                Network.UpdateNetwork();
            }
        }
    }

    public static TheoryData<string, int[]> Reads => new()
    {
        { "in one read", [] },
        { "cut inside the first header", [10] },
        { "cut one byte before a header ends", [23] },
        { "cut right after a header", [24] },
        { "cut inside the data", [30] },
        { "cut inside the second segment's header", [24 + 19 + 5] },
        { "cut at every byte", Enumerable.Repeat(1, 3000).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void SegmentsCutAcrossReadsAreKeptUntilWhole(string _, int[] reads)
    {
        var payloads = new[] { "hi"u8.ToArray(), Enumerable.Range(0, 2000).Select(i => (byte)i).ToArray(), Array.Empty<byte>() };
        var wire = KcpFrames.Wire(KcpFrames.Frame(1, 2, payloads[0]), KcpFrames.Frame(3, 4, payloads[1]), KcpFrames.Frame(5, 6, payloads[2]));
        var receiver = new Receiver();

        receiver.Feed(wire, reads);
        receiver.Update(3);

        Assert.Equal(
            [(2, 1, 2, Convert.ToHexString(payloads[0])), (2000, 3, 4, Convert.ToHexString(payloads[1])), (0, 5, 6, "")],
            receiver.Messages);
        Assert.Equal(3, receiver.Connects);
        Assert.Equal(SOCKSTAT.CONNECTED, receiver.Network.Status);
    }

    [Fact]
    public void ASegmentAnnouncingMoreThanTheBufferHoldsFailsTheReadAtOnce()
    {
        var wire = KcpFrames.Wire(KcpFrames.Frame(1, 2, new byte[200]));
        var receiver = new Receiver();

        var error = Assert.Throws<InvalidDataException>(() => receiver.Feed(wire, [30], bufferSize: 100));

        Assert.Equal("Receive from sever no enough buff size:30", error.Message);
    }

    [Fact]
    public void AMessageLongerThanTheReadBufferIsRaisedOnceAndThenFailsTheConnection()
    {
        var receiver = new Receiver(receiveBuffer: 100);
        receiver.Feed(KcpFrames.Wire(KcpFrames.Frame(1, 2, new byte[200]), KcpFrames.Frame(1, 3, [1])), []);

        var error = Assert.Throws<InvalidDataException>(receiver.Network.UpdateNetwork);
        Assert.Equal("Receive from sever no enough buff size:217", error.Message);
        receiver.Update(2);

        Assert.Equal([-4, -4], receiver.Failures);
        Assert.Empty(receiver.Messages);
    }

    [Fact]
    public void AFullReceiveQueueWithoutAWholeMessageFailsTheConnection()
    {
        using var log = new LogCapture();
        var receiver = new Receiver();
        receiver.Feed(KcpFrames.EndlessFragments(), []);
        receiver.Update(3);

        Assert.Equal([-4, -4, -4], receiver.Failures);
        Assert.Empty(receiver.Messages);
        Assert.Single(log.Errors, e => e.StartsWith("KCP receive queue is full without a whole message: 128 segments", StringComparison.Ordinal));
    }

    public static TheoryData<string, byte[], int?, bool> FrameCases() => new()
    {
        { "an empty payload", KcpFrames.Frame(1, 2, []), 0, false },
        { "a payload", KcpFrames.Frame(3, 7, [1, 2, 3]), 3, false },
        { "the largest ids", KcpFrames.Frame(0xFFFF, 0xFFFF, [9]), 1, false },
        { "bytes behind the frame", [.. KcpFrames.Frame(3, 7, [1, 2, 3]), 4, 5], 3, false },
        { "a length below the frame header", KcpFrames.Frame(3, 7, [1, 2, 3], total: 16), null, true },
        { "a length of 0", KcpFrames.Frame(3, 7, [1], total: 0), null, true },
        { "a negative length", KcpFrames.Frame(3, 7, [1], total: int.MinValue), null, true },
        { "a length beyond the message", KcpFrames.Frame(3, 7, [1, 2, 3], total: 21), null, true },
        { "a message of 16 bytes", KcpFrames.Frame(3, 7, [])[..16], null, false },
        { "an empty message", [], null, false },
    };

    [Theory]
    [MemberData(nameof(FrameCases))]
    public void AReceivedFrameIsDeliveredOnlyWhenItsLengthLiesWithinTheMessage(
        string _, byte[] message, int? length, bool logged)
    {
        using var log = new LogCapture();
        var receiver = new Receiver();
        var next = KcpFrames.Frame(8, 9, [42]);

        receiver.Feed(KcpFrames.Wire(message, next), []);
        receiver.Update(2);

        var expected = new List<(int, int, int, string)>();
        if (length is { } n)
        {
            var id = BitConverter.ToUInt32(message, 13);
            expected.Add((n, (int)(id >> 16), (int)(id & 0xFFFF), Convert.ToHexString(message, 17, n)));
        }

        expected.Add((1, 8, 9, "2A"));
        Assert.Equal(expected, receiver.Messages);
        var errors = log.Errors.Where(e => e.StartsWith("Tcp receive package err : ", StringComparison.Ordinal)).ToList();
        Assert.Equal(logged ? 1 : 0, errors.Count);
    }

    [Fact]
    public void WithoutAHandlerMessagesWaitAndAFailingHandlerCostsOnlyItsOwnMessage()
    {
        using var log = new LogCapture();
        var receiver = new Receiver(handler: false);
        receiver.Feed(KcpFrames.Wire(KcpFrames.Frame(1, 1, [1]), KcpFrames.Frame(1, 2, [2]), KcpFrames.Frame(1, 3, [3])), []);
        receiver.Update(3);
        Assert.Equal(SOCKSTAT.CONNECTING, receiver.Network.Status);

        receiver.Network.KcpReceivePkgHandle += (length, systemId, msgId, bytes) =>
        {
            receiver.Record(length, systemId, msgId, bytes);
            if (msgId == 1)
            {
                throw new InvalidOperationException("handler broke");
            }
        };
        receiver.Update(1);

        Assert.Equal([1, 2, 3], receiver.Messages.Select(m => m.MsgId));
        Assert.Contains("Got the fucking exception :handler broke", log.Errors);
    }

    [Fact]
    public void SendMessageQueuesOneFrameInTheEngine()
    {
        var network = new KcpNetwork();

        network.SendMessage(0x12, 0x34, [9, 8]);
        network.SendMessage(1, 2, null);

        Assert.Equal(
            [Convert.FromHexString("4E100200" + "00" + "BC040000" + "13000000" + "34001200" + "0908"), KcpFrames.Frame(1, 2, [])],
            network.m_kcp.snd_queue_.Select(s => s.data));
    }

    [Fact]
    public void SendMessageTakesPayloadsUpToWhatIts2048ByteBufferHolds()
    {
        var network = new KcpNetwork();

        network.SendMessage(1, 2, new byte[2031]);
        Assert.Equal([1376, 2048 - 1376], network.m_kcp.snd_queue_.Select(s => s.data.Length));

        Assert.ThrowsAny<Exception>(() => network.SendMessage(1, 2, new byte[2032]));
        Assert.Equal(2, network.m_kcp.snd_queue_.Count);
    }

    [Fact]
    public void TheSettingsLeaveTheEngineAsWritingTheSevenValuesIntoANewOneWould()
    {
        var written = new KCP(0, 1) { rx_minrto_ = 30, nodelay_ = 1, interval_ = 10, fastresend_ = 3, nocwnd_ = 1, snd_wnd_ = 64, rcv_wnd_ = 128 };
        var engine = new KcpNetwork().m_kcp;

        // The output routine is the one field set apart from the settings.
        var fields = typeof(KCP).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Where(f => f.Name != "output_");
        Assert.All(fields, field => Assert.Equal((field.Name, Shown(field.GetValue(written))), (field.Name, Shown(field.GetValue(engine)))));

        static object? Shown(object? value) => value switch
        {
            byte[] bytes => Convert.ToHexString(bytes),
            uint[] numbers => string.Join(",", numbers),
            System.Collections.ICollection items => items.Count,
            _ => value,
        };
    }

    [Fact]
    public void TheEngineGetsTheTransportSettingsAndAClockOfMillisecondsSince2000LocalTime()
    {
        var engine = new KcpNetwork().m_kcp;
        Assert.Equal((0u, (object?)1), (engine.conv_, engine.user_));
        Assert.Equal((30, 1u, 10u, 3, 1), (engine.rx_minrto_, engine.nodelay_, engine.interval_, engine.fastresend_, engine.nocwnd_));
        Assert.Equal((64u, 128u), (engine.snd_wnd_, engine.rcv_wnd_));

        var watch = Stopwatch.StartNew();
        var first = KcpNetwork.iclock();
        Wait.Until(() => KcpNetwork.iclock() - first >= 50, describe: () => "the clock did not move 50 ms on");
        var later = KcpNetwork.iclock();
        var elapsed = watch.Elapsed.TotalMilliseconds;
        var wall = unchecked((uint)(long)Math.Round((DateTime.Now - new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Local)).TotalMilliseconds));

        // Each read rounds to the millisecond, so 50 ticks take at least 49 real ones, and no more ticks pass than real ones.
        Assert.InRange(elapsed, 49, double.MaxValue);
        Assert.InRange(later - first, 50u, (uint)elapsed + 1);
        Assert.InRange((int)(wall - later), -5_000, 5_000);
    }
}
