using System.Net;
using System.Net.Sockets;
using DevServer.Kcp;
using Host.Framework.Socket.@enum;
using Host.Framework.Socket.Network.KcpNetwork;

namespace Host.Tests.Framework.Socket.Kcp;

public sealed class KcpEchoServerFixture : IDisposable
{
    public KcpEchoServer Server { get; } = new();

    public KcpEchoServerFixture() => Server.Start();

    public void Dispose() => Server.Dispose();
}

/// <summary>The transport on loopback, against the dev server's echo peer and against peers that fail.</summary>
public class KcpLoopbackTests : IClassFixture<KcpEchoServerFixture>
{
    private readonly KcpEchoServer server;

    public KcpLoopbackTests(KcpEchoServerFixture fixture) => server = fixture.Server;

    /// <summary>Calls UpdateNetwork on this thread until the condition holds.</summary>
    private static void Pump(KcpNetwork network, Func<bool> done) => Wait.Until(done, network.UpdateNetwork);

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("localhost")]
    public void MessagesComeBackFromTheEchoPeerInOrder(string host)
    {
        var network = new KcpNetwork();
        var received = new List<(int Length, int SystemId, int MsgId, string Payload)>();
        var connects = 0;
        network.OnConnect += (_, _, _) => connects++;
        network.OnException += code => Assert.Fail("failed with " + code);
        network.KcpReceivePkgHandle += (length, systemId, msgId, bytes) =>
            received.Add((length, systemId, msgId, Convert.ToHexString(bytes, 0, length)));
        network.SetHostPort(host, server.Port);
        network.Connect();
        Assert.Equal(SOCKSTAT.CONNECTING, network.Status);

        var sent = Enumerable.Range(0, 40)
            .Select(i => (Length: i * 53 % 2032, SystemId: i % 3, MsgId: i, Payload: Enumerable.Range(0, i * 53 % 2032).Select(b => (byte)(b + i)).ToArray()))
            .ToList();
        foreach (var (_, systemId, msgId, payload) in sent)
        {
            network.SendMessage(systemId, msgId, payload);
        }

        Pump(network, () => received.Count == sent.Count);

        Assert.Equal(sent.Select(m => (m.Length, m.SystemId, m.MsgId, Convert.ToHexString(m.Payload))), received);
        Assert.Equal(sent.Count, connects);
        Assert.Equal(SOCKSTAT.CONNECTED, network.Status);

        network.Close();
        Assert.Equal(SOCKSTAT.CLOSED, network.Status);
        Assert.False(network.HasReceiveThread);
        network.UpdateNetwork();
        Assert.Equal(sent.Count, received.Count);
    }

    [Fact]
    public void AClosedTransportIsNotConnectedOrUsedAgain()
    {
        using var log = new LogCapture();
        var network = new KcpNetwork();
        network.SetHostPort("127.0.0.1", server.Port);
        network.Connect();
        network.Close();

        network.Connect();
        network.SendMessage(1, 2, [1]);
        network.UpdateNetwork();

        Assert.Equal(SOCKSTAT.CLOSED, network.Status);
        Assert.False(network.HasReceiveThread);
        Assert.Contains(log.Errors, e => e.StartsWith("KcpNetwork serves one connection", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.StartsWith("KcpNetwork is closed", StringComparison.Ordinal));
    }

    [Fact]
    public void ARefusedConnectIsReportedOnEveryUpdateAndNothingElseHappens()
    {
        var unused = new TcpListener(IPAddress.Loopback, 0);
        unused.Start();
        var port = ((IPEndPoint)unused.LocalEndpoint).Port;
        unused.Stop();

        AssertReportsEveryUpdate(port, ESocketError.ERROR_4);
    }

    [Fact]
    public async Task APeerThatClosesTheStreamIsReportedOnEveryUpdate()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var closer = Task.Run(() =>
        {
            using var socket = listener.AcceptSocket();
        });

        AssertReportsEveryUpdate(((IPEndPoint)listener.LocalEndpoint).Port, ESocketError.ERROR_3);
        await closer.WaitAsync(Wait.Patience);
    }

    [Fact]
    public async Task APeerThatClosesAfterADeliveredMessageIsReportedOnEveryUpdate()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var delivered = new ManualResetEventSlim();
        using var seen = new ManualResetEventSlim();
        var peer = Task.Run(() =>
        {
            using var socket = listener.AcceptSocket();
            socket.Send(KcpFrames.Wire(KcpFrames.Frame(1, 2, [7])));
            // End the stream only once the connection is up on the client's side, and keep the socket (whose unread
            // acknowledgements would turn its close into a reset) until the client has seen the end.
            Assert.True(delivered.Wait(Wait.Patience));
            socket.Shutdown(SocketShutdown.Send);
            Assert.True(seen.Wait(Wait.Patience));
        });
        var network = new KcpNetwork();
        var reports = new List<int>();
        network.OnException += reports.Add;
        network.KcpReceivePkgHandle += (_, _, _, _) => delivered.Set();
        network.SetHostPort("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port);
        network.Connect();

        // The receive thread has ended once the state is CLOSED; what counts is every update after that.
        Pump(network, () => delivered.IsSet && network.Status == SOCKSTAT.CLOSED);
        seen.Set();
        reports.Clear();
        for (var i = 0; i < 3; i++)
        {
            network.UpdateNetwork();
        }

        Assert.Equal([ESocketError.ERROR_3, ESocketError.ERROR_3, ESocketError.ERROR_3], reports);
        network.Close();
        network.UpdateNetwork();
        Assert.Equal(3, reports.Count);
        await peer.WaitAsync(Wait.Patience);
    }

    [Fact]
    public void TheEchoPeerClosesAConnectionWhoseFragmentsNeverEndAMessage()
    {
        using var client = new System.Net.Sockets.Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        client.Connect(IPAddress.Loopback, server.Port);
        client.ReceiveTimeout = (int)Wait.Patience.TotalMilliseconds;
        client.Send(KcpFrames.EndlessFragments());

        // Acknowledgements may come first; the stream then ends.
        var buffer = new byte[1 << 16];
        while (client.Receive(buffer) > 0)
        {
        }
    }

    private static void AssertReportsEveryUpdate(int port, int code)
    {
        var network = new KcpNetwork();
        var reports = new List<int>();
        network.OnException += reports.Add;
        network.OnConnect += (_, _, _) => Assert.Fail("no connect event expected");
        network.KcpReceivePkgHandle += (_, _, _, _) => Assert.Fail("no message expected");
        network.SetHostPort("127.0.0.1", port);
        network.Connect();

        Pump(network, () => reports.Count > 0);
        network.UpdateNetwork();
        network.UpdateNetwork();

        Assert.Equal([code, code, code], reports);
        network.Close();
    }
}
