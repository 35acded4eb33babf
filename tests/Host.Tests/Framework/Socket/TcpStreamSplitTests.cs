/*
 * Checks that TcpNetwork cuts the same frames out of a byte stream wherever the reads happen to
 * split it. No socket is involved: the probe's Feed hands bytes straight to the receiving code,
 * and TakeSent returns what would have been sent back. Run feeds the fixed Stream in pieces and
 * returns a result that compares by value, so any split can be held against the unsplit run. The
 * other tests look at the state between two pieces.
 */
using DevServer.Game;
using Host.Framework.Socket.Network;

namespace Host.Tests.Framework.Socket;

public class TcpStreamSplitTests
{
    private static readonly byte[] ZeroKey = new byte[16];

    // Messages of several sizes, heartbeats and, last, a key exchange (its reply is random, so nothing follows it).
    private static readonly byte[] Stream =
    [
        .. WireFrames.MessageFrame(1, 3, 7, [], ZeroKey),
        .. WireFrames.HeartBeatFrame(2, 42),
        .. WireFrames.MessageFrame(3, 1, 2, Enumerable.Range(0, 37).Select(i => (byte)i).ToArray(), ZeroKey),
        .. WireFrames.MessageFrame(4, 0xFFFF, 0xFFFF, [0xEE], ZeroKey),
        .. WireFrames.HeartBeatFrame(5, uint.MaxValue),
        .. WireFrames.ExchangeKeyFrame(6, Enumerable.Range(1, 16).Select(i => (byte)i).ToArray()),
    ];

    /// <summary>
    /// Each cut is an offset into Stream where one piece ends; cuts must be in ascending order. The
    /// end of the stream is added, so an empty list feeds everything at once.
    /// </summary>
    private static (string Delivered, int Replies, uint Head) Run(IEnumerable<int> cuts)
    {
        var probe = new NetworkProbe(new TcpNetwork());
        var start = 0;
        foreach (var cut in cuts.Append(Stream.Length))
        {
            probe.Feed(Stream.AsSpan(start, cut - start));
            start = cut;
        }

        probe.Network.UpdateNetwork();
        // A finished stream must leave no bytes behind in the receive buffer.
        Assert.Equal(0, probe.Length);
        return (string.Join(" | ", probe.Delivered), probe.TakeSent().Count, probe.Network.head);
    }

    [Fact]
    public void EverySplitGivesTheSameFrames()
    {
        var whole = Run([]);
        // One pass delivers by kind, not by arrival: packets first, then heartbeats, then the key
        // event.
        Assert.Equal(
            string.Join(" | ",
                "packet 3 7 ", "packet 1 2 " + Convert.ToHexStringLower(Enumerable.Range(0, 37).Select(i => (byte)i).ToArray()),
                "packet 65535 65535 ee", "heartbeat 0 42", "heartbeat 0 4294967295", "key 0 KeyExchanged"),
            whole.Delivered);
        Assert.Equal(1, whole.Replies);
        Assert.Equal(6u, whole.Head);

        // Cuts at each offset, so the stream arrives one byte at a time.
        Assert.Equal(whole, Run(Enumerable.Range(1, Stream.Length - 1)));
        for (var cut = 1; cut < Stream.Length; cut++)
        {
            Assert.Equal(whole, Run([cut]));
        }

        // Steps of 7 and 5 sample the pairs of cuts, since trying every pair would take far more
        // runs.
        for (var first = 1; first < Stream.Length; first += 7)
        {
            for (var second = first + 1; second < Stream.Length; second += 5)
            {
                Assert.Equal(whole, Run([first, second]));
            }
        }
    }

    [Theory]
    [InlineData(4)]  // not even a head
    [InlineData(8)]  // message header incomplete
    [InlineData(20)] // body incomplete
    public void AnIncompleteFrameStaysWholeAtTheBufferStart(int partial)
    {
        var first = WireFrames.HeartBeatFrame(0, 1);
        var second = WireFrames.MessageFrame(0, 1, 1, new byte[20], ZeroKey);
        var probe = new NetworkProbe(new TcpNetwork());

        probe.Feed([.. first, .. second.AsSpan(0, partial)]);

        // The finished heartbeat is removed and the remainder moved to offset 0, where the next
        // bytes are appended.
        Assert.Equal(partial, probe.Length);
        Assert.Equal(second[..partial], probe.Buffer.GetBuffer()[..partial]);
        probe.Feed(second.AsSpan(partial));
        probe.Network.UpdateNetwork();
        Assert.Equal(["packet 1 1 " + new string('0', 40), "heartbeat 0 1"], probe.Delivered);
    }

    [Fact]
    public void AKeyExchangeSplitAfterTenBytesIsAnsweredOnceComplete()
    {
        var frame = WireFrames.ExchangeKeyFrame(0, Enumerable.Repeat((byte)9, 16).ToArray());
        var probe = new NetworkProbe(new TcpNetwork());

        // Ten bytes cover the 5 bytes of head and type and just part of the 16-byte key, so no
        // reply may be sent yet.
        probe.Feed(frame.AsSpan(0, 10));
        Assert.Empty(probe.TakeSent());
        probe.Feed(frame.AsSpan(10));

        Assert.Single(probe.TakeSent());
    }
}
