using System.Net;
using System.Net.Sockets;
using DevServer.Game;
using Host.Framework.Socket.Network;

namespace Host.Tests.Framework.Socket;

/// <summary>A TCP connection against a peer socket the test drives byte by byte (no key exchange: the all-zero key).</summary>
public sealed class TcpRawPeerTests : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly NetworkProbe probe = new(new TcpNetwork());
    private readonly System.Net.Sockets.Socket peer;

    public TcpRawPeerTests()
    {
        listener.Start();
        probe.Network.SetHostPort("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port);
        probe.Network.Connect();
        peer = listener.AcceptSocket();
        peer.ReceiveTimeout = (int)Wait.Patience.TotalMilliseconds;
        Pump(() => probe.Has("connect 0"));
    }

    public void Dispose()
    {
        probe.Network.Close();
        peer.Dispose();
        listener.Dispose();
    }

    private void Pump(Func<bool> done) =>
        Wait.Until(done, probe.Network.UpdateNetwork, () => "delivered: " + string.Join(" | ", probe.Delivered));

    private static byte[] Message(int messageId, int size) =>
        WireFrames.MessageFrame(1, 1, messageId, Enumerable.Range(0, size).Select(i => (byte)(i + messageId)).ToArray(), new byte[16]);

    [Fact]
    public void ATruncatedFrameWaitsQuietlyBehindAWholeOneAndCompletesWhenItsRestArrives()
    {
        var second = Message(2, 40);
        // One write: a whole frame, then the head and part of the body of the next one.
        peer.Send([.. Message(1, 5), .. second[..20]]);
        Pump(() => probe.Packets.Count == 1);
        for (var i = 0; i < 20; i++)
        {
            probe.Network.UpdateNetwork();
        }

        Assert.Equal(["connect 0 Connect successfully", "packet 1 1 0102030405"], probe.Delivered);
        Assert.True(probe.Network.IsConnect());

        peer.Send(second[20..]);
        Pump(() => probe.Packets.Count == 2);
        Assert.Equal(Enumerable.Range(2, 40).Select(i => (byte)i), probe.Packets[1].Payload);
        Assert.True(probe.Network.IsConnect());
    }

    [Fact]
    public void EmptyBodiesCountAgainstTheBacklogSoAFloodOfThemWaitsWhileNothingIsDelivered()
    {
        var flooded = new NetworkProbe(new TcpNetwork(maxReceiveBuffer: 4096));
        var bodies = 0;
        // In place of the connection's own delivery, which would log each body too short for a message header
        // (other tests count those lines).
        flooded.Network.ReceivePkgHandle = _ => bodies++;
        flooded.Network.SetHostPort("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port);
        flooded.Network.Connect();
        using var sender = listener.AcceptSocket();
        // 10,000 message frames that announce a body of 0 bytes.
        sender.Send(Enumerable.Repeat(WireFrames.MessageFrameWithBody(1, []), 10_000).SelectMany(f => f).ToArray());

        Wait.Until(() => flooded.Network.BacklogBytes >= 4096, describe: () => $"the backlog stayed at {flooded.Network.BacklogBytes} bytes");

        Assert.InRange(flooded.Network.BacklogBytes, 4096, 4096 + 2 * 64);
        Wait.Until(() => bodies >= 10_000, flooded.Network.UpdateNetwork, () => $"{bodies} bodies delivered");

        flooded.Network.Close();
        flooded.Network.UpdateNetwork();
        Assert.Equal(0, flooded.Network.BacklogBytes);
    }

    [Fact]
    public void CloseEndsTheStreamInOrderRatherThanResettingIt()
    {
        for (var i = 0; i < 200; i++)
        {
            probe.Network.SendMessage(1, i, new byte[1000]);
        }

        var expected = 200 * Message(0, 1000).Length;
        var buffer = new byte[1 << 16];
        long total = 0;
        while (total < expected)
        {
            total += peer.Receive(buffer);
        }

        // The receive thread is blocked in its read while the connection closes.
        probe.Network.Close();

        Assert.Equal(0, peer.Receive(buffer));
        Assert.Equal(expected, total);
    }
}
