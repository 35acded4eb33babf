using DevServer.Game;
using Engine.Crypto;
using Host.Framework.Socket.Network;

namespace Host.Tests.Framework.Socket;

/// <summary>
/// What a body handler in place of the connection's own receives: every plain body exactly as it arrived, whatever
/// the connection keeps while the body waits for delivery.
/// </summary>
public class TcpBodyDeliveryTests
{
    private static readonly byte[] ZeroKey = new byte[16];

    /// <summary>Plain bodies with every header byte set, as a server may send them; the last one is too short for a header.</summary>
    internal static readonly byte[][] Bodies =
    [
        [0xA5, 0x07, 0x00, 0x03, 0x00, 0xDE, 0xAD, 0xBE, 0xEF, 0x01, 0x02, 0x03],
        [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x80],
        [0x01, 0x02, 0x00, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, .. Enumerable.Range(0, 300).Select(i => (byte)i)],
        [0x5A, 0x01, 0x02, 0x03, 0x04],
    ];

    internal static byte[] Frames(IEnumerable<byte[]> bodies, byte[] key) =>
        bodies.SelectMany(body => WireFrames.MessageFrameWithBody(0, Xxtea.Encrypt(body, key))).ToArray();

    [Theory]
    [InlineData("replaced before delivery")]
    [InlineData("added beside the connection's own")]
    [InlineData("replaced by the first packet handler of the pass")]
    public void ABodyHandlerGetsEveryBodyByteForByte(string when)
    {
        var probe = new NetworkProbe(new TcpNetwork());
        var bodies = new List<byte[]>();
        NetworkBodyHandler record = bodies.Add;
        var expected = Bodies.ToList();
        var packets = 0;
        switch (when)
        {
            case "replaced before delivery":
                probe.Network.ReceivePkgHandle = record;
                break;
            case "added beside the connection's own":
                probe.Network.ReceivePkgHandle += record;
                packets = Bodies.Length - 1;
                break;
            default:
                probe.Network.TcpReceivePkgLuaHandle += (_, _, _) => probe.Network.ReceivePkgHandle = record;
                expected.RemoveAt(0);
                packets = 1;
                break;
        }

        probe.Feed(Frames(Bodies, ZeroKey));
        probe.Network.UpdateNetwork();

        Assert.Equal(expected.Select(Convert.ToHexString), bodies.Select(Convert.ToHexString));
        Assert.Equal(packets, probe.Packets.Count);
    }

    [Fact]
    public void TheConnectionsOwnHandlerSplitsEachBodyIntoAFreshPayload()
    {
        var probe = new NetworkProbe(new TcpNetwork());

        probe.Feed(Frames(Bodies.Take(3).Concat(Bodies.Take(1)), ZeroKey));
        probe.Network.UpdateNetwork();

        Assert.Equal(["packet 3 7 010203", "packet 65535 65535 ", "packet 1 2 " + Convert.ToHexStringLower(Bodies[2][9..]), "packet 3 7 010203"], probe.Delivered);
        Assert.NotSame(probe.Packets[0].Payload, probe.Packets[3].Payload);
    }

    [Fact]
    public void TheBacklogCountsEachWaitingBodyAtItsPlainLength()
    {
        var probe = new NetworkProbe(new TcpNetwork());

        probe.Feed(Frames(Bodies, ZeroKey));

        Assert.Equal(Bodies.Sum(b => b.Length + NetworkBase.EntryCost), probe.Network.BacklogBytes);
        probe.Network.UpdateNetwork();
        Assert.Equal(0, probe.Network.BacklogBytes);
    }

    // A nested call hands out nothing of the kind being delivered, so that pass goes on in order. From a packet
    // handler it hands out no events either (the outer call delivers them after its packets, so none overtakes a
    // packet before it); from an event handler it delivers packets, with what arrived meanwhile, as any call would.
    [Theory]
    [InlineData("packet", false, "packet 1, packet 2, heartbeat 1, heartbeat 2", "")]
    [InlineData("packet", true, "packet 1, packet 2, heartbeat 1, heartbeat 2, heartbeat 9", "packet 9")]
    [InlineData("heartbeat", false, "packet 1, packet 2, heartbeat 1, heartbeat 2", "")]
    [InlineData("heartbeat", true, "packet 1, packet 2, heartbeat 1, packet 9, heartbeat 2", "heartbeat 9")]
    public void AHandlerThatUpdatesTheConnectionAgainLeavesItsPassInOrder(string handler, bool newcomer, string firstCall, string secondCall)
    {
        var probe = new NetworkProbe(new TcpNetwork());
        var seen = new List<string>();
        var nested = false;
        void Again(string item)
        {
            seen.Add(item);
            // Once only: a pass that handed its items out again would otherwise recurse without end.
            if (nested)
            {
                return;
            }

            nested = true;
            if (newcomer)
            {
                probe.Feed([.. Frames([WireFrames.PlainBody(1, 9, [])], ZeroKey), .. WireFrames.HeartBeatFrame(0, 9)]);
            }

            probe.Network.UpdateNetwork();
        }

        if (handler == "packet")
        {
            probe.Network.TcpReceivePkgLuaHandle = (_, messageId, _) => Again("packet " + messageId);
            probe.Network.OnHeartBeat = (_, _, value) => seen.Add("heartbeat " + value);
        }
        else
        {
            probe.Network.TcpReceivePkgLuaHandle = (_, messageId, _) => seen.Add("packet " + messageId);
            probe.Network.OnHeartBeat = (_, _, value) => Again("heartbeat " + value);
        }

        probe.Feed([
            .. Frames([WireFrames.PlainBody(1, 1, []), WireFrames.PlainBody(1, 2, [])], ZeroKey),
            .. WireFrames.HeartBeatFrame(0, 1), .. WireFrames.HeartBeatFrame(0, 2),
        ]);
        probe.Network.UpdateNetwork();
        var first = seen.ToList();
        seen.Clear();
        probe.Network.UpdateNetwork();

        Assert.Equal(firstCall, string.Join(", ", first));
        Assert.Equal(secondCall, string.Join(", ", seen));
        Assert.Equal(0, probe.Network.BacklogBytes);
    }
}
