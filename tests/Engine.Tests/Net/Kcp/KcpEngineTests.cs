/*
 * Exercises single KCP engines by calling Send, Input, Update and Recv directly and looking at
 * their queues and counters. Update with a given time drives the flush that hands packets to the
 * SetOutput callback, so no real clock or socket is involved. Where two engines appear, the test
 * itself carries the bytes from the sender's callback to the receiver's Input. Segments that no
 * engine would send are built by KcpSegments.Segment or altered by WithLength.
 */
using System.Buffers.Binary;
using Engine.Net.Kcp;

namespace Engine.Tests.Net.Kcp;

/// <summary>One engine's interface: message cutting, reading back, settings, the wire layout and bad input.</summary>
public class KcpEngineTests
{
    /// <summary>
    /// Both ends must use the same conversation number; Conv + 1 serves as a foreign one.
    /// </summary>
    private const uint Conv = 7;

    /// <summary>
    /// The default MTU of 1400 less the 24-byte header leaves 1376 bytes of data. A fragment number
    /// tells how many segments of the message still follow: 2753 bytes are 2 * 1376 + 1, hence 2,
    /// 1, 0. An empty message still takes one segment, or the peer would never learn of it.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(1, new[] { 0 })]
    [InlineData(1376, new[] { 0 })]
    [InlineData(1377, new[] { 1, 0 })]
    [InlineData(2752, new[] { 1, 0 })]
    [InlineData(2753, new[] { 2, 1, 0 })]
    public void SendCutsAMessageIntoSegmentsOfAtMostMssBytesNumberedDownToZero(int length, int[] fragments)
    {
        var engine = new KCP(Conv, null);
        var data = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();

        Assert.Equal(0, engine.Send(data, 0, length));

        Assert.Equal(fragments.Select(f => (uint)f), engine.snd_queue_.Select(s => s.frg));
        Assert.All(engine.snd_queue_, s => Assert.InRange(s.data.Length, length == 0 ? 0 : 1, 1376));
        Assert.Equal(data, engine.snd_queue_.SelectMany(s => s.data));
    }

    /// <summary>
    /// 128 * 1376 bytes fill a window of 128 exactly, and one byte more needs a 129th segment and
    /// gives -2. With a window of 1000 the limit of 255 segments applies instead. A negative length
    /// gives -1.
    /// </summary>
    [Theory]
    [InlineData(32, -1, -1)]
    [InlineData(128, 128 * 1376, 0)]
    [InlineData(128, 128 * 1376 + 1, -2)]
    [InlineData(128, 150 * 1376, -2)]
    [InlineData(32, 33 * 1376, -2)]
    [InlineData(1000, 255 * 1376, 0)]
    [InlineData(1000, 255 * 1376 + 1, -2)]
    public void SendRefusesANegativeLengthAndMoreSegmentsThan255OrTheReceiveWindow(int window, int length, int result)
    {
        var engine = new KCP(Conv, null);
        engine.WndSize(64, window);

        // A negative length gets an empty array, as allocating it would throw before Send is
        // reached.
        Assert.Equal(result, engine.Send(new byte[Math.Max(length, 0)], 0, length));

        // Adding 1375 rounds the division up. A refused message must leave nothing behind, because
        // a partly queued one could never be completed at the peer.
        Assert.Equal(result == 0 ? (length + 1375) / 1376 : 0, engine.snd_queue_.Count);
    }

    [Fact]
    public void RecvTellsNoMessageAnIncompleteOneAndATooSmallBufferApart()
    {
        var (sender, receiver) = (new KCP(Conv, null), new KCP(Conv, null));
        var segments = new List<byte[]>();
        // The last argument switches the congestion window off, so both segments leave in the
        // first flush.
        sender.NoDelay(-1, -1, -1, 1);
        // A packet may hold several segments; splitting them lets the test deliver the fragments
        // one at a time.
        sender.SetOutput((data, size, _) => segments.AddRange(SplitSegments(data.AsSpan(0, size).ToArray())));
        var message = Enumerable.Range(0, 2000).Select(i => (byte)(i * 7)).ToArray();
        sender.Send(message, 0, message.Length);
        sender.Update(0);
        Assert.Equal(2, segments.Count);
        var buffer = new byte[4000];

        Assert.Equal(-1, receiver.Recv(buffer, 0, buffer.Length));
        Assert.Equal(-1, receiver.PeekSize());

        receiver.Input(segments[0], 0, segments[0].Length);
        // Fragment 1 has arrived but fragment 0, the end of the message, has not, so the answer is
        // -2 rather than the -1 of an empty queue.
        Assert.Equal(-2, receiver.Recv(buffer, 0, buffer.Length));

        receiver.Input(segments[1], 0, segments[1].Length);
        Assert.Equal(2000, receiver.PeekSize());
        // One byte too few gives -3 and leaves the message queued, so the next call can still read
        // all 2000 bytes.
        Assert.Equal(-3, receiver.Recv(buffer, 0, 1999));
        Assert.Equal(2000, receiver.Recv(buffer, 0, 2000));
        Assert.Equal(message, buffer[..2000]);
        Assert.Equal(-1, receiver.Recv(buffer, 0, buffer.Length));
    }

    [Fact]
    public void SettingsKeepToTheirLimits()
    {
        var engine = new KCP(Conv, null);
        // The MSS is the MTU less 24, and the buffer holds three times the MTU plus a header:
        // (1400 + 24) * 3 = 4272.
        Assert.Equal((1400u, 1376u, 4272), (engine.mtu_, engine.mss_, engine.buffer_!.Length));
        Assert.Equal((32u, 32u, 32u), (engine.snd_wnd_, engine.rcv_wnd_, engine.rmt_wnd_));
        Assert.Equal((200, 100, 100u, 2u, 20u), (engine.rx_rto_, engine.rx_minrto_, engine.interval_, engine.ssthresh_, engine.dead_link_));

        // A refused MTU changes none of the three values, which have to stay in step with each
        // other.
        Assert.Equal(-1, engine.SetMTU(49));
        Assert.Equal((1400u, 1376u, 4272), (engine.mtu_, engine.mss_, engine.buffer_!.Length));
        Assert.Equal(0, engine.SetMTU(576));
        Assert.Equal((576u, 552u, 1800), (engine.mtu_, engine.mss_, engine.buffer_!.Length));

        // Intervals are clamped to 10 through 5000 ms rather than refused.
        engine.Interval(5);
        Assert.Equal(10u, engine.interval_);
        engine.Interval(9000);
        Assert.Equal(5000u, engine.interval_);

        // No-delay mode lowers the smallest retransmission time-out from 100 to 30 ms. Negative
        // arguments leave their setting as it is, so a caller can change one alone.
        engine.NoDelay(1, 20, 2, 1);
        Assert.Equal((1u, 30, 20u, 2, 1), (engine.nodelay_, engine.rx_minrto_, engine.interval_, engine.fastresend_, engine.nocwnd_));
        engine.NoDelay(-1, -1, -1, -1);
        Assert.Equal((1u, 30, 20u, 2, 1), (engine.nodelay_, engine.rx_minrto_, engine.interval_, engine.fastresend_, engine.nocwnd_));
        // Switching the mode off brings back the 100 ms minimum, and the interval of 1 is raised
        // to 10.
        engine.NoDelay(0, 1, -1, -1);
        Assert.Equal((0u, 100, 10u), (engine.nodelay_, engine.rx_minrto_, engine.interval_));

        // Zero and negative sizes keep the window as it was.
        engine.WndSize(64, 0);
        Assert.Equal((64u, 32u), (engine.snd_wnd_, engine.rcv_wnd_));
        engine.WndSize(-1, 128);
        Assert.Equal((64u, 128u), (engine.snd_wnd_, engine.rcv_wnd_));
    }

    [Fact]
    public void CheckNamesTheNextFlushOrAnEarlierRetransmission()
    {
        var idle = new KCP(Conv, null);
        // Before the first Update there is no schedule, so Check answers the time it was given,
        // meaning at once.
        Assert.Equal(500u, idle.Check(500));
        idle.Update(1000);
        // With the interval of 100 ms the next flush is due at 1100. At 1100 it is due now, and at
        // 21,000 it is long overdue, so Check again returns the given time.
        Assert.Equal((1100u, 1100u, 21_000u), (idle.Check(1000), idle.Check(1100), idle.Check(21_000)));

        var busy = new KCP(Conv, null);
        busy.SetOutput((_, _, _) => { });
        // An interval of 5000 ms puts the next flush far behind the retransmission, so only the
        // retransmission can explain the answer.
        busy.NoDelay(1, 5000, -1, 1);
        busy.Send([1], 0, 1);
        busy.Update(uint.MaxValue - 100);
        Assert.Equal(99u, busy.Check(uint.MaxValue - 50)); // 200 ms after the send, across the wrap
    }

    [Fact]
    public void SegmentsTravelAsLittleEndianHeadersFollowedByTheirData()
    {
        // The four bytes of the conversation number all differ, so a wrong byte order would show.
        var (sender, receiver) = (new KCP(0x04030201, "user"), new KCP(0x04030201, null));
        // Without the congestion window the first flush already sends; with it the window opens one flush later.
        sender.NoDelay(-1, -1, -1, 1);
        var sent = new List<(byte[] Bytes, object? User)>();
        sender.SetOutput((data, size, user) => sent.Add((data.AsSpan(0, size).ToArray(), user)));
        var acks = new List<byte[]>();
        receiver.SetOutput((data, size, _) => acks.Add(data.AsSpan(0, size).ToArray()));

        sender.Send([0xAA, 0xBB, 0xCC], 0, 3);
        sender.Update(0x11223344);

        var push = Assert.Single(sent);
        Assert.Equal("user", push.User);
        // The fields are conversation, command, fragment, free window (32), time stamp, sequence
        // number, next number expected from the peer, and data length (3).
        Assert.Equal(
            Convert.FromHexString("01020304" + "51" + "00" + "2000" + "44332211" + "00000000" + "00000000" + "03000000" + "AABBCC"),
            push.Bytes);

        Assert.Equal(0, receiver.Input(push.Bytes, 0, push.Bytes.Length));
        receiver.Update(500);
        var ack = Assert.Single(acks);
        // The acknowledgement echoes the sender's time stamp, not its own 500, so that the sender
        // can measure the round trip. The window is 31 because the unread message occupies one of
        // 32 places, and the next expected number has moved to 1.
        Assert.Equal(
            Convert.FromHexString("01020304" + "52" + "00" + "1F00" + "44332211" + "00000000" + "01000000" + "00000000"),
            ack);
    }

    [Fact]
    public void AcknowledgementsOfOneFlushArePackedUpToTheMtu()
    {
        var (sender, receiver) = (new KCP(Conv, null), new KCP(Conv, null));
        var pushes = new List<byte[]>();
        sender.SetOutput((data, size, _) => pushes.Add(data.AsSpan(0, size).ToArray()));
        var acks = new List<int>();
        receiver.SetOutput((_, size, _) => acks.Add(size));
        sender.WndSize(128, 128);
        sender.NoDelay(-1, -1, -1, 1);
        sender.rmt_wnd_ = 128; // as if the receiver had announced its window already
        receiver.WndSize(128, 128);
        for (var i = 0; i < 100; i++)
        {
            sender.Send([(byte)i], 0, 1);
        }

        sender.Update(0);
        foreach (var packet in pushes)
        {
            Assert.True(packet.Length <= 1400);
            receiver.Input(packet, 0, packet.Length);
        }

        receiver.Update(0);

        // 1400 / 24 leaves room for 58 headers in a packet (1392 bytes), so 100 acknowledgements
        // need a second packet with the other 42.
        Assert.Equal([58 * 24, 42 * 24], acks);
    }

    /// <summary>
    /// Rows hold a name, the bytes, the result of Input and the number of messages that can still
    /// be read. Too short a header or a foreign conversation gives -1, a bad length -2 and an
    /// unknown command -3. Reading stops at the faulty segment, but segments before it count. Fewer
    /// than 24 stray bytes after a whole segment are ignored.
    /// </summary>
    public static TheoryData<string, byte[], int, int> MalformedInput()
    {
        var push0 = KcpSegments.Segment(Conv, KCP.IKCP_CMD_PUSH, 0, [1, 2, 3]);
        var push1 = KcpSegments.Segment(Conv, KCP.IKCP_CMD_PUSH, 1, [4]);
        // The lengths 2^31 and 2^32 - 1 turn negative when cast to int, so a signed comparison
        // would let them through. Commands 80 and 85 lie just outside the valid 81 to 84. Sequence
        // number 32 is the first one past a window of 32 that starts at 0; it is dropped without
        // an error.
        return new TheoryData<string, byte[], int, int>
        {
            { "nothing", [], -1, 0 },
            { "a header of 23 bytes", push0[..23], -1, 0 },
            { "a foreign conversation", KcpSegments.Segment(Conv + 1, KCP.IKCP_CMD_PUSH, 0, [1]), -1, 0 },
            { "a length one beyond the data", WithLength(push0, 4), -2, 0 },
            { "a length of 2^32 - 1", WithLength(push0, uint.MaxValue), -2, 0 },
            { "a length of 2^31", WithLength(push0, 0x80000000), -2, 0 },
            { "data longer than the MSS", KcpSegments.Segment(Conv, KCP.IKCP_CMD_PUSH, 0, new byte[1377]), -2, 0 },
            { "an acknowledgement carrying more than the MSS", KcpSegments.Segment(Conv, KCP.IKCP_CMD_ACK, 0, new byte[5000]), -2, 0 },
            { "a whole segment, then one longer than the MSS", [.. push0, .. KcpSegments.Segment(Conv, KCP.IKCP_CMD_PUSH, 1, new byte[1377])], -2, 1 },
            { "command 0", KcpSegments.Segment(Conv, 0, 0, [1]), -3, 0 },
            { "command 80", KcpSegments.Segment(Conv, 80, 0, [1]), -3, 0 },
            { "command 85", KcpSegments.Segment(Conv, 85, 0, [1]), -3, 0 },
            { "command 255", KcpSegments.Segment(Conv, 255, 0, [1]), -3, 0 },
            { "a whole segment and a stray 10 bytes", [.. push0, .. new byte[10]], 0, 1 },
            { "a whole segment, then a foreign conversation", [.. push0, .. KcpSegments.Segment(Conv + 1, KCP.IKCP_CMD_PUSH, 1, [4])], -1, 1 },
            { "a whole segment, then a bad command", [.. push0, .. KcpSegments.Segment(Conv, 99, 1, [4])], -3, 1 },
            { "a whole segment, then one cut short", [.. push0, .. push1[..^1]], -2, 1 },
            { "a segment beyond the receive window", KcpSegments.Segment(Conv, KCP.IKCP_CMD_PUSH, 32, [1]), 0, 0 },
            { "an acknowledgement of nothing sent", KcpSegments.Segment(Conv, KCP.IKCP_CMD_ACK, 5, []), 0, 0 },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedInput))]
    public void BadInputGivesItsResultKeepsWhatCameBeforeItAndLeavesTheEngineWorking(
        string _, byte[] input, int result, int messagesBefore)
    {
        var engine = new KCP(Conv, null);
        engine.SetOutput((_, _, _) => { });
        engine.Update(0);

        Assert.Equal(result, engine.Input(input, 0, input.Length));

        Assert.Equal(messagesBefore, KcpLink.Drain(engine).Count);
        // Not even the acknowledgement of number 5, which was never sent, may move the send
        // counters.
        Assert.Equal((0u, 0u), (engine.snd_una_, engine.snd_nxt_));
        // Taking rcv_nxt_ makes this the next expected segment whether the bad input delivered no
        // message or one.
        var next = KcpSegments.Segment(Conv, KCP.IKCP_CMD_PUSH, engine.rcv_nxt_, [9, 9]);
        Assert.Equal(0, engine.Input(next, 0, next.Length));
        Assert.Equal([9, 9], Assert.Single(KcpLink.Drain(engine)));
    }

    [Fact]
    public void ASegmentOfExactlyTheMSSIsTaken()
    {
        // This is the accepted side of the limit; 1377 bytes are refused in MalformedInput.
        var engine = new KCP(Conv, null);
        var data = Enumerable.Range(0, 1376).Select(i => (byte)i).ToArray();
        var segment = KcpSegments.Segment(Conv, KCP.IKCP_CMD_PUSH, 0, data);

        Assert.Equal(0, engine.Input(segment, 0, segment.Length));
        Assert.Equal(data, Assert.Single(KcpLink.Drain(engine)));
    }

    [Fact]
    public void RepeatedSegmentsBetweenTwoFlushesKeepTheAcknowledgementListBoundedAndUnaStillAcknowledges()
    {
        var engine = new KCP(Conv, null);
        // The window of 128 takes in all 100 sequence numbers, so none is dropped as out of range.
        engine.WndSize(64, 128);
        var acks = new List<(int Cmd, uint Sn, int Frg, int Length)>();
        var una = new List<uint>();
        engine.SetOutput((data, size, _) =>
        {
            var packet = data.AsSpan(0, size).ToArray();
            acks.AddRange(KcpLink.Segments(packet));
            // These packets carry only acknowledgements without data, so stepping by one header
            // reaches each segment.
            for (var pos = 0; pos < size; pos += KCP.IKCP_OVERHEAD)
            {
                una.Add(BinaryPrimitives.ReadUInt32LittleEndian(packet.AsSpan(pos + 16)));
            }
        });
        engine.Update(0);
        var pushes = Enumerable.Range(0, 100).SelectMany(sn => KcpSegments.Segment(Conv, KCP.IKCP_CMD_PUSH, (uint)sn, [1])).ToArray();

        // 100,000 segments arrive with no flush between them. If each repeat added an entry, the
        // list would grow with whatever the peer sends.
        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal(0, engine.Input(pushes, 0, pushes.Length));
        }

        Assert.InRange(engine.ackcount_, 100u, 256u);
        // An entry takes two slots, so 100 to 256 entries need an array of 200 to 512.
        Assert.InRange(engine.acklist_.Length, 200, 512);
        engine.Update(engine.interval_);
        Assert.InRange(acks.Count, 100, 256);
        Assert.All(acks, a => Assert.Equal(KCP.IKCP_CMD_ACK, a.Cmd));
        // Every header says that all numbers below 100 have arrived, so the sender can clear its
        // buffer even where a repeat got no acknowledgement of its own.
        Assert.All(una, u => Assert.Equal(100u, u));
        Assert.Equal(100, KcpLink.Drain(engine).Count);
    }

    [Theory]
    [InlineData(new int[0], 0, 0)]
    [InlineData(new int[0], 23, 0)]
    [InlineData(new[] { 0 }, 0, 24)]
    [InlineData(new[] { 6, 0 }, 0, 54)]
    [InlineData(new[] { 6, 0 }, 10, 54)]
    [InlineData(new[] { 6, 0 }, 30, 54)]
    [InlineData(new[] { 6, 0 }, 33, 54)]
    public void WholeSegmentsCountsOnlyTheBytesOfCompleteSegments(int[] dataLengths, int cutSegment, int whole)
    {
        // Whole segments with the given data lengths, then the first bytes of a segment of 24 + 10.
        var bytes = new List<byte> { 0xEE };
        // The 0xEE byte in front makes the real data start at offset 1, so a count that ignored
        // the offset would read a wrong header.
        foreach (var length in dataLengths)
        {
            bytes.AddRange(KcpSegments.Segment(Conv, KCP.IKCP_CMD_PUSH, 0, new byte[length]));
        }

        bytes.AddRange(KcpSegments.Segment(Conv, KCP.IKCP_CMD_PUSH, 0, new byte[10]).Take(cutSegment));

        // Data lengths 6 and 0 make 30 + 24 = 54 bytes. The cut segment needs 34, so 10 bytes
        // (part of a header), 30 (part of the data) and 33 (one short) add nothing.
        Assert.Equal(whole, KCP.WholeSegments([.. bytes], 1, bytes.Count - 1));
    }

    [Fact]
    public void ReleaseEmptiesTheEngineAndLeavesLaterCallsHarmless()
    {
        var engine = new KCP(Conv, null);
        engine.NoDelay(-1, -1, -1, 1);
        var outputs = 0;
        engine.SetOutput((_, _, _) => outputs++);
        engine.Send(new byte[3000], 0, 3000);
        engine.Update(0);
        Assert.True(outputs > 0);

        engine.Release();
        outputs = 0;
        // The time is past the next scheduled flush, so an engine still in use would have work to
        // do here.
        engine.Update(1000);

        Assert.Equal(0, engine.WaitSnd());
        Assert.Null(engine.buffer_);
        Assert.Equal(0, outputs);
    }

    private static byte[] WithLength(byte[] segment, uint length)
    {
        // Works on a copy, as the same segment is used in several rows.
        var copy = segment.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(20), length);
        return copy;
    }

    private static IEnumerable<byte[]> SplitSegments(byte[] packet)
    {
        for (var pos = 0; pos < packet.Length;)
        {
            // Follows the length field at offset 20. It suits only output of an engine, since a
            // segment cut short would make the slice throw.
            var length = KCP.IKCP_OVERHEAD + (int)BinaryPrimitives.ReadUInt32LittleEndian(packet.AsSpan(pos + 20));
            yield return packet[pos..(pos + length)];
            pos += length;
        }
    }
}
