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
}
