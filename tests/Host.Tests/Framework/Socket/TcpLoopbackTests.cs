/*
 * Runs TcpNetwork end to end against a GameServer on the loopback and checks which events reach
 * the handlers, in what order and with which result codes. The tests share one running server
 * through the fixture and steer it with control messages under GameControl.SystemId that ask for a
 * new key exchange, a flood, a damaged frame or a close. Connected opens a connection and waits
 * for the key exchange; Pump then calls UpdateNetwork on the test's own thread, which is where
 * queued events are handed over. As closed results, -3 stands here for an ended stream or refused
 * connect, -4 for an oversized frame, -5 for a local close and -6 for an unknown frame type.
 */
using System.Buffers.Binary;
using System.Reflection;
using DevServer.Game;
using Host.Framework.Socket.Network;

namespace Host.Tests.Framework.Socket;

/// <summary>
/// xUnit builds one fixture for the whole test class and disposes it after the last test, so
/// sessions of earlier tests can still be winding down on this server when the next test starts.
/// </summary>
public sealed class GameServerFixture : IDisposable
{
    public GameServer Server { get; } = new();

    public GameServerFixture() => Server.Start();

    public void Dispose() => Server.Dispose();
}

public class TcpLoopbackTests : IClassFixture<GameServerFixture>
{
    private readonly GameServer server;

    public TcpLoopbackTests(GameServerFixture fixture) => server = fixture.Server;

    /// <summary>
    /// Returns a probe whose key exchange is finished, so a test can send at once and count on one
    /// "key 0 KeyExchanged" entry already being in Delivered. The default buffer is 512 KiB; tests
    /// of the limits pass 4096 to reach them with little traffic.
    /// </summary>
    private NetworkProbe Connected(int maxReceiveBuffer = 524288, string host = "127.0.0.1")
    {
        var probe = new NetworkProbe(new TcpNetwork(maxReceiveBuffer: maxReceiveBuffer));
        probe.Network.SetHostPort(host, server.Port);
        probe.Network.Connect();
        Pump(probe, () => probe.Delivered.Contains("key 0 KeyExchanged"));
        // Index 0 proves that the connect event came before the key event and that nothing was
        // reported ahead of it.
        Assert.Equal("connect 0 Connect successfully", probe.Delivered[0]);
        Assert.True(probe.Network.IsConnect());
        return probe;
    }

    /// <summary>Delivers on this thread until the condition holds; fails after a generous deadline.</summary>
    private static void Pump(NetworkProbe probe, Func<bool> done, Action? eachPass = null) =>
        Wait.Until(
            done,
            () =>
            {
                // Runs before UpdateNetwork, so a caller that samples the backlog sees it before
                // this pass empties it.
                eachPass?.Invoke();
                probe.Network.UpdateNetwork();
            },
            () => "delivered: " + string.Join(" | ", probe.Delivered));

    /// <summary>
    /// Reads the receive and send thread from private fields by name. Renaming either field makes
    /// GetField return null and the tests fail here with a NullReferenceException. A null entry
    /// means that the network holds no such thread at the moment.
    /// </summary>
    private static Thread?[] Threads(TcpNetwork network) =>
    [
        (Thread?)typeof(NetworkBase).GetField("mReceiveThread", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(network),
        (Thread?)typeof(TcpNetwork).GetField("mSendThread", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(network),
    ];

    /// <summary>
    /// Packs the arguments of a control message as consecutive little-endian 32-bit integers:
    /// Words(3, 10) gives the 8 bytes 03 00 00 00 0a 00 00 00.
    /// </summary>
    private static byte[] Words(params int[] words)
    {
        var bytes = new byte[words.Length * 4];
        for (var i = 0; i < words.Length; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), words[i]);
        }

        return bytes;
    }

    private static void CloseAndCheckThreads(NetworkProbe probe)
    {
        // The threads must be fetched before Close, because Close clears the fields. The old
        // references then show whether the threads really ended, and the second read shows that
        // the fields were cleared. A thread that was already null counts as ended.
        var threads = Threads(probe.Network);
        probe.Network.Close();
        Assert.All(threads, t => Assert.False(t?.IsAlive ?? false));
        Assert.All(Threads(probe.Network), Assert.Null);
        Assert.False(probe.Network.IsConnect());
    }

    [Fact]
    public void ConnectExchangeEchoAndHeartBeat()
    {
        var probe = Connected();
        Assert.NotEqual(new byte[16], probe.Network.DHSecret);
        Wait.Until(() => Threads(probe.Network).All(t => t is not null)); // the connect callback may still be starting them
        // A background thread does not keep the process alive, so a connection left open cannot
        // stop the program from exiting.
        Assert.All(Threads(probe.Network), t => Assert.True(t!.IsBackground));

        probe.Network.SendMessage(3, 7, [1, 2, 3]);
        probe.Network.SendMessage(4, 8, null);
        probe.Network.SendHeartBeat();
        probe.Network.SendHeartBeat();
        // Waits for both kinds together, because the test makes no claim about how packets and
        // heartbeats interleave; each kind is compared on its own below.
        Pump(probe, () => probe.Delivered.Count(d => d.StartsWith("heartbeat", StringComparison.Ordinal)) == 2 && probe.Packets.Count == 2);

        // The null payload of the second message comes back as an empty array, not as null.
        Assert.Equal([(3, 7, "010203"), (4, 8, "")], probe.Packets.Select(p => (p.System, p.Message, Convert.ToHexStringLower(p.Payload))));
        Assert.Equal(["heartbeat 0 1", "heartbeat 0 2"], probe.Delivered.Where(d => d.StartsWith("heartbeat", StringComparison.Ordinal)));
        CloseAndCheckThreads(probe);
    }

    [Fact]
    public void MessagesSentBeforeTheExchangeStillArrive()
    {
        var probe = new NetworkProbe(new TcpNetwork());
        probe.Network.SetHostPort("127.0.0.1", server.Port);
        probe.Network.Connect();
        probe.Network.SendMessage(5, 5, [5]); // queued while connecting, under the all-zero key

        Pump(probe, () => probe.Packets.Count == 1);

        Assert.Equal((5, 5), (probe.Packets[0].System, probe.Packets[0].Message));
        CloseAndCheckThreads(probe);
    }

    [Fact]
    public void ANewKeyExchangeSwitchesKeysWithoutLosingMessages()
    {
        var probe = Connected();
        var firstKey = probe.Network.DHSecret;

        // The request goes out first, so the 50 messages are sent around the moment when the keys
        // change. A message encrypted or decrypted with the wrong one of the two keys would be
        // missing or damaged.
        probe.Network.SendMessage(GameControl.SystemId, GameControl.ReKey, null);
        for (var i = 0; i < 50; i++)
        {
            probe.Network.SendMessage(2, i, [(byte)i]);
        }

        Pump(probe, () => probe.Packets.Count == 50);

        // One key event comes from Connected and the second from the requested exchange.
        Assert.Equal(2, probe.Delivered.Count(d => d == "key 0 KeyExchanged"));
        Assert.NotEqual(firstKey, probe.Network.DHSecret);
        // The ids run from 0 to 49 in sending order, so this one comparison rules out lost,
        // repeated and reordered messages.
        Assert.Equal(Enumerable.Range(0, 50), probe.Packets.Select(p => p.Message));
        CloseAndCheckThreads(probe);
    }

    [Fact]
    public void FramesCarryTheLastHeadTheServerSent()
    {
        var probe = Connected();
        // Taken before sending, because the frames that come back may change the head.
        var head = probe.Network.head;

        probe.Network.SendMessage(GameControl.SystemId, GameControl.EchoHead, null);
        Pump(probe, () => probe.Packets.Count == 1);

        // The echoed payload starts with the head the server saw on the request, followed by the
        // request's message header. That header holds the system id in the upper 16 bits and the
        // message id in the lower 16: system 3 with message 7 would be 0x00030007.
        Assert.Equal(head, BinaryPrimitives.ReadUInt32LittleEndian(probe.Packets[0].Payload));
        Assert.Equal((uint)((GameControl.SystemId << 16) | GameControl.EchoHead), BinaryPrimitives.ReadUInt32LittleEndian(probe.Packets[0].Payload.AsSpan(4)));
        CloseAndCheckThreads(probe);
    }

    [Fact]
    public void ServerCloseThenReconnect()
    {
        var probe = Connected();
        var firstKey = probe.Network.DHSecret;

        // Sent ahead of the close request, so its echo is already on the way when the server
        // closes. It must still be delivered, and before the closed event.
        probe.Network.SendMessage(9, 9, [9]);
        probe.Network.SendMessage(GameControl.SystemId, GameControl.Close, null);
        Pump(probe, () => probe.Events.Any(e => e.Handler == "closed"));

        var closed = probe.Events.Single(e => e.Handler == "closed");
        Assert.Equal(-3, closed.Result);
        Assert.StartsWith("receive from server 0 bytes,closed it", closed.Msg);
        // This is how .NET words an ObjectDisposedException, so the closed text has to carry the
        // exception's message as well as the byte count.
        Assert.Contains("Object name: 'DisposeEX'.", closed.Msg);
        Assert.True(probe.Delivered.IndexOf("packet 9 9 09") < probe.Delivered.IndexOf(probe.Delivered.First(d => d.StartsWith("closed", StringComparison.Ordinal))));
        // The closed event can be delivered before the connection state has dropped, so the state
        // is waited for rather than asserted at once.
        Wait.Until(() => !probe.Network.IsConnect());

        // Without clearing, the first connection's key event would satisfy the next Pump
        // immediately, and Take(2) below would look at old entries.
        probe.Delivered.Clear();
        probe.Events.Clear();
        probe.Network.Connect();
        Pump(probe, () => probe.Delivered.Contains("key 0 KeyExchanged"));
        probe.Network.SendMessage(1, 2, [3]);
        Pump(probe, () => probe.Delivered.Contains("packet 1 2 03"));

        // Connect on a used object first closes what is left of the old connection, which reports
        // -5, and then reports the new connect.
        Assert.Equal(["closed -5 Disconnected!", "connect 0 Connect successfully"], probe.Delivered.Take(2));
        Assert.NotEqual(firstKey, probe.Network.DHSecret);
        CloseAndCheckThreads(probe);
    }

    [Fact]
    public void AClosedHandlerMayReconnectAtOnce()
    {
        var probe = Connected();
        var reconnected = false;
        // Replaces the probe's own closed handler, so it has to add to Delivered itself, without
        // the message text.
        probe.Network.OnClosed = (_, result, _) =>
        {
            probe.Delivered.Add("closed " + result);
            // The reconnect brings further closed events, such as the -5 of the old connection.
            // The result test and the flag keep these from starting yet another connect.
            if (result == -3 && !reconnected)
            {
                reconnected = true;
                probe.Network.Connect(); // the send thread is still waiting: this must not block
            }
        };

        probe.Network.SendMessage(GameControl.SystemId, GameControl.Close, null);
        // The first key event was recorded by Connected; the second shows that the connection
        // opened inside the handler is fully usable.
        Pump(probe, () => probe.Delivered.Count(d => d == "key 0 KeyExchanged") == 2);

        Assert.True(probe.Network.IsConnect());
        CloseAndCheckThreads(probe);
    }

    [Fact]
    public void ClientCloseEndsWithDisconnectedAndNoThreads()
    {
        var probe = Connected();
        // The server is shared, so the test looks for a drop from this count instead of expecting
        // a fixed number.
        var sessionsBefore = server.ActiveSessions;

        CloseAndCheckThreads(probe);
        // Close queues its event; it reaches the handler in this pass.
        probe.Network.UpdateNetwork();

        Assert.Equal("closed -5 Disconnected!", probe.Delivered[^1]);
        // The transfer threads may report their own end first (a frame in flight fails with -1).
        Assert.All(probe.Events.Where(e => e.Handler == "closed").SkipLast(1), e => Assert.True(e.Result is >= -4 and < 0, e.Result + " " + e.Msg));
        // The second condition covers a starting count of 0, which no later count could fall
        // below.
        Wait.Until(() => server.ActiveSessions < sessionsBefore || server.ActiveSessions == 0);
        probe.Network.Close(); // nothing left to close: no event
        probe.Network.UpdateNetwork();
        Assert.Equal("closed -5 Disconnected!", probe.Delivered[^1]);
        Assert.Single(probe.Delivered, d => d.StartsWith("closed -5", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no connection there is nothing to end, so Close must neither throw nor queue an event.
    /// </summary>
    [Fact]
    public void CloseOnANeverConnectedObjectIsSilent()
    {
        var probe = new NetworkProbe(new TcpNetwork());

        probe.Network.Close();
        probe.Network.UpdateNetwork();

        Assert.Empty(probe.Delivered);
    }

    [Fact]
    public void CloseDuringConnectLeavesNoThreadsAndNoLateConnect()
    {
        // A server of its own, so that its session count is this test's alone.
        using var server = new GameServer();
        server.Start();
        var probe = new NetworkProbe(new TcpNetwork());
        probe.Network.SetHostPort("127.0.0.1", server.Port);
        // Close follows Connect at once, so it meets the connect at varying stages of completion.
        // Forty rounds give a late completion many chances to show up.
        for (var i = 0; i < 40; i++)
        {
            probe.Network.Connect();
            probe.Network.Close();
            Assert.All(Threads(probe.Network), Assert.Null);
        }

        // Any completion still on its way belongs to a closed connect and must do nothing.
        // A completion that connected after its Close would keep its session open on the server.
        Wait.Until(() => server.ActiveSessions == 0);
        probe.Network.SendHeartBeat();
        probe.Network.UpdateNetwork();
        // If no such entry exists, LastIndexOf gives -1, the skip is 0 and the whole list is
        // checked; otherwise just the entries after the last close are.
        var afterLastClose = probe.Delivered.Skip(probe.Delivered.LastIndexOf("closed -5 Disconnected!") + 1);
        Assert.DoesNotContain(afterLastClose, d => d.StartsWith("connect", StringComparison.Ordinal));
        Assert.All(Threads(probe.Network), Assert.Null);
        Assert.False(probe.Network.IsConnect());
    }

    [Fact]
    public void ConnectFailuresBecomeEvents()
    {
        var refused = new NetworkProbe(new TcpNetwork());
        // Port 0 lets the system pick a free port. Stopping the listener leaves that port without
        // anyone listening, so connecting to it is refused.
        var unused = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        unused.Start();
        var port = ((System.Net.IPEndPoint)unused.LocalEndpoint).Port;
        unused.Stop();
        refused.Network.SetHostPort("127.0.0.1", port);
        refused.Network.Connect();
        Pump(refused, () => refused.Events.Count > 0);
        // A refused connect is reported through the closed handler, with no connect event ahead of
        // it.
        Assert.Equal(("closed", -3), (refused.Events[0].Handler, refused.Events[0].Result));
        Assert.False(refused.Network.IsConnect());
        CloseAndCheckThreads(refused);

        var badFamily = new NetworkProbe(new TcpNetwork());
        badFamily.Network.SetHostPort("127.0.0.1&&ipv6", port); // an IPv6 socket cannot reach an IPv4 literal
        badFamily.Network.Connect();
        Pump(badFamily, () => badFamily.Events.Count > 0);
        var first = badFamily.Events[0];
        Assert.True(first is { Handler: "connect", Result: -3 or -4 } or { Handler: "closed", Result: -3 }, first.ToString());
        CloseAndCheckThreads(badFamily);
    }

    [Fact]
    public void ConnectsOverIPv6Loopback()
    {
        // On a machine without IPv6 the test ends here and counts as passed.
        if (!System.Net.Sockets.Socket.OSSupportsIPv6)
        {
            return;
        }

        // The bare literal and the tagged form must both lead to an IPv6 socket.
        foreach (var host in new[] { "::1", "::1&&ipv6" })
        {
            var probe = Connected(host: host);
            probe.Network.SendMessage(6, 6, [6]);
            Pump(probe, () => probe.Packets.Count == 1);
            Assert.Equal(System.Net.Sockets.AddressFamily.InterNetworkV6, probe.Network.ClientSocket!.AddressFamily);

            // A reconnect asks for the same family: the stored host keeps its tag.
            probe.Network.Connect();
            Pump(probe, () => probe.Delivered.Count(d => d == "key 0 KeyExchanged") == 2);
            Assert.Equal(System.Net.Sockets.AddressFamily.InterNetworkV6, probe.Network.ClientSocket!.AddressFamily);
            // Compares the private host field with the text passed in: had connecting stripped
            // "&&ipv6" from it, the next Connect would work from a different host text.
            Assert.Equal(host, typeof(NetworkBase).GetField("mIp", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(probe.Network));
            CloseAndCheckThreads(probe);
        }
    }

    [Fact]
    public void HugeLengthEndsTheReceiveThreadWithMinusFour()
    {
        // The small limit also appears in the expected text, which shows that the limit passed to
        // the constructor is the one applied.
        var probe = Connected(maxReceiveBuffer: 4096);

        probe.Network.SendMessage(GameControl.SystemId, GameControl.HugeLength, null);
        Pump(probe, () => probe.Events.Any(e => e.Handler == "closed"));

        Assert.Equal("closed -4 Receive from sever no enough buff size:4096", probe.Delivered.Last());
        Wait.Until(() => !probe.Network.IsConnect());
        CloseAndCheckThreads(probe);
    }

    [Fact]
    public void BadTypeIsReportedAndTheConnectionGoesOn()
    {
        var probe = Connected();

        probe.Network.SendMessage(GameControl.SystemId, GameControl.BadType, null);
        // The unknown type is reported through the closed handler although the connection stays
        // open. The message sent next proves that both directions still work.
        Pump(probe, () => probe.Events.Any(e => e.Handler == "closed"));
        probe.Network.SendMessage(1, 1, [1]);
        Pump(probe, () => probe.Packets.Count == 1);

        Assert.Contains("closed -6 无效的协议状态", probe.Delivered);
        Assert.True(probe.Network.IsConnect());
        CloseAndCheckThreads(probe);
    }

    [Theory]
    [InlineData(GameControl.ShortBody)]
    [InlineData(GameControl.BadBody)]
    public void UnreadableBodiesAreDroppedAlone(int request)
    {
        using var log = new LogCapture();
        var probe = Connected();

        probe.Network.SendMessage(GameControl.SystemId, request, null);
        // A good message right behind the damaged one: its arrival shows that the reader skipped
        // exactly one frame and kept its place in the stream.
        probe.Network.SendMessage(1, 1, [1]);
        Pump(probe, () => probe.Packets.Count == 1);

        Assert.Equal(["packet 1 1 01"], probe.Delivered.Where(d => d.StartsWith("packet", StringComparison.Ordinal)));
        Assert.Contains(log.Errors, e => e.StartsWith("Dropped a message body", StringComparison.Ordinal));
        Assert.True(probe.Network.IsConnect());
        CloseAndCheckThreads(probe);
    }

    [Fact]
    public void CloseMidFrameGivesMinusThree()
    {
        var probe = Connected();

        probe.Network.SendMessage(GameControl.SystemId, GameControl.CloseMidFrame, null);
        Pump(probe, () => probe.Events.Any(e => e.Handler == "closed"));

        Assert.StartsWith("closed -3 receive from server 0 bytes,closed it", probe.Delivered.Last());
        // The part of the frame that did arrive must not be handed over as a packet.
        Assert.Empty(probe.Packets);
        CloseAndCheckThreads(probe);
    }

    [Fact]
    public void ASlowDripAssemblesOneFrame()
    {
        var probe = Connected();
        // Thirty different byte values, so a lost, repeated or swapped piece would show in the
        // comparison.
        var payload = Enumerable.Range(0, 30).Select(i => (byte)i).ToArray();

        probe.Network.SendMessage(GameControl.SystemId, GameControl.SlowDrip, payload);
        Pump(probe, () => probe.Packets.Count == 1);

        Assert.Equal(payload, probe.Packets[0].Payload);
        CloseAndCheckThreads(probe);
    }

    [Fact]
    public void AFloodArrivesInOrderWhileTheBacklogStaysBounded()
    {
        const int buffer = 4096;
        var probe = Connected(maxReceiveBuffer: buffer);
        long worst = 0;

        // Asks for 3000 messages of 500 bytes each, about 1.5 MB against a buffer of 4096 bytes,
        // so the receiver has to pause again and again.
        probe.Network.SendMessage(GameControl.SystemId, GameControl.Flood, Words(3000, 500));
        Pump(probe, () => probe.Packets.Count == 3000, () => worst = Math.Max(worst, probe.Network.BacklogBytes));

        Assert.Equal(Enumerable.Range(0, 3000), probe.Packets.Select(p => p.Message));
        // Allows twice the buffer, 8192 bytes, at the moments just before a delivery pass.
        Assert.InRange(worst, 0, 2 * buffer);
        CloseAndCheckThreads(probe);
    }

    [Fact]
    public void APacketHandlerThatClosesLeavesNothingCountedAsWaiting()
    {
        var probe = Connected();
        // This handler takes the place of the recorder, so Packets stays empty and the test waits
        // for the closed event instead.
        probe.Network.TcpReceivePkgLuaHandle = (_, _, _) => probe.Network.Close();

        probe.Network.SendMessage(1, 1, [1]);
        Pump(probe, () => probe.Delivered.Contains("closed -5 Disconnected!"));

        // The packet being handled was still counted when Close ran; its size must be taken off
        // once, leaving neither a remainder nor a negative count.
        Assert.Equal(0, probe.Network.BacklogBytes);
    }

    [Theory]
    [InlineData("Close")]
    [InlineData("Connect")]
    public void APacketHandlerThatClosesOrReconnectsGetsNoMorePacketsOfThatPass(string call)
    {
        var probe = Connected();
        var packets = new List<int>();
        // Both calls end the connection the waiting packets came from, so the rest of the batch is
        // stale once the first handler returns.
        probe.Network.TcpReceivePkgLuaHandle = (_, messageId, _) =>
        {
            packets.Add(messageId);
            if (call == "Close")
            {
                probe.Network.Close();
            }
            else
            {
                probe.Network.Connect();
            }
        };

        // Three bodies of 9 + 10 bytes wait together, so one pass takes them all out.
        probe.Network.SendMessage(GameControl.SystemId, GameControl.Flood, Words(3, 10));
        // Waits without delivering anything, so that all three bodies are queued. EntryCost is
        // what each queued entry counts on top of its bytes.
        Wait.Until(() => probe.Network.BacklogBytes >= 3 * (19 + NetworkBase.EntryCost));
        probe.Network.UpdateNetwork();

        // Message 0 is the first of the three; 1 and 2 were taken out in the same pass and must be
        // dropped.
        Assert.Equal([0], packets);
        probe.Network.Close();
    }

    [Fact]
    public void AHeartBeatFloodIsHeldBackUntilDelivered()
    {
        const int buffer = 4096;
        var probe = Connected(maxReceiveBuffer: buffer);
        long worst = 0;

        // Heartbeats carry hardly any data, so this checks that they too count against the buffer
        // while they wait.
        for (var i = 0; i < 2000; i++)
        {
            probe.Network.SendHeartBeat();
        }

        Pump(probe, () => probe.Delivered.Count(d => d.StartsWith("heartbeat", StringComparison.Ordinal)) == 2000, () => worst = Math.Max(worst, probe.Network.BacklogBytes));

        Assert.Equal("heartbeat 0 2000", probe.Delivered[^1]);
        // Here the backlog may exceed the limit by no more than 64 bytes: 4160 in all.
        Assert.InRange(worst, 0, buffer + 64);
        CloseAndCheckThreads(probe);
    }

    [Fact]
    public void CloseDropsWhatWasNotDeliveredYet()
    {
        var probe = Connected();

        probe.Network.SendMessage(GameControl.SystemId, GameControl.Flood, Words(10, 100));
        // Each body is 9 header bytes plus 100 of payload, hence 109. Nothing is delivered while
        // waiting, so all ten are still queued when Close runs.
        Wait.Until(() => probe.Network.BacklogBytes >= 10 * (109 + NetworkBase.EntryCost));
        CloseAndCheckThreads(probe);
        probe.Network.UpdateNetwork();

        Assert.Empty(probe.Packets);
        // Close discards the waiting packets but not its own event, which must still come through.
        Assert.Equal("closed -5 Disconnected!", probe.Delivered[^1]);
        Assert.Equal(0, probe.Network.BacklogBytes);
    }
}
