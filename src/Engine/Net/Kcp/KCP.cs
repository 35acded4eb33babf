using System.Buffers.Binary;

namespace Engine.Net.Kcp;

/// <summary>
/// The ARQ engine: messages cut into numbered segments, acknowledgements, retransmission on time-out and after
/// later segments were acknowledged, and send, receive and congestion windows. It keeps no lock: its owner calls
/// it from one thread at a time. Times are 32-bit milliseconds that wrap, so they are only ever compared by
/// their signed difference.
/// </summary>
public class KCP
{
    public const int IKCP_RTO_NDL = 30;
    public const int IKCP_RTO_MIN = 100;
    public const int IKCP_RTO_DEF = 200;
    public const int IKCP_RTO_MAX = 60000;
    public const int IKCP_CMD_PUSH = 81;
    public const int IKCP_CMD_ACK = 82;
    public const int IKCP_CMD_WASK = 83;
    public const int IKCP_CMD_WINS = 84;
    public const int IKCP_ASK_SEND = 1;
    public const int IKCP_ASK_TELL = 2;
    public const int IKCP_WND_SND = 32;
    public const int IKCP_WND_RCV = 32;
    public const int IKCP_MTU_DEF = 1400;
    public const int IKCP_ACK_FAST = 3;
    public const int IKCP_INTERVAL = 100;
    public const int IKCP_OVERHEAD = 24;
    public const int IKCP_DEADLINK = 20;
    public const int IKCP_THRESH_INIT = 2;
    public const int IKCP_THRESH_MIN = 2;
    public const int IKCP_PROBE_INIT = 7000;
    public const int IKCP_PROBE_LIMIT = 120000;

    public const int IKCP_LOG_OUTPUT = 1;
    public const int IKCP_LOG_INPUT = 2;
    public const int IKCP_LOG_SEND = 4;
    public const int IKCP_LOG_RECV = 8;
    public const int IKCP_LOG_IN_DATA = 16;
    public const int IKCP_LOG_IN_ACK = 32;
    public const int IKCP_LOG_IN_PROBE = 64;
    public const int IKCP_LOG_IN_WINS = 128;
    public const int IKCP_LOG_OUT_DATA = 256;
    public const int IKCP_LOG_OUT_ACK = 512;
    public const int IKCP_LOG_OUT_PROBE = 1024;
    public const int IKCP_LOG_OUT_WINS = 2048;

    private const int MaxFragments = 255;

    internal uint conv_;
    internal uint mtu_;
    internal uint mss_;
    internal uint state_;
    internal uint snd_una_;
    internal uint snd_nxt_;
    internal uint rcv_nxt_;
    internal uint ssthresh_;
    internal int rx_rttval_;
    internal int rx_srtt_;
    internal int rx_rto_;
    internal int rx_minrto_;
    internal uint snd_wnd_;
    internal uint rcv_wnd_;
    internal uint rmt_wnd_;
    internal uint cwnd_;
    internal uint probe_;
    internal uint current_;
    internal uint interval_;
    internal uint ts_flush_;
    internal uint xmit_;
    internal uint nodelay_;
    internal uint updated_;
    internal uint ts_probe_;
    internal uint probe_wait_;
    internal uint dead_link_;
    internal uint incr_;

    internal readonly Queue<Segment> snd_queue_ = new();
    internal readonly Queue<Segment> rcv_queue_ = new();
    internal readonly List<Segment> snd_buf_ = new();
    internal readonly List<Segment> rcv_buf_ = new();

    // Pairs of (sn, ts) waiting to be acknowledged at the next flush.
    internal uint[] acklist_ = [];
    internal uint ackcount_;
    internal uint ackblock_;

    internal byte[]? buffer_;
    internal object? user_;
    internal int fastresend_;
    internal int nocwnd_;
    internal Action<byte[], int, object?>? output_;

    public KCP(uint conv, object? user)
    {
        conv_ = conv;
        user_ = user;
        snd_wnd_ = IKCP_WND_SND;
        rcv_wnd_ = IKCP_WND_RCV;
        rmt_wnd_ = IKCP_WND_RCV;
        mtu_ = IKCP_MTU_DEF;
        mss_ = mtu_ - IKCP_OVERHEAD;
        buffer_ = new byte[(mtu_ + IKCP_OVERHEAD) * 3];
        rx_rto_ = IKCP_RTO_DEF;
        rx_minrto_ = IKCP_RTO_MIN;
        interval_ = IKCP_INTERVAL;
        ts_flush_ = IKCP_INTERVAL;
        ssthresh_ = IKCP_THRESH_INIT;
        dead_link_ = IKCP_DEADLINK;
    }

    internal uint nrcv_buf_ => (uint)rcv_buf_.Count;

    internal uint nsnd_buf_ => (uint)snd_buf_.Count;

    internal uint nrcv_que_ => (uint)rcv_queue_.Count;

    internal uint nsnd_que_ => (uint)snd_queue_.Count;

    /// <summary>Segments waiting in the receive queue, whether or not they make up a whole message yet.</summary>
    public int ReceiveQueueCount => rcv_queue_.Count;

    /// <summary>
    /// How many bytes from <paramref name="offset"/> hold whole segments only; a stream transport keeps the rest
    /// (a segment cut by the read) for the next read.
    /// </summary>
    public static int WholeSegments(byte[] data, int offset, int size)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((long)offset + size, data.Length, nameof(size));
        var pos = 0;
        while (size - pos >= IKCP_OVERHEAD)
        {
            long len = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(offset + pos + 20, 4));
            if (size - pos - IKCP_OVERHEAD < len)
            {
                break;
            }

            pos += IKCP_OVERHEAD + (int)len;
        }

        return pos;
    }

    /// <summary>
    /// Queues one message; 0, -1 for a negative length, -2 when it needs more than 255 segments or more than the
    /// receive window holds (the peer's queue, of the same window, could never hold it whole).
    /// </summary>
    public int Send(byte[] buffer, int offset, int len)
    {
        if (len < 0)
        {
            return -1;
        }

        ArgumentOutOfRangeException.ThrowIfGreaterThan((long)offset + len, buffer.Length, nameof(len));
        var mss = (int)mss_;
        var count = len <= mss ? 1 : (len + mss - 1) / mss;
        if (count > MaxFragments || count > rcv_wnd_)
        {
            return -2;
        }

        for (var i = 0; i < count; i++)
        {
            var size = Math.Min(mss, len - i * mss);
            var seg = new Segment(size) { frg = (uint)(count - i - 1) };
            Buffer.BlockCopy(buffer, offset + i * mss, seg.data, 0, size);
            snd_queue_.Enqueue(seg);
        }

        return 0;
    }

    /// <summary>
    /// Copies the next whole message into <paramref name="buffer"/>: its length, -1 when none is waiting,
    /// -2 when it has not fully arrived, -3 when it is longer than <paramref name="len"/> (it then stays queued).
    /// </summary>
    public int Recv(byte[] buffer, int offset, int len)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((long)offset + len, buffer.Length, nameof(len));
        if (rcv_queue_.Count == 0)
        {
            return -1;
        }

        var peek = PeekSize();
        if (peek < 0)
        {
            return -2;
        }

        if (peek > len)
        {
            return -3;
        }

        var recover = nrcv_que_ >= rcv_wnd_;
        var n = 0;
        while (rcv_queue_.Count > 0)
        {
            var seg = rcv_queue_.Dequeue();
            Buffer.BlockCopy(seg.data, 0, buffer, offset + n, seg.data.Length);
            n += seg.data.Length;
            if (seg.frg == 0)
            {
                break;
            }
        }

        MoveReceived();

        // The peer stopped sending on our full window: tell it as soon as there is room again.
        if (nrcv_que_ < rcv_wnd_ && recover)
        {
            probe_ |= IKCP_ASK_TELL;
        }

        return n;
    }

    /// <summary>
    /// True when the receive queue is as full as the window allows and still holds no whole message: nothing more
    /// can enter it, so the message at its head can never complete.
    /// </summary>
    public bool IsReceiveQueueStuck() => nrcv_que_ >= rcv_wnd_ && PeekSize() < 0;

    /// <summary>The length of the next whole message, or -1 when there is none yet.</summary>
    public int PeekSize()
    {
        if (rcv_queue_.Count == 0)
        {
            return -1;
        }

        var first = rcv_queue_.Peek();
        if (first.frg == 0)
        {
            return first.data.Length;
        }

        if (nrcv_que_ < first.frg + 1)
        {
            return -1;
        }

        var length = 0;
        foreach (var seg in rcv_queue_)
        {
            length += seg.data.Length;
            if (seg.frg == 0)
            {
                return length;
            }
        }

        // Fragment numbers that never reach 0: not a whole message.
        return -1;
    }

    /// <summary>
    /// Takes received bytes holding one or more segments: 0, -1 for fewer than 24 bytes or a foreign conversation,
    /// -2 for a segment shorter than its length or longer than the MSS, -3 for an unknown command. Segments before
    /// a bad one are kept.
    /// </summary>
    public int Input(byte[] data, int offset, int size)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (size < IKCP_OVERHEAD)
        {
            return -1;
        }

        ArgumentOutOfRangeException.ThrowIfGreaterThan((long)offset + size, data.Length, nameof(size));
        var prevUna = snd_una_;
        uint maxack = 0;
        var anyAck = false;
        while (size >= IKCP_OVERHEAD)
        {
            var header = data.AsSpan(offset, IKCP_OVERHEAD);
            var conv = BinaryPrimitives.ReadUInt32LittleEndian(header);
            if (conv != conv_)
            {
                return -1;
            }

            uint cmd = header[4];
            uint frg = header[5];
            uint wnd = BinaryPrimitives.ReadUInt16LittleEndian(header[6..]);
            var ts = BinaryPrimitives.ReadUInt32LittleEndian(header[8..]);
            var sn = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
            var una = BinaryPrimitives.ReadUInt32LittleEndian(header[16..]);
            long len = BinaryPrimitives.ReadUInt32LittleEndian(header[20..]);
            offset += IKCP_OVERHEAD;
            size -= IKCP_OVERHEAD;
            // No honest peer sends more than one MSS in a segment; holding longer ones would let a peer make
            // the receive buffer as large as the read buffer times the window.
            if (size < len || len > mss_)
            {
                return -2;
            }

            if (cmd is not (IKCP_CMD_PUSH or IKCP_CMD_ACK or IKCP_CMD_WASK or IKCP_CMD_WINS))
            {
                return -3;
            }

            rmt_wnd_ = wnd;
            ParseUna(una);
            ShrinkBuf();
            switch (cmd)
            {
                case IKCP_CMD_ACK:
                    var rtt = Diff(current_, ts);
                    if (rtt >= 0)
                    {
                        UpdateAck(rtt);
                    }

                    ParseAck(sn);
                    ShrinkBuf();
                    if (!anyAck || Diff(sn, maxack) > 0)
                    {
                        anyAck = true;
                        maxack = sn;
                    }

                    break;
                case IKCP_CMD_PUSH:
                    if (Diff(sn, rcv_nxt_ + rcv_wnd_) < 0)
                    {
                        AckPush(sn, ts);
                        if (Diff(sn, rcv_nxt_) >= 0)
                        {
                            var seg = new Segment((int)len) { conv = conv, cmd = cmd, frg = frg, wnd = wnd, ts = ts, sn = sn, una = una };
                            Buffer.BlockCopy(data, offset, seg.data, 0, (int)len);
                            ParseData(seg);
                        }
                    }

                    break;
                case IKCP_CMD_WASK:
                    probe_ |= IKCP_ASK_TELL;
                    break;
            }

            offset += (int)len;
            size -= (int)len;
        }

        if (anyAck)
        {
            ParseFastack(maxack);
        }

        if (Diff(snd_una_, prevUna) > 0 && cwnd_ < rmt_wnd_)
        {
            GrowWindow();
        }

        return 0;
    }

    /// <summary>Sets the clock and flushes when the next flush is due; a jump of 10 s or more either way restarts the schedule.</summary>
    public void Update(uint current)
    {
        current_ = current;
        if (updated_ == 0)
        {
            updated_ = 1;
            ts_flush_ = current_;
        }

        var slap = Diff(current_, ts_flush_);
        if (slap is >= 10000 or < -10000)
        {
            ts_flush_ = current_;
            slap = 0;
        }

        if (slap >= 0)
        {
            ts_flush_ += interval_;
            if (Diff(current_, ts_flush_) >= 0)
            {
                ts_flush_ = current_ + interval_;
            }

            Flush();
        }
    }

    /// <summary>When the next <see cref="Update"/> is needed: now, a pending retransmission or the next flush, whichever comes first.</summary>
    public uint Check(uint current)
    {
        if (updated_ == 0)
        {
            return current;
        }

        var tsFlush = ts_flush_;
        if (Diff(current, tsFlush) is >= 10000 or < -10000)
        {
            tsFlush = current;
        }

        if (Diff(current, tsFlush) >= 0)
        {
            return current;
        }

        var minimal = Diff(tsFlush, current);
        foreach (var seg in snd_buf_)
        {
            var diff = Diff(seg.resendts, current);
            if (diff <= 0)
            {
                return current;
            }

            minimal = Math.Min(minimal, diff);
        }

        return current + (uint)Math.Min(minimal, (int)interval_);
    }

    /// <summary>Sends due acknowledgements, window probes and data through the output routine, at most one MTU at a time.</summary>
    public void Flush()
    {
        var buffer = buffer_;
        if (updated_ == 0 || buffer is null)
        {
            return;
        }

        var current = current_;
        var ptr = 0;
        var seg = new Segment(0) { conv = conv_, cmd = IKCP_CMD_ACK, wnd = WndUnused(), una = rcv_nxt_ };

        for (var i = 0; i < ackcount_; i++)
        {
            ptr = Reserve(buffer, ptr, IKCP_OVERHEAD);
            seg.sn = acklist_[i * 2];
            seg.ts = acklist_[i * 2 + 1];
            ptr = Encode(seg, buffer, ptr);
        }

        ackcount_ = 0;

        ProbeWindow(current);
        seg.sn = 0;
        seg.ts = 0;
        if ((probe_ & IKCP_ASK_SEND) != 0)
        {
            seg.cmd = IKCP_CMD_WASK;
            ptr = Encode(seg, buffer, Reserve(buffer, ptr, IKCP_OVERHEAD));
        }

        if ((probe_ & IKCP_ASK_TELL) != 0)
        {
            seg.cmd = IKCP_CMD_WINS;
            ptr = Encode(seg, buffer, Reserve(buffer, ptr, IKCP_OVERHEAD));
        }

        probe_ = 0;

        var cwnd = Math.Min(snd_wnd_, rmt_wnd_);
        if (nocwnd_ == 0)
        {
            cwnd = Math.Min(cwnd_, cwnd);
        }

        while (Diff(snd_nxt_, snd_una_ + cwnd) < 0 && snd_queue_.Count > 0)
        {
            var next = snd_queue_.Dequeue();
            next.conv = conv_;
            next.cmd = IKCP_CMD_PUSH;
            next.wnd = seg.wnd;
            next.ts = current;
            next.sn = snd_nxt_++;
            next.una = rcv_nxt_;
            next.resendts = current;
            next.rto = (uint)rx_rto_;
            next.faskack = 0;
            next.xmit = 0;
            snd_buf_.Add(next);
        }

        var resent = fastresend_ > 0 ? (uint)fastresend_ : uint.MaxValue;
        var rtomin = nodelay_ == 0 ? (uint)(rx_rto_ >> 3) : 0;
        var change = false;
        var lost = false;
        foreach (var segment in snd_buf_)
        {
            var needsend = false;
            if (segment.xmit == 0)
            {
                needsend = true;
                segment.xmit++;
                segment.rto = (uint)rx_rto_;
                segment.resendts = current + segment.rto + rtomin;
            }
            else if (Diff(current, segment.resendts) >= 0)
            {
                needsend = true;
                segment.xmit++;
                xmit_++;
                segment.rto += nodelay_ == 0 ? (uint)rx_rto_ : (uint)(rx_rto_ / 2);
                segment.resendts = current + segment.rto;
                lost = true;
            }
            else if (segment.faskack >= resent)
            {
                needsend = true;
                segment.xmit++;
                segment.faskack = 0;
                segment.resendts = current + segment.rto;
                change = true;
            }

            if (!needsend)
            {
                continue;
            }

            segment.ts = current;
            segment.wnd = seg.wnd;
            segment.una = rcv_nxt_;
            ptr = Reserve(buffer, ptr, IKCP_OVERHEAD + segment.data.Length);
            ptr = Encode(segment, buffer, ptr);
            Buffer.BlockCopy(segment.data, 0, buffer, ptr, segment.data.Length);
            ptr += segment.data.Length;
            if (segment.xmit >= dead_link_)
            {
                state_ = uint.MaxValue;
            }
        }

        if (ptr > 0)
        {
            Output(buffer, ptr);
        }

        if (change)
        {
            var inflight = snd_nxt_ - snd_una_;
            ssthresh_ = Math.Max(inflight / 2, IKCP_THRESH_MIN);
            cwnd_ = ssthresh_ + resent;
            incr_ = cwnd_ * mss_;
        }

        if (lost)
        {
            ssthresh_ = Math.Max(cwnd / 2, IKCP_THRESH_MIN);
            cwnd_ = 1;
            incr_ = mss_;
        }

        if (cwnd_ < 1)
        {
            cwnd_ = 1;
            incr_ = mss_;
        }
    }

    /// <summary>-1 when <paramref name="mtu"/> is below 50; otherwise sets it with its segment size and output buffer.</summary>
    public int SetMTU(int mtu)
    {
        if (mtu < 50)
        {
            return -1;
        }

        buffer_ = new byte[(mtu + IKCP_OVERHEAD) * 3];
        mtu_ = (uint)mtu;
        mss_ = (uint)(mtu - IKCP_OVERHEAD);
        return 0;
    }

    public int Interval(int interval)
    {
        interval_ = (uint)Math.Clamp(interval, 10, 5000);
        return 0;
    }

    /// <summary>Each argument below 0 leaves its setting.</summary>
    public int NoDelay(int nodelay, int interval, int resend, int nc)
    {
        if (nodelay >= 0)
        {
            nodelay_ = (uint)nodelay;
            rx_minrto_ = nodelay != 0 ? IKCP_RTO_NDL : IKCP_RTO_MIN;
        }

        if (interval >= 0)
        {
            Interval(interval);
        }

        if (resend >= 0)
        {
            fastresend_ = resend;
        }

        if (nc >= 0)
        {
            nocwnd_ = nc;
        }

        return 0;
    }

    public int WndSize(int sndwnd, int rcvwnd)
    {
        if (sndwnd > 0)
        {
            snd_wnd_ = (uint)sndwnd;
        }

        if (rcvwnd > 0)
        {
            rcv_wnd_ = (uint)rcvwnd;
        }

        return 0;
    }

    /// <summary>The engine's trace output for the kinds in <paramref name="mask"/>; this build writes none.</summary>
    public void Log(int mask, string format, params object[] args)
    {
    }

    /// <summary>Segments waiting to be sent or acknowledged.</summary>
    public int WaitSnd() => snd_buf_.Count + snd_queue_.Count;

    public uint GetConv() => conv_;

    /// <summary>0, or 0xFFFFFFFF once a segment has been sent as often as the dead-link limit.</summary>
    public uint GetState() => state_;

    public void SetMinRTO(int minrto) => rx_minrto_ = minrto;

    public void SetFastResend(int resend) => fastresend_ = resend;

    /// <summary>
    /// The routine that sends (data, size, user): it must take the bytes before it returns, since the engine
    /// reuses its buffer.
    /// </summary>
    public void SetOutput(Action<byte[], int, object?> output) => output_ = output;

    /// <summary>Drops every segment and the output buffer; the engine is not used afterwards.</summary>
    public void Release()
    {
        snd_queue_.Clear();
        rcv_queue_.Clear();
        snd_buf_.Clear();
        rcv_buf_.Clear();
        ackcount_ = 0;
        buffer_ = null;
    }

    private static int Diff(uint later, uint earlier) => (int)(later - earlier);

    private uint MaxPendingAcks => 2 * Math.Max(rcv_wnd_, IKCP_WND_RCV);

    private uint WndUnused() => nrcv_que_ < rcv_wnd_ ? rcv_wnd_ - nrcv_que_ : 0;

    /// <summary>Sends what the buffer holds when <paramref name="need"/> more bytes would pass the MTU.</summary>
    private int Reserve(byte[] buffer, int ptr, int need)
    {
        if (ptr + need > mtu_)
        {
            Output(buffer, ptr);
            return 0;
        }

        return ptr;
    }

    private void Output(byte[] buffer, int size)
    {
        if (size > 0)
        {
            output_?.Invoke(buffer, size, user_);
        }
    }

    private static int Encode(Segment seg, byte[] buffer, int ptr)
    {
        var span = buffer.AsSpan(ptr, IKCP_OVERHEAD);
        BinaryPrimitives.WriteUInt32LittleEndian(span, seg.conv);
        span[4] = (byte)seg.cmd;
        span[5] = (byte)seg.frg;
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], (ushort)seg.wnd);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], seg.ts);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], seg.sn);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], seg.una);
        BinaryPrimitives.WriteUInt32LittleEndian(span[20..], (uint)seg.data.Length);
        return ptr + IKCP_OVERHEAD;
    }

    private void ProbeWindow(uint current)
    {
        if (rmt_wnd_ != 0)
        {
            ts_probe_ = 0;
            probe_wait_ = 0;
            return;
        }

        if (probe_wait_ == 0)
        {
            probe_wait_ = IKCP_PROBE_INIT;
            ts_probe_ = current + probe_wait_;
        }
        else if (Diff(current, ts_probe_) >= 0)
        {
            probe_wait_ = Math.Max(probe_wait_, IKCP_PROBE_INIT);
            probe_wait_ = Math.Min(probe_wait_ + probe_wait_ / 2, IKCP_PROBE_LIMIT);
            ts_probe_ = current + probe_wait_;
            probe_ |= IKCP_ASK_SEND;
        }
    }

    private void UpdateAck(int rtt)
    {
        if (rx_srtt_ == 0)
        {
            rx_srtt_ = rtt;
            rx_rttval_ = rtt / 2;
        }
        else
        {
            var delta = Math.Abs(rtt - rx_srtt_);
            rx_rttval_ = (3 * rx_rttval_ + delta) / 4;
            rx_srtt_ = Math.Max((7 * rx_srtt_ + rtt) / 8, 1);
        }

        var rto = rx_srtt_ + Math.Max((int)interval_, 4 * rx_rttval_);
        rx_rto_ = Math.Clamp(rto, rx_minrto_, IKCP_RTO_MAX);
    }

    private void ShrinkBuf() => snd_una_ = snd_buf_.Count > 0 ? snd_buf_[0].sn : snd_nxt_;

    private void ParseAck(uint sn)
    {
        if (Diff(sn, snd_una_) < 0 || Diff(sn, snd_nxt_) >= 0)
        {
            return;
        }

        for (var i = 0; i < snd_buf_.Count; i++)
        {
            var seg = snd_buf_[i];
            if (seg.sn == sn)
            {
                snd_buf_.RemoveAt(i);
                break;
            }

            if (Diff(sn, seg.sn) < 0)
            {
                break;
            }
        }
    }

    private void ParseUna(uint una)
    {
        var count = 0;
        while (count < snd_buf_.Count && Diff(una, snd_buf_[count].sn) > 0)
        {
            count++;
        }

        snd_buf_.RemoveRange(0, count);
    }

    /// <summary>Every segment older than the newest acknowledged one was skipped once more.</summary>
    private void ParseFastack(uint sn)
    {
        if (Diff(sn, snd_una_) < 0 || Diff(sn, snd_nxt_) >= 0)
        {
            return;
        }

        foreach (var seg in snd_buf_)
        {
            if (Diff(sn, seg.sn) < 0)
            {
                break;
            }

            if (sn != seg.sn)
            {
                seg.faskack++;
            }
        }
    }

    private void AckPush(uint sn, uint ts)
    {
        // A peer repeating segments between two flushes cannot grow the list without end; an acknowledgement
        // dropped here is covered by the una of the later ones, or the segment comes again.
        if (ackcount_ >= MaxPendingAcks)
        {
            return;
        }

        var needed = ackcount_ + 1;
        if (needed > ackblock_)
        {
            var block = Math.Max(8u, ackblock_);
            while (block < needed)
            {
                block <<= 1;
            }

            Array.Resize(ref acklist_, (int)block * 2);
            ackblock_ = block;
        }

        acklist_[ackcount_ * 2] = sn;
        acklist_[ackcount_ * 2 + 1] = ts;
        ackcount_++;
    }

    private void ParseData(Segment seg)
    {
        var sn = seg.sn;
        if (Diff(sn, rcv_nxt_ + rcv_wnd_) >= 0 || Diff(sn, rcv_nxt_) < 0)
        {
            return;
        }

        var i = rcv_buf_.Count - 1;
        for (; i >= 0; i--)
        {
            var held = rcv_buf_[i];
            if (held.sn == sn)
            {
                return;
            }

            if (Diff(sn, held.sn) > 0)
            {
                break;
            }
        }

        rcv_buf_.Insert(i + 1, seg);
        MoveReceived();
    }

    /// <summary>Moves the segments that continue the sequence from the receive buffer into the queue, within the window.</summary>
    private void MoveReceived()
    {
        var count = 0;
        while (count < rcv_buf_.Count && rcv_buf_[count].sn == rcv_nxt_ && rcv_queue_.Count < rcv_wnd_)
        {
            rcv_queue_.Enqueue(rcv_buf_[count]);
            rcv_nxt_++;
            count++;
        }

        rcv_buf_.RemoveRange(0, count);
    }

    /// <summary>Slow start below the threshold, then congestion avoidance; never beyond the peer's window.</summary>
    private void GrowWindow()
    {
        var mss = mss_;
        if (cwnd_ < ssthresh_)
        {
            cwnd_++;
            incr_ += mss;
        }
        else
        {
            incr_ = Math.Max(incr_, mss);
            incr_ += mss * mss / incr_ + mss / 16;
            if ((cwnd_ + 1) * mss <= incr_)
            {
                cwnd_++;
            }
        }

        if (cwnd_ > rmt_wnd_)
        {
            cwnd_ = rmt_wnd_;
            incr_ = rmt_wnd_ * mss;
        }
    }

    internal sealed class Segment
    {
        public uint conv;
        public uint cmd;
        public uint frg;
        public uint wnd;
        public uint ts;
        public uint sn;
        public uint una;
        public uint resendts;
        public uint rto;
        public uint faskack;
        public uint xmit;
        public readonly byte[] data;

        public Segment(int size) => data = size == 0 ? [] : new byte[size];
    }
}
