/*
 * Pins the TCP connection's wire format and its delivery rules without opening a socket. Outgoing
 * frames are taken from the send queue through NetworkProbe.TakeSent, while incoming bytes go to
 * the parser through Feed. Parsing happens during Feed, but handlers run only in UpdateNetwork, so
 * a test has to call both before it looks at Delivered.
 */
using System.Globalization;
using DevServer.Game;
using System.Numerics;
using Engine.Crypto;
using Host.Framework.Socket.Network;

namespace Host.Tests.Framework.Socket;

public class TcpFrameTests
{
    private static readonly byte[] ZeroKey = new byte[16];

    /// <summary>
    /// The frame is head (4 bytes), type (1), body length (4) and ciphertext. With no payload the
    /// plain body is its 9-byte header, which is padded to 12 and gains a 4-byte length word, so
    /// the length reads 10000000, little-endian for 16.
    /// </summary>
    [Theory]
    // SendMessage(3, 7, no payload) under the all-zero key: the body's ciphertext matches the reference vector.
    [InlineData(3, 7, "", "00000000" + "01" + "10000000" + "bdc30bc3607474f68c9cfb887c314a91")]
    public void MessageFrameBytes(int system, int proto, string payloadHex, string frameHex)
    {
        var network = new TcpNetwork();
        network.SendMessage(system, proto, Convert.FromHexString(payloadHex));

        var sent = new NetworkProbe(network).TakeSent();

        Assert.Equal(frameHex, Convert.ToHexStringLower(Assert.Single(sent)));
    }

    /// <summary>
    /// The id word is (system &lt;&lt; 16) | proto in little-endian order: 3 and 7 give 0x00030007,
    /// written 07000300, and four zero bytes follow it.
    /// </summary>
    [Theory]
    [InlineData(3, 7, "0700030000000000")]
    [InlineData(0, 0x12345, "4523010000000000")] // a protoId above 0xFFFF spills into the system id bits
    [InlineData(0xFFFF, 0xFFFF, "ffffffff00000000")]
    public void MessageBodyCarriesTheIdWordUnmasked(int system, int proto, string idAndReservedHex)
    {
        var network = new TcpNetwork();
        var payload = new byte[] { 0xAB, 0xCD };
        network.SendMessage(system, proto, payload);

        var frame = Assert.Single(new NetworkProbe(network).TakeSent());
        // The body starts at offset 9, after head, type and length; the length word counts
        // ciphertext, not plain bytes.
        var body = Xxtea.Decrypt(frame.AsSpan(9), ZeroKey)!;

        Assert.Equal(Convert.ToHexStringLower(WireFrames.Le((uint)(frame.Length - 9))), Convert.ToHexStringLower(frame[5..9]));
        Assert.Equal("00" + idAndReservedHex + "abcd", Convert.ToHexStringLower(body));
    }

    [Fact]
    public void HeartBeatEchoesTheLastReceivedHead()
    {
        var network = new TcpNetwork();
        var probe = new NetworkProbe(network);
        network.SendHeartBeat();
        // The head is taken over while parsing, so no UpdateNetwork is needed before the next
        // heartbeat echoes it, byte for byte as it came.
        probe.Feed(Convert.FromHexString("ddccbbaa" + "03" + "00000000"));
        network.SendHeartBeat();
        probe.Feed(Convert.FromHexString("11223344" + "02")); // an invalid frame sets the head as well
        network.SendHeartBeat();

        var sent = probe.TakeSent().Select(Convert.ToHexStringLower);

        Assert.Equal(["0000000003", "ddccbbaa03", "1122334403"], sent);
    }

    /// <summary>
    /// The limit applies to the whole frame, header included, and a refused message throws without
    /// leaving anything in the queue.
    /// </summary>
    [Fact]
    public void FramesTooLargeForTheSendBufferAreRefused()
    {
        var network = new TcpNetwork(maxBytesOnceSent: 64);
        var probe = new NetworkProbe(network);

        network.SendMessage(1, 1, new byte[36]); // 45 plain bytes -> 52 cipher bytes + 9 = 61: fits
        Assert.Throws<ArgumentException>(() => network.SendMessage(1, 1, new byte[40])); // 9 + 56 = 65

        Assert.Single(probe.TakeSent());
    }

    [Fact]
    public void ARefusedFrameReturnsItsBufferToThePool()
    {
        const int oddSize = 77; // a size no other test borrows
        var network = new TcpNetwork(maxBytesOnceSent: oddSize);
        // Borrowing and returning a buffer leaves a known instance in the pool for this size and
        // these flags. The refused send has to give it back, or the last line would receive a
        // different one.
        var buffer = Host.Common.StreamBufferPool.GetStream(oddSize, true, false);
        Host.Common.StreamBufferPool.RecycleStream(buffer);

        // 109 plain bytes become 116 of ciphertext, and with the 9 header bytes 125 exceeds the
        // limit of 77.
        Assert.Throws<ArgumentException>(() => network.SendMessage(1, 1, new byte[100]));

        Assert.Same(buffer, Host.Common.StreamBufferPool.GetStream(oddSize, true, false));
    }

    [Fact]
    public void KeyExchangeAnswersWithTheClientKeyLeastSignificantFirst()
    {
        var network = new TcpNetwork();
        var probe = new NetworkProbe(network);
        // The test plays the server's side of the Diffie-Hellman exchange itself, with generator 5
        // and modulus 2^128 - 159, so the client's arithmetic is checked independently.
        var serverPrivate = new BigInteger(12345678901234567890UL);
        var modulus = BigInteger.Pow(2, 128) - 159;
        var serverPublic = BigInteger.ModPow(5, serverPrivate, modulus);
        var onWire = serverPublic.ToByteArray(isUnsigned: true, isBigEndian: true);
        // ToByteArray drops leading zero bytes, while the wire field is always 16 bytes wide, so
        // zeros are put back in front.
        onWire = new byte[16 - onWire.Length].Concat(onWire).ToArray();

        probe.Feed(WireFrames.ExchangeKeyFrame(0xAABBCCDD, onWire));
        // The reply is already queued by the parser; this call is needed for the key event.
        network.UpdateNetwork();

        var reply = Assert.Single(probe.TakeSent());
        // 4 head bytes, 1 type byte and 16 key bytes.
        Assert.Equal(21, reply.Length);
        Assert.Equal("ddccbbaa00", Convert.ToHexStringLower(reply[..5]));
        Assert.Equal(network.DHClientPublic, reply[5..]);
        // The server's key travels most significant byte first but is stored reversed.
        Assert.Equal(onWire.Reverse(), network.DHServerPublic);
        // Read as little-endian, the BigInteger default, because the client sends its key least
        // significant byte first.
        var clientPublic = new BigInteger(reply.AsSpan(5), isUnsigned: true);
        var shared = BigInteger.ModPow(clientPublic, serverPrivate, modulus);
        var expectedKey = shared.ToByteArray(isUnsigned: true, isBigEndian: true);
        expectedKey = new byte[16 - expectedKey.Length].Concat(expectedKey).ToArray();
        // The secret is kept most significant byte first, the opposite of both stored public keys.
        Assert.Equal(expectedKey, network.DHSecret);
        Assert.Equal(["key 0 KeyExchanged"], probe.Delivered);
    }

    [Fact]
    public void MessagesAfterAKeyExchangeUseTheNewKey()
    {
        // The queue ends up holding message, key reply, message. A body is encrypted when
        // SendMessage is called, so the first one stays under the old key although it is taken out
        // after the exchange.
        var network = new TcpNetwork();
        var probe = new NetworkProbe(network);
        network.SendMessage(1, 2, [9]);
        probe.Feed(WireFrames.ExchangeKeyFrame(0, Enumerable.Repeat((byte)3, 16).ToArray()));
        network.SendMessage(1, 2, [9]);

        var sent = probe.TakeSent();

        Assert.Equal(3, sent.Count);
        Assert.Equal(0, sent[1][4]);
        Assert.NotNull(Xxtea.Decrypt(sent[0].AsSpan(9), ZeroKey));
        // The slice skips two hex digits, which leaves the first plain byte out of the comparison.
        Assert.Equal("0200010000000000" + "09", Convert.ToHexStringLower(Xxtea.Decrypt(sent[2].AsSpan(9), network.DHSecret)!)[2..]);
    }

    [Fact]
    public void ServerHeartBeatValueArrivesAsUnsignedDecimal()
    {
        var probe = new NetworkProbe(new TcpNetwork());
        // The largest value tells unsigned from signed formatting, which would print -1.
        probe.Feed(WireFrames.HeartBeatFrame(0, 0xFFFFFFFF));
        probe.Feed(WireFrames.HeartBeatFrame(0, 0));
        probe.Network.UpdateNetwork();

        Assert.Equal(["heartbeat 0 4294967295", "heartbeat 0 0"], probe.Delivered);
    }

    [Fact]
    public void ReceivedMessagesReachThePacketHandlerOrDropWithoutOne()
    {
        var probe = new NetworkProbe(new TcpNetwork());
        probe.Feed(WireFrames.MessageFrame(0, 3, 7, [1, 2, 3], ZeroKey));
        probe.Network.UpdateNetwork();
        // With no handler the second message is discarded during the update, and Delivered keeps
        // only the first.
        probe.Network.TcpReceivePkgLuaHandle = null;
        probe.Feed(WireFrames.MessageFrame(0, 3, 7, [4], ZeroKey));
        probe.Network.UpdateNetwork();

        Assert.Equal(["packet 3 7 010203"], probe.Delivered);
    }

    [Fact]
    public void PacketsComeBeforeEventsWithinOneUpdate()
    {
        var probe = new NetworkProbe(new TcpNetwork());
        // Fed as heartbeat, message 1, close, message 2; the update hands out both messages first
        // and then the two events in the order they were queued.
        probe.Feed([.. WireFrames.HeartBeatFrame(0, 5), .. WireFrames.MessageFrame(0, 1, 1, [], ZeroKey)]);
        probe.Network.ReportSocketClosed(-3, "gone");
        probe.Feed(WireFrames.MessageFrame(0, 1, 2, [], ZeroKey));
        probe.Network.UpdateNetwork();

        Assert.Equal(["packet 1 1 ", "packet 1 2 ", "heartbeat 0 5", "closed -3 gone"], probe.Delivered);
    }

    [Fact]
    public void InvalidTypeReportsAndStopsParsingThatRead()
    {
        var probe = new NetworkProbe(new TcpNetwork());
        var heartBeat = WireFrames.HeartBeatFrame(0, 1);
        probe.Feed([.. WireFrames.Frame(0, 2), .. heartBeat]);
        // Only the 5 bytes of the invalid frame are consumed. The heartbeat behind it stays in the
        // buffer unparsed.
        Assert.Equal(heartBeat.Length, probe.Length);
        probe.Network.UpdateNetwork();
        // An empty read adds no bytes but runs the parser again, which now picks up the heartbeat
        // left over.
        probe.Feed([]);
        probe.Network.UpdateNetwork();

        Assert.Equal(["closed -6 无效的协议状态", "heartbeat 0 1"], probe.Delivered);
        Assert.Same(probe.Network, probe.Events[0].Sender);
    }

    [Fact]
    public void AnnouncedBodyBeyondTheBufferFailsAtOnceWithoutAllocating()
    {
        var probe = new NetworkProbe(new TcpNetwork(maxReceiveBuffer: 1024));
        probe.UseBuffer(1024);
        var before = GC.GetAllocatedBytesForCurrentThread();

        // The length 0xFFFFFFF0 would be -16 as a signed int and so pass for small; it must be
        // judged as unsigned. No body bytes follow, so the failure comes from the header alone.
        var error = Assert.Throws<InvalidDataException>(() => probe.Feed(WireFrames.Frame(0, 1, WireFrames.Le(0xFFFFFFF0))));

        // The 64 KiB allowance covers the exception and the test's own frame, yet is far below
        // what the announced length would take.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024);
        Assert.Equal("Receive from sever no enough buff size:1024", error.Message);
        var small = new NetworkProbe(new TcpNetwork(maxReceiveBuffer: 1024));
        small.UseBuffer(1024);
        // An ordinary length of 2000 is refused as well, since it can never fit into 1024 bytes.
        Assert.Throws<InvalidDataException>(() => small.Feed(WireFrames.Frame(0, 1, WireFrames.Le(2000))));
    }

    [Fact]
    public void BodiesThatCannotHoldAMessageAreDroppedAlone()
    {
        using var log = new LogCapture();
        var probe = new NetworkProbe(new TcpNetwork());
        probe.Feed(WireFrames.Frame(0, 1, WireFrames.Le(8), new byte[8]));           // length word does not fit
        // Four plain bytes plus the length word encrypt to 8, so this body decrypts properly but
        // is shorter than the 9-byte header.
        probe.Feed(WireFrames.Frame(0, 1, WireFrames.Le(8), Xxtea.Encrypt([1, 2, 3, 4], ZeroKey))); // 4 plain bytes
        probe.Feed(WireFrames.Frame(0, 1, WireFrames.Le(0)));                          // empty body
        // A valid message after the three bad ones shows that each drop consumed exactly its own
        // frame.
        probe.Feed(WireFrames.MessageFrame(0, 2, 2, [7], ZeroKey));
        probe.Network.UpdateNetwork();

        Assert.Equal(["packet 2 2 07"], probe.Delivered);
        Assert.Equal(3, log.Errors.Count(e => e.StartsWith("Dropped a message body", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFailingHandlerCostsOnlyItsOwnItem()
    {
        using var log = new LogCapture();
        var network = new TcpNetwork();
        var probe = new NetworkProbe(network);
        var seen = new List<int>();
        network.TcpReceivePkgLuaHandle = (_, message, _) =>
        {
            seen.Add(message);
            if (message == 1)
            {
                throw new InvalidOperationException("boom");
            }
        };
        network.OnHeartBeat = (_, _, msg) =>
        {
            // The offset of 100 keeps heartbeat values apart from message ids in the shared list.
            seen.Add(100 + int.Parse(msg, CultureInfo.InvariantCulture));
            throw new InvalidOperationException("boom");
        };
        probe.Feed([
            .. WireFrames.MessageFrame(0, 0, 1, [], ZeroKey), .. WireFrames.MessageFrame(0, 0, 2, [], ZeroKey),
            .. WireFrames.HeartBeatFrame(0, 1), .. WireFrames.HeartBeatFrame(0, 2),
        ]);

        network.UpdateNetwork();

        Assert.Equal([1, 2, 101, 102], seen);
        // One error from message 1 and one from each heartbeat; message 2 does not throw.
        Assert.Equal(3, log.Errors.Count(e => e == "Got the fucking exception :boom"));
    }

    [Fact]
    public void HandlersSetLaterAreNotCalledForEventsQueuedWithoutOne()
    {
        var network = new TcpNetwork();
        // Reported before the probe installs its handlers. The handler is settled when an event is
        // reported, not when it is delivered, so this one reaches nobody.
        network.ReportHeartBeat(0, "lost");
        var probe = new NetworkProbe(network);
        network.UpdateNetwork();

        Assert.Empty(probe.Delivered);
    }
}
