/*
 * Fills the TcpReceivePkgHandle slot of TcpNetwork and checks that the replacement gets the plain
 * bodies unchanged, whether it is in place before delivery or put there by a packet handler during
 * the pass. Clearing the slot must bring the connection's own splitting back. Bodies and their
 * frames come from TcpBodyDeliveryTests, so both routes are tested on the same data.
 */
using Engine.Hotfix;
using Host.Framework.Socket.Network;
using Host.Tests.Hotfix;

namespace Host.Tests.Framework.Socket;

/// <summary>A hot fix of the connection's body delivery receives every plain body as it arrived.</summary>
[Collection(HotfixCollection.Name)]
public sealed class TcpBodySlotTests : SlotTestBase
{
    private static readonly byte[] ZeroKey = new byte[16];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFilledBodySlotGetsEveryBodyByteForByte(bool filledByTheFirstPacket)
    {
        var probe = new NetworkProbe(new TcpNetwork());
        var bodies = new List<byte[]>();
        var expected = TcpBodyDeliveryTests.Bodies.ToList();
        // The replacement receives the connection as args[0] and the body as args[1].
        void Fill() => HotfixRegistry.Fill(typeof(TcpNetwork), "TcpReceivePkgHandle", args =>
        {
            Assert.Same(probe.Network, args[0]);
            bodies.Add((byte[])args[1]!);
            return null;
        });
        if (filledByTheFirstPacket)
        {
            probe.Network.TcpReceivePkgLuaHandle += (_, _, _) => Fill();
            // The first body has already gone through the connection's own handler when the slot
            // is filled, so only the later ones are expected here.
            expected.RemoveAt(0);
        }
        else
        {
            Fill();
        }

        probe.Feed(TcpBodyDeliveryTests.Frames(TcpBodyDeliveryTests.Bodies, ZeroKey));
        probe.Network.UpdateNetwork();

        Assert.Equal(expected.Select(Convert.ToHexString), bodies.Select(Convert.ToHexString));
        Assert.Equal(filledByTheFirstPacket ? 1 : 0, probe.Packets.Count);

        HotfixRegistry.Clear(typeof(TcpNetwork), "TcpReceivePkgHandle");
        probe.Feed(TcpBodyDeliveryTests.Frames(TcpBodyDeliveryTests.Bodies.Take(1), ZeroKey));
        probe.Network.UpdateNetwork();
        // The probe's count runs on from the first pass: 1 + 1 = 2 when the first packet filled
        // the slot, otherwise 0 + 1 = 1.
        Assert.Equal(filledByTheFirstPacket ? 2 : 1, probe.Packets.Count);
    }
}
