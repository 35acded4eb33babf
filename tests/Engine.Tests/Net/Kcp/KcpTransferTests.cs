/*
 * Runs two engines against each other over KcpLink, whose virtual clock moves one millisecond per
 * step. A test queues messages with Send, then steps the link until a condition holds, usually
 * draining the receiver after each step so that its window stays open. Drop rules and the loss,
 * duplicate and delay settings create the trouble, and the record of sent packets shows when
 * segments went out. Seeds are fixed, so a run can be repeated exactly. Two tests use a bare
 * engine where no link is needed.
 */
using Engine.Net.Kcp;

namespace Engine.Tests.Net.Kcp;

/// <summary>Two engines over a simulated link: ordering, retransmission, windows and the wrapping clock.</summary>
public class KcpTransferTests
{
    /// <summary>
    /// The content depends on index and position: message 0 starts with byte 0 and message 1 with
    /// 31, so swapped or shifted messages do not compare equal.
    /// </summary>
    private static byte[] Message(int index, int size)
    {
        var bytes = new byte[size];
        for (var i = 0; i < size; i++)
        {
            bytes[i] = (byte)(index * 31 + i);
        }

        return bytes;
    }

    /// <summary>
    /// The columns are seed, loss, duplication, greatest extra delay, start of the clock and first
    /// sequence number. 0xFFFFFFFF - 500 wraps the clock after 501 ms, and a first number of
    /// 0xFFFFFFF0 wraps after 16 segments. Values near 0x7FFFFFF0 cross the point where a signed
    /// reading turns negative.
    /// </summary>
    [Theory]
    [InlineData(1, 0.0, 0.0, 0, 0u, 0u)]
    [InlineData(2, 0.1, 0.05, 30, 1000u, 0u)]
    [InlineData(3, 0.3, 0.1, 50, 0xFFFFFFFFu - 500, 0u)]
    [InlineData(4, 0.2, 0.2, 80, 0x7FFFFFF0u, 0xFFFFFF00u)]
    [InlineData(5, 0.05, 0.5, 200, 0xFFFFFF00u, 0xFFFFFFF0u)]
    [InlineData(6, 0.2, 0.1, 40, 12345u, 0x7FFFFFF0u)]
    public void MessagesArriveWholeAndInOrderBothWays(int seed, double loss, double duplicate, int maxDelay, uint start, uint firstSn)
    {
        var link = new KcpLink(start, seed) { Loss = loss, Duplicate = duplicate, MaxDelay = maxDelay };
        // As if the conversation had run long enough for its sequence numbers to approach the wrap.
        foreach (var (sender, receiver) in new[] { (link.A, link.B), (link.B, link.A) })
        {
            // The sender's two counters and the receiver's next expected number must agree, or the
            // segments would fall outside the receive window and be dropped.
            sender.snd_una_ = sender.snd_nxt_ = receiver.rcv_nxt_ = firstSn;
        }

        // Lengths run from 0 to 3999 bytes, so the mix holds an empty message and messages of one
        // to three segments.
        var toB = Enumerable.Range(0, 300).Select(i => Message(i, i * 37 % 4000)).ToList();
        var toA = Enumerable.Range(0, 100).Select(i => Message(i + 1000, i * 113 % 3000)).ToList();
        foreach (var message in toB)
        {
            Assert.Equal(0, link.A.Send(message, 0, message.Length));
        }

        foreach (var message in toA)
        {
            Assert.Equal(0, link.B.Send(message, 0, message.Length));
        }

        var atB = new List<byte[]>();
        var atA = new List<byte[]>();
        // Waiting for WaitSnd to reach 0 on both sides also proves that the acknowledgements got
        // back, not just the data.
        link.RunUntil(
            () => atB.Count == toB.Count && atA.Count == toA.Count && link.A.WaitSnd() == 0 && link.B.WaitSnd() == 0,
            600_000,
            () =>
            {
                atB.AddRange(KcpLink.Drain(link.B));
                atA.AddRange(KcpLink.Drain(link.A));
            });

        Assert.Equal(toB, atB);
        Assert.Equal(toA, atA);
        // Loss, duplicates and reordering are normal events and must not make Input report an
        // error.
        Assert.All(link.InputResults, r => Assert.Equal(0, r));
        Assert.Equal(0u, link.A.GetState());
        // Only rows that start within 10 seconds of the wrap can be checked this way; after the
        // wrap the clock reads less than its start.
        if (start > uint.MaxValue - 10_000)
        {
            Assert.True(link.Now < start, "the run should have crossed the clock's wrap");
        }
    }

    [Theory]
    [InlineData(0xFFFFFFFFu - 1000)] // unsigned wrap
    [InlineData(0x7FFFFFFFu - 1000)] // sign change of the difference's type
    public void ACleanLinkAcrossTheClockWrapSendsEverySegmentOnceAndMeasuresShortRoundTrips(uint start)
    {
        // Without extra delay a packet arrives after 1 ms, and nothing is lost.
        var link = new KcpLink(start);
        var received = 0;
        // 200 sends 10 ms apart cover 2000 ms, with the boundary about halfway.
        for (var i = 0; i < 200; i++)
        {
            link.A.Send(Message(i, 500), 0, 500);
            link.Step(10);
            received += KcpLink.Drain(link.B).Count;
        }

        link.RunUntil(() => link.A.WaitSnd() == 0, 10_000, () => received += KcpLink.Drain(link.B).Count);

        // Unsigned subtraction gives the elapsed time even after the clock has wrapped.
        Assert.True(link.Now - start > 1000, "the run should have crossed the boundary");
        Assert.Equal(200, received);
        // A wrong time comparison at the boundary would look like a time-out and count a
        // retransmission here.
        Assert.Equal(0u, link.A.xmit_);
        var pushes = link.Sent.Where(p => p.FromA).SelectMany(p => KcpLink.Segments(p.Bytes)).Count(s => s.Cmd == KCP.IKCP_CMD_PUSH);
        Assert.Equal(200, pushes);
        // The round trip is 1 ms each way plus the wait for a 10 ms flush. A wrapped difference
        // taken wrongly would be huge or negative.
        Assert.InRange(link.A.rx_srtt_, 1, 30);
    }

    [Fact]
    public void ALostSegmentIsSentAgainAfterItsTimeOut()
    {
        var link = new KcpLink(5000);
        var dropped = false;
        // Loses only the first packet of A that carries data; acknowledgements and later packets
        // pass.
        link.Drop = (fromA, packet) =>
        {
            if (!fromA || dropped || !KcpLink.Segments(packet).Any(s => s.Cmd == KCP.IKCP_CMD_PUSH))
            {
                return false;
            }

            dropped = true;
            return true;
        };
        var message = Message(1, 10);
        link.A.Send(message, 0, message.Length);
        var received = new List<byte[]>();
        link.RunUntil(() => received.Count == 1, 5000, () => received.AddRange(KcpLink.Drain(link.B)));

        var times = link.TimesSentByA(KCP.IKCP_CMD_PUSH, 0);
        Assert.Equal(2, times.Count);
        // No acknowledgement has come back yet, so no round trip has been measured and the default
        // time-out still applies.
        Assert.True(times[1] - times[0] >= KCP.IKCP_RTO_DEF, $"resent after {times[1] - times[0]} ms");
        Assert.Equal(1u, link.A.xmit_);
        Assert.Equal(message, received[0]);
    }

    [Theory]
    [InlineData(KCP.IKCP_ACK_FAST, true)]
    [InlineData(0, false)]
    public void ASegmentSkippedByLaterAcknowledgementsIsResentEarlyWhenFastResendIsOn(int fastresend, bool early)
    {
        // The configure action runs after the link's own NoDelay call and so overrides its fast
        // resend setting of 3.
        var link = new KcpLink(100, configure: k => k.SetFastResend(fastresend));
        var first = true;
        link.Drop = (fromA, packet) =>
        {
            if (!fromA || !first || !KcpLink.Segments(packet).Any(s => s.Cmd == KCP.IKCP_CMD_PUSH))
            {
                return false;
            }

            first = false;
            return true;
        };

        // Segments one apart in time, so that each later one is acknowledged in a packet of its own.
        var start = link.Now;
        for (var i = 0; i < KCP.IKCP_ACK_FAST; i++)
        {
            link.A.Send(Message(i, 8), 0, 8);
            // 25 ms cover two flush intervals and the travel time, so the acknowledgement is back
            // before the next send.
            link.Step(25);
        }

        // Segment 0 is lost and has so far been skipped by one acknowledgement fewer than
        // IKCP_ACK_FAST. The send below supplies the last one.
        Assert.Single(link.TimesSentByA(KCP.IKCP_CMD_PUSH, 0));
        link.A.Send(Message(9, 8), 0, 8);
        link.Step(50);

        var times = link.TimesSentByA(KCP.IKCP_CMD_PUSH, 0);
        if (early)
        {
            Assert.Equal(2, times.Count);
            Assert.True(times[1] - start < KCP.IKCP_RTO_DEF, $"resent after {times[1] - start} ms");
        }
        else
        {
            Assert.Single(times);
            link.RunUntil(() => link.TimesSentByA(KCP.IKCP_CMD_PUSH, 0).Count == 2, 1000);
            // With fast resend off, only the time-out brings the segment back.
            Assert.True(link.TimesSentByA(KCP.IKCP_CMD_PUSH, 0)[1] - start >= KCP.IKCP_RTO_DEF);
        }

        link.RunUntil(() => link.A.WaitSnd() == 0, 5000);
        // The later messages arrived long ago, but the receiver had to hold them until segment 0
        // filled the gap.
        Assert.Equal(KCP.IKCP_ACK_FAST + 1, KcpLink.Drain(link.B).Count);
    }

    [Theory]
    [InlineData(4, 1, 4)]
    [InlineData(64, 1, 32)] // the peer's window, 32 until it says otherwise
    [InlineData(64, 0, 1)] // the congestion window, which only acknowledgements open
    public void UnacknowledgedSegmentsNeverExceedTheSendRemoteOrCongestionWindow(int sendWindow, int nocwnd, int inFlight)
    {
        var link = new KcpLink(configure: k =>
        {
            k.WndSize(sendWindow, 128);
            k.NoDelay(-1, -1, -1, nocwnd);
        });
        var acking = false;
        // Until acking is set, everything B sends is lost, so A learns neither of arrivals nor of
        // B's real window of 128.
        link.Drop = (fromA, _) => !fromA && !acking;
        for (var i = 0; i < 100; i++)
        {
            link.A.Send(Message(i, 100), 0, 100);
        }

        // Three seconds allow several time-outs, which may repeat old segments but must not let
        // new ones out. That is why the numbers are made distinct below.
        link.Step(3000);

        var sent = link.Sent.Where(p => p.FromA).SelectMany(p => KcpLink.Segments(p.Bytes)).Where(s => s.Cmd == KCP.IKCP_CMD_PUSH)
            .Select(s => s.Sn).Distinct().Order().ToList();
        Assert.Equal(Enumerable.Range(0, inFlight).Select(i => (uint)i), sent);
        Assert.Equal(inFlight, link.A.snd_buf_.Count);

        // The drop rule reads this variable on each call, so setting it opens the way back.
        acking = true;
        var received = new List<byte[]>();
        link.RunUntil(() => received.Count == 100, 200_000, () => received.AddRange(KcpLink.Drain(link.B)));
        Assert.Equal(Enumerable.Range(0, 100).Select(i => Message(i, 100)), received);
    }

    [Fact]
    public void AFullReceiveWindowStopsTheSenderWhichProbesUntilTheReaderMakesRoom()
    {
        const int window = 8;
        var link = new KcpLink(configure: k => k.WndSize(64, window));
        for (var i = 0; i < 40; i++)
        {
            link.A.Send(Message(i, 50), 0, 50);
        }

        uint? closedAt = null;
        // Nobody reads from B in this phase. The run goes on for 12 seconds after A first hears of
        // a window of 0, long enough for A to probe.
        link.RunUntil(() => closedAt is not null && link.Now - closedAt > 12_000, 30_000, () =>
        {
            Assert.True(link.B.rcv_queue_.Count <= window);
            // The ??= keeps the first moment of closing; later steps do not move it.
            closedAt ??= link.A.rmt_wnd_ == 0 ? link.Now : null;
        });

        var asks = link.Sent.Where(p => p.FromA && KcpLink.Segments(p.Bytes).Any(s => s.Cmd == KCP.IKCP_CMD_WASK)).Select(p => p.At).ToList();
        Assert.NotEmpty(asks);
        Assert.All(asks, at => Assert.True(at - closedAt >= KCP.IKCP_PROBE_INIT, $"probed {at - closedAt} ms after the window closed"));
        Assert.Contains(link.Sent, p => !p.FromA && KcpLink.Segments(p.Bytes).Any(s => s.Cmd == KCP.IKCP_CMD_WINS));
        Assert.True(link.A.WaitSnd() > 0);

        var received = new List<byte[]>();
        // Draining B makes room again, and the sender must then resume by itself and deliver the
        // other messages.
        link.RunUntil(() => received.Count == 40, 60_000, () => received.AddRange(KcpLink.Drain(link.B)));
        Assert.Equal(Enumerable.Range(0, 40).Select(i => Message(i, 50)), received);
    }

    [Fact]
    public void AMessageAsLongAsTheReceiveWindowArrivesWholeAndALongerOneIsRefusedAtSend()
    {
        var link = new KcpLink();
        // 150 segments exceed the receive window of 128. Such a message could never be put
        // together at a peer with the same window, so Send refuses it whole.
        var longer = Message(1, 150 * 1376);
        Assert.Equal(-2, link.A.Send(longer, 0, longer.Length));
        Assert.Equal(0, link.A.WaitSnd());

        // 128 segments are twice A's send window of 64, so the message cannot leave in one go.
        var fitting = Message(2, 128 * 1376);
        Assert.Equal(0, link.A.Send(fitting, 0, fitting.Length));
        var received = new List<byte[]>();
        link.RunUntil(() => received.Count == 1 && link.A.WaitSnd() == 0, 30_000, () => received.AddRange(KcpLink.Drain(link.B)));

        Assert.Equal(fitting, Assert.Single(received));
        Assert.False(link.B.IsReceiveQueueStuck());
    }

    [Fact]
    public void FragmentsThatNeverEndAMessageLeaveTheReceiveQueueStuckOnceTheWindowIsFull()
    {
        // No output or Update is needed, since Input alone files the segments into the receive
        // queue.
        var engine = new KCP(KcpLink.Conv, null);
        engine.WndSize(64, 128);
        var buffer = new byte[1 << 20];
        for (uint sn = 0; sn < 128; sn++)
        {
            // Before each Input the queue holds sn segments, fewer than 128, so there is still
            // room for the end of the message.
            Assert.False(engine.IsReceiveQueueStuck());
            var segment = KcpSegments.Segment(KcpLink.Conv, KCP.IKCP_CMD_PUSH, sn, [(byte)sn], frg: 1); // one more fragment always to follow
            Assert.Equal(0, engine.Input(segment, 0, segment.Length));
        }

        Assert.True(engine.IsReceiveQueueStuck());
        // Recv can only say that the message is incomplete. With the window full its end can no
        // longer get in, which is what IsReceiveQueueStuck reports.
        Assert.Equal(-2, engine.Recv(buffer, 0, buffer.Length));
        Assert.Equal(128, engine.ReceiveQueueCount);
    }

    [Fact]
    public void ASegmentNeverAcknowledgedMarksTheLinkDeadAtItsLastTransmission()
    {
        var link = new KcpLink { Drop = (_, _) => true };
        link.A.Send(Message(0, 5), 0, 5);
        // The limit is generous because the waits between retransmissions add up; the clock is
        // virtual, so it costs little real time.
        link.RunUntil(() => link.A.GetState() != 0, 2_000_000);

        Assert.Equal(0xFFFFFFFFu, link.A.GetState());
        // The run stops at the first step with a non-zero state, so an equal count shows that the
        // last permitted transmission itself sets it.
        Assert.Equal(KCP.IKCP_DEADLINK, link.TimesSentByA(KCP.IKCP_CMD_PUSH, 0).Count);
    }

    /// <summary>
    /// A jump of 20 seconds either way restarts the schedule and flushes at once. 5 seconds forward
    /// is merely a late flush, while 5 seconds back leaves the engine waiting for the time already
    /// planned.
    /// </summary>
    [Theory]
    [InlineData(20_000, true)]
    [InlineData(-20_000, true)]
    [InlineData(5_000, true)]
    [InlineData(-5_000, false)]
    public void AClockJumpOfTenSecondsOrMoreRestartsTheFlushSchedule(int jump, bool flushes)
    {
        // The start lies 4096 ms before the wrap, so both forward jumps also cross it.
        const uint start = 0xFFFFF000;
        var engine = new KCP(1, null);
        var outputs = 0;
        engine.SetOutput((_, _, _) => outputs++);
        engine.Update(start);
        // Queued after the first Update, so that only the next flush can send it.
        engine.Send([1], 0, 1);
        var later = unchecked((uint)(start + jump));

        engine.Update(later);

        Assert.Equal(flushes ? 1 : 0, outputs);
        // After a flush the next one is planned from the new time; the intervals missed during a
        // jump are not made up.
        Assert.Equal(flushes ? later + engine.interval_ : start + engine.interval_, engine.ts_flush_);
    }
}
