/*
 * Tests WSNetwork in two ways: with frames passed straight to Socket_OnMessage, and over real
 * loopback connections to a WsGameServer or a hand-driven WebSocketPeer. Over a connection, events
 * wait in the MainThread queue until Pump drains it, so the test's thread plays the main thread
 * and nothing is delivered between pumps. Probe records what reaches the handlers and from which
 * sender. Here a closed result of -1 marks the end of a connection, while -6 reports an unknown
 * frame type and leaves the connection open.
 */
using System.Net.WebSockets;
using System.Reflection;
using DevServer.Game;
using Engine.Core;
using Engine.Net;
using Host.Framework.Socket.Network;

namespace Host.Tests.Framework.Socket;

/// <summary>
/// MainThread.Drain works on one queue for the whole process. A test running in parallel could
/// drain events belonging to another and deliver them on the wrong thread, so this collection runs
/// alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MainThreadCollection
{
    public const string Name = "main-thread delivery";
}

public sealed class WsGameServerFixture : IDisposable
{
    public WsGameServer Server { get; } = new();

    public WsGameServerFixture() => Server.Start();

    public void Dispose() => Server.Dispose();
}

[Collection(MainThreadCollection.Name)]
public class WsNetworkTests : IClassFixture<WsGameServerFixture>
{
    private readonly WsGameServer server;

    // Delivery happens on whichever thread drains the main-thread queue: here the test's own.
    public WsNetworkTests(WsGameServerFixture fixture) => server = fixture.Server;

    private sealed class Probe : HandlerRecorder
    {
        /// <summary>
        /// Sets the handlers before any Connect, so not even the first event can be missed.
        /// </summary>
        public Probe(WSNetwork network)
        {
            Network = network;
            network.OnConnect = Event("connect");
            network.OnClosed = Event("closed");
            network.OnKeyExchanged = Event("key");
            network.OnHeartBeat = Event("heartbeat");
            network.TcpReceivePkgLuaHandle = Packet;
        }

        public WSNetwork Network { get; }

        /// <summary>
        /// The sender passed with each event tells which client it came from, which matters once a
        /// client has been replaced.
        /// </summary>
        public IEnumerable<object> Senders => Events.Select(e => e.Sender);
    }

    private static void Pump(Probe probe, Func<bool> done) =>
        Wait.Until(done, MainThread.Drain, () => "delivered: " + string.Join(" | ", probe.Delivered));

    private Probe Connected()
    {
        var probe = new Probe(new WSNetwork());
        probe.Network.SetHostPort("127.0.0.1", server.Port);
        probe.Network.Connect();
        Pump(probe, () => probe.Has("key 0 KeyExchanged"));
        // Compares the whole list, so an extra or repeated event during connecting fails here.
        Assert.Equal(["connect 0 Connect successfully", "key 0 KeyExchanged"], probe.Delivered);
        return probe;
    }

    /// <summary>
    /// Reads the current client from a private field by name; null means that there is none.
    /// Renaming the field breaks the tests at this point.
    /// </summary>
    private static WebSocketClient? Client(WSNetwork network) =>
        (WebSocketClient?)typeof(WSNetwork).GetField("mClientSocket", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(network);

    /// <summary>
    /// Bypasses both the socket and the main-thread queue: handlers run before this returns, and
    /// their sender is the string "client".
    /// </summary>
    private static void Message(WSNetwork network, byte[] frame, bool binary = true) =>
        network.Socket_OnMessage("client", new WebSocketMessageEventArgs(binary, frame));

    [Fact]
    public async Task FramesSentBeforeAnyMessageArrivesCarryTheInitialHead()
    {
        using var peer = new WebSocketPeer();
        using var cancel = new CancellationTokenSource(Wait.Patience);
        var probe = new Probe(new WSNetwork());
        var network = probe.Network;
        Assert.Equal(135246u, network.head);
        network.SetHostPort("127.0.0.1", peer.Port);
        network.Connect();
        using var socket = await peer.AcceptAsync(cancel.Token);

        // Nothing has been pumped or received yet, so the head is still the initial one. The two
        // frames must also arrive in the order of these calls.
        network.SendHeartBeat();
        network.SendMessage(3, 7, []);

        var buffer = new byte[64];
        var heartBeat = await socket.ReceiveAsync(buffer, cancel.Token);
        // 135246 is 0x0002104E, which is 4e 10 02 00 in little-endian order; the last byte, 03, is
        // the heartbeat type.
        Assert.Equal("4e10020003", Convert.ToHexStringLower(buffer, 0, heartBeat.Count));
        var message = await socket.ReceiveAsync(buffer, cancel.Token);
        // After the head come type 01 and the length 9, which counts the nine bytes behind it.
        // Among those, 07 00 03 00 is message 7 of system 3.
        Assert.Equal("4e100200" + "01" + "09000000" + "00" + "07000300" + "00000000", Convert.ToHexStringLower(buffer, 0, message.Count));
        network.Close();
        Pump(probe, () => probe.Has("closed"));
    }

    [Fact]
    public async Task AFloodWhileTheMainThreadIsBusyWaitsInTheServerNotInMemory()
    {
        // 1500 messages of 100,000 bytes make 150 MB, far more than the client may hold or socket
        // buffers can hide.
        const int count = 1500;
        const int size = 100_000;
        using var peer = new WebSocketPeer();
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var probe = new Probe(new WSNetwork());
        probe.Network.SetHostPort("127.0.0.1", peer.Port);
        probe.Network.Connect();
        using var socket = await peer.AcceptAsync(cancel.Token);
        Pump(probe, () => probe.Has("connect 0"));
        var client = Client(probe.Network)!;
        var received = new List<(int Message, int Length)>();
        // Notes just the id and length, so the test itself does not keep 150 MB of payloads. It
        // has to be in place before the flood starts.
        probe.Network.TcpReceivePkgLuaHandle = (_, message, payload) => received.Add((message, payload.Length));
        var sent = 0;
        // Runs on another thread, because this one has to stand for a main thread that is not
        // delivering.
        var flood = Task.Run(async () =>
        {
            var payload = new byte[size];
            for (var i = 0; i < count; i++)
            {
                payload[0] = (byte)i;
                await socket.SendAsync(WireFrames.MessageFrame(1, 1, i, payload, null), WebSocketMessageType.Binary, true, cancel.Token);
                // Written by the flood task and read by the test's thread, hence the atomic
                // increment here and the volatile read below.
                Interlocked.Increment(ref sent);
            }
        });

        // The main thread delivers nothing for a while: the client stops at its budget and the server waits.
        Wait.Until(() => client.PendingBytes >= 524288, describe: () => $"{client.PendingBytes} bytes pending");

        // For a second more nothing is delivered, and the flood cannot finish: the server's sends wait.
        Assert.NotSame(flood, await Task.WhenAny(flood, Task.Delay(TimeSpan.FromSeconds(1), cancel.Token)));
        // The client may pass its budget of 524,288 bytes by one message: 100,000 bytes of
        // payload, with 100 more as room for its header bytes.
        Assert.InRange(client.PendingBytes, 524288, 524288 + size + 100);
        // At most 750 messages may count as sent by now; more would mean that the data is piling
        // up somewhere instead of holding the server back.
        Assert.InRange(Volatile.Read(ref sent), 1, count / 2);

        Pump(probe, () => received.Count == count);
        Assert.Equal(Enumerable.Range(0, count).Select(i => (i, size)), received);
        // Awaiting the task brings any exception from the sending side into the test.
        await flood;
        Assert.Equal(0, client.PendingBytes);
        probe.Network.Close();
        Pump(probe, () => probe.Has("closed"));
    }

    [Fact]
    public void FramesReachTheHandlersAtOnce()
    {
        var probe = new Probe(new WSNetwork());

        Message(probe.Network, WireFrames.MessageFrame(0xAABBCCDD, 3, 7, [1, 2], null));
        Assert.Equal(["packet 3 7 0102"], probe.Delivered);
        Message(probe.Network, WireFrames.HeartBeatFrame(1, uint.MaxValue));
        // Type 2 is unknown: it is reported as closed -6, yet its head of 2 is still taken over,
        // as the check below shows.
        Message(probe.Network, WireFrames.Frame(2, 2));

        Assert.Equal(["packet 3 7 0102", "heartbeat 0 4294967295", "closed -6 无效的协议状态"], probe.Delivered);
        Assert.Equal(2u, probe.Network.head);
        Assert.All(probe.Senders, s => Assert.Equal("client", s));
    }

    [Fact]
    public void TextMessagesChangeNothing()
    {
        var probe = new Probe(new WSNetwork());

        Message(probe.Network, WireFrames.HeartBeatFrame(77, 1), binary: false);

        Assert.Empty(probe.Delivered);
        // The text message held a complete heartbeat frame with head 77, so even the head of such
        // a message must be ignored.
        Assert.Equal(135246u, probe.Network.head);
    }

    /// <summary>
    /// Each row breaks off at a different reading step. The length 0xFFFFFFF0 is there for the
    /// arithmetic: it is -16 as a signed 32-bit number, and adding 16 to it unsigned wraps round to
    /// 0, so a careless bounds check would let it pass.
    /// </summary>
    public static TheoryData<string, byte[]> ShortFrames => new()
    {
        { "under a head", [1, 2, 3, 4] },
        { "heartbeat without its value", WireFrames.Frame(1, 3, [1, 2]) },
        { "key exchange cut short", WireFrames.Frame(1, 0, new byte[15]) },
        { "message header cut short", WireFrames.Frame(1, 1, [9, 0]) },
        { "body shorter than announced", WireFrames.MessageFrame(1, 1, 1, [1, 2, 3], null)[..^1] },
        { "huge announced length", WireFrames.Frame(1, 1, WireFrames.Le(0xFFFFFFF0), new byte[9]) },
        { "body too short for its header", WireFrames.MessageFrameWithBody(1, [0, 1, 0, 1]) },
    };

    [Theory]
    [MemberData(nameof(ShortFrames))]
    public void FramesTooShortForWhatTheyAnnounceAreDroppedWithALog(string name, byte[] frame)
    {
        using var log = new LogCapture();
        var probe = new Probe(new WSNetwork());

        Message(probe.Network, frame);

        Assert.True(probe.Delivered.Count == 0, name);
        // Exactly one error per frame: it is neither dropped in silence nor reported twice.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void HandlerErrorsAreCaughtAndLogged()
    {
        using var log = new LogCapture();
        var network = new WSNetwork { TcpReceivePkgLuaHandle = (_, _, _) => throw new InvalidOperationException("bad script") };
        network.OnHeartBeat = (_, _, _) => throw new InvalidOperationException("bad script");

        // Neither call may throw, since an exception from a handler must not reach the code that
        // feeds in the messages.
        Message(network, WireFrames.MessageFrame(1, 1, 1, [], null));
        Message(network, WireFrames.HeartBeatFrame(1, 1));

        Assert.Equal(2, log.Errors.Count(e => e.Contains("bad script")));
    }

    [Fact]
    public void SendingWithoutAClientFails()
    {
        var network = new WSNetwork();

        // Sending needs a client, which Connect creates; Close has no such requirement.
        Assert.Throws<InvalidOperationException>(() => network.SendHeartBeat());
        network.Close(); // nothing to close
    }

    /// <summary>
    /// An IPv6 address needs brackets in a URL, because its colons would otherwise run into the one
    /// before the port.
    /// </summary>
    [Theory]
    [InlineData("game.example", "ws://game.example:8080/")]
    [InlineData("::1", "ws://[::1]:8080/")]
    public void ConnectOpensThePlainUrl(string host, string url)
    {
        var network = new WSNetwork();
        network.SetHostPort(host, 8080);
        // The client and its address exist as soon as Connect returns, so the test needs no answer
        // from the host.
        network.Connect();

        Assert.Equal(url, Client(network)!.Uri.ToString());
        network.Close();
    }

    [Fact]
    public void LoopbackLifecycleOnTheMainThread()
    {
        var probe = Connected();
        var client = Client(probe.Network)!;
        Assert.All(probe.Senders, s => Assert.Same(client, s));
        Assert.NotEqual(new byte[16], probe.Network.DHSecret);

        probe.Network.SendMessage(3, 7, [1, 2, 3]);
        probe.Network.SendHeartBeat();
        probe.Network.SendHeartBeat();
        Pump(probe, () => probe.Delivered.Count(d => d.StartsWith("heartbeat", StringComparison.Ordinal)) == 2 && probe.Packets.Count == 1);

        Assert.Equal("packet 3 7 010203", probe.Delivered.Single(d => d.StartsWith("packet", StringComparison.Ordinal)));
        Assert.Equal(["heartbeat 0 1", "heartbeat 0 2"], probe.Delivered.Where(d => d.StartsWith("heartbeat", StringComparison.Ordinal)));
        // The handlers ran on a single thread, the one that drained the queue.
        Assert.Equal([Environment.CurrentManagedThreadId], probe.Threads);

        probe.Network.Close();
        Pump(probe, () => probe.Has("closed"));
        // Checks just the beginning, as the reason text of a local close is left open.
        Assert.StartsWith("closed -1", probe.Delivered[^1]);
        Assert.Single(probe.Delivered, d => d.StartsWith("closed", StringComparison.Ordinal));
    }

    [Fact]
    public void ServerCloseReachesTheScriptsWithItsReason()
    {
        var probe = Connected();

        probe.Network.SendMessage(GameControl.SystemId, GameControl.Close, null);
        Pump(probe, () => probe.Has("closed"));

        // The reason the server gave when closing is passed on unchanged.
        Assert.Equal("closed -1 bye", probe.Delivered[^1]);
    }

    [Fact]
    public void ARefusedConnectIsLoggedAndCloses()
    {
        using var log = new LogCapture();
        // Takes a free port and releases it again, so that nobody is listening there.
        var unused = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        unused.Start();
        var port = ((System.Net.IPEndPoint)unused.LocalEndpoint).Port;
        unused.Stop();
        var probe = new Probe(new WSNetwork());
        probe.Network.SetHostPort("127.0.0.1", port);

        probe.Network.Connect();
        Pump(probe, () => probe.Has("closed"));

        // A failed connect gives one closed event and no connect event; the cause goes to the log
        // as well.
        Assert.Single(probe.Delivered);
        Assert.StartsWith("closed -1 ", probe.Delivered[0]);
        Assert.Contains(log.Errors, e => e.StartsWith("WebSocket error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondConnectReplacesTheFirstClient()
    {
        var probe = new Probe(new WSNetwork());
        probe.Network.SetHostPort("127.0.0.1", server.Port);
        probe.Network.Connect();
        var first = Client(probe.Network);
        // Follows at once, while the first client is still connecting. Anything that client queues
        // from now on must not reach the handlers.
        probe.Network.Connect();
        var second = Client(probe.Network);

        Pump(probe, () => probe.Has("key 0 KeyExchanged"));
        probe.Network.SendMessage(1, 1, [1]);
        Pump(probe, () => probe.Packets.Count == 1);

        Assert.NotSame(first, second);
        // The handlers saw events of the second client alone, so even the closing of the first
        // stayed silent.
        Assert.All(probe.Senders, s => Assert.Same(second, s));
        Assert.Single(probe.Delivered, d => d.StartsWith("connect", StringComparison.Ordinal));
        probe.Network.Close();
    }

    [Fact]
    public void MisbehavioursCostOnlyTheBadFrame()
    {
        using var log = new LogCapture();
        var probe = Connected();

        // Each request makes the server misbehave once, all on the same connection, so an error in
        // handling one would also harm those after it.
        foreach (var request in new[] { GameControl.BadType, GameControl.ShortBody, GameControl.BadBody, GameControl.HugeLength, GameControl.Truncated, GameControl.TextMessage })
        {
            probe.Network.SendMessage(GameControl.SystemId, request, null);
        }

        // Sent last: its echo shows that the connection outlived all six.
        probe.Network.SendMessage(1, 9, [9]);
        Pump(probe, () => probe.Packets.Count == 1);

        Assert.Equal("packet 1 9 09", probe.Delivered[^1]);
        Assert.Contains("closed -6 无效的协议状态", probe.Delivered);
        // Six requests give four logged errors in total; the unknown type shows up as the closed
        // -6 event above.
        Assert.Equal(4, log.Errors.Count());
        probe.Network.Close();
    }

    [Fact]
    public void FragmentsAndFloodsArriveWhole()
    {
        var probe = Connected();
        var payload = Enumerable.Range(0, 40).Select(i => (byte)i).ToArray();

        probe.Network.SendMessage(GameControl.SystemId, GameControl.SlowDrip, payload);
        // Asks for 500 messages of 100 bytes. With the one from the slow drip that makes the 501
        // packets awaited next.
        probe.Network.SendMessage(GameControl.SystemId, GameControl.Flood, [.. WireFrames.Le(500), .. WireFrames.Le(100)]);
        Pump(probe, () => probe.Packets.Count == 501);

        Assert.Equal(payload, probe.Packets[0].Payload);
        Assert.Equal(Enumerable.Range(0, 500), probe.Packets.Skip(1).Select(p => p.Message));
        probe.Network.Close();
    }

    [Theory]
    [InlineData(GameControl.CloseMidFrame, "")]
    [InlineData(GameControl.Flood, "more than")]
    public void ABrokenOrOversizedStreamClosesOnce(int request, string reasonPart)
    {
        var probe = Connected();

        // The flood is a single message of 600,000 bytes, more than the limit of 524,288, so the
        // client gives up the connection instead of buffering it.
        probe.Network.SendMessage(GameControl.SystemId, request, request == GameControl.Flood ? [.. WireFrames.Le(1), .. WireFrames.Le(600_000)] : null);
        Pump(probe, () => probe.Has("closed"));
        probe.Network.SendHeartBeat(); // the client is gone: queued sends go nowhere
        MainThread.Drain();

        Assert.StartsWith("closed -1 ", probe.Delivered[^1]);
        Assert.Contains(reasonPart, probe.Delivered[^1]);
        Assert.Empty(probe.Packets);
        // Neither the failed heartbeat nor the extra drain may produce a second closed event.
        Assert.Single(probe.Delivered, d => d.StartsWith("closed", StringComparison.Ordinal));
    }
}
