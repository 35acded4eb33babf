using System.Buffers.Binary;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net.Sockets;
using Engine.Net.Kcp;
using Host.Common;
using Host.Framework.Socket.@enum;

namespace Host.Framework.Socket.Network.KcpNetwork;

/// <summary>
/// One connection that runs the KCP engine over a TCP stream: a receive thread feeds whole segments to the engine,
/// the main thread drives its clock, reads one message per <see cref="UpdateNetwork"/> and sends. Failures only set
/// <see cref="errorCode"/>, which every later <see cref="UpdateNetwork"/> reports through <see cref="OnException"/>.
/// </summary>
public class KcpNetwork
{
    /// <summary>Bytes of the frame before the payload: head, a zero byte, 1212, total length, id word.</summary>
    internal const int FrameHeaderLength = 17;

    private const uint FrameHead = 135246;
    private const int FrameMarker = 1212;
    private const int SendBufferSize = 2048;

    public KcpPacketHandler? KcpReceivePkgHandle;
    public NetworkEventHandler? KcpReceiveHeartHandle;
    public NetworkEventHandler? OnConnect;
    public Action<int>? OnException;

    private string mIp = "";
    private int mPort;
    private int mStatus = (int)SOCKSTAT.CLOSED;
    private System.Net.Sockets.Socket? mClientSocket;
    internal readonly KCP m_kcp;
    private readonly int mMaxReceiveBuffer;
    private static readonly DateTime twepoch = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Local);
    private readonly List<KcpMessage> msgList = new();
    private Thread? mReceiveThread;
    private volatile bool mReceiveWork;
    private StreamBuffer? receiveStreamBuffer;
    private int errorCode;
    private readonly object locker = new();

    // Set under locker by Close: the engine is released and no connect completion may start a thread any more.
    private volatile bool mReleased;

    // Until the connect completes the engine's output is dropped; the engine sends it again after its time-out.
    private volatile bool mSocketReady;

    // The clock reads milliseconds since twepoch, taken once from the wall clock and then from a monotonic timer.
    private static readonly long clockOrigin = (long)Math.Round((DateTime.Now - twepoch).TotalMilliseconds, MidpointRounding.ToEven);
    private static readonly long clockStart = Stopwatch.GetTimestamp();

    public KcpNetwork()
        : this(1048576)
    {
    }

    /// <summary>A connection whose socket reads and messages go through buffers of <paramref name="receiveBufferSize"/> bytes.</summary>
    internal KcpNetwork(int receiveBufferSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(receiveBufferSize);
        mMaxReceiveBuffer = receiveBufferSize;
        m_kcp = new KCP(0, 1);
        m_kcp.NoDelay(1, 10, 3, 1);
        m_kcp.WndSize(64, 128);
        m_kcp.SetOutput(SendFromKCP);
    }

    internal SOCKSTAT Status
    {
        get => (SOCKSTAT)Volatile.Read(ref mStatus);
        private set => Volatile.Write(ref mStatus, (int)value);
    }

    internal int ErrorCode => Volatile.Read(ref errorCode);

    internal bool HasReceiveThread => mReceiveThread is not null;

    /// <summary>Milliseconds of a monotonic clock, as the 32-bit value the engine works with (it wraps).</summary>
    internal static uint iclock() =>
        unchecked((uint)(clockOrigin + (long)Math.Round(Stopwatch.GetElapsedTime(clockStart).TotalMilliseconds, MidpointRounding.ToEven)));

    public void SetHostPort(string ip, int port)
    {
        mIp = ip;
        mPort = port;
    }

    [SuppressMessage("Reliability", "CA2000:Dispose objects before losing scope", Justification = "The socket belongs to the connection as soon as it is made; Close disposes it.")]
    public void Connect()
    {
        if (mClientSocket is not null || mReleased)
        {
            Logger.LogError("KcpNetwork serves one connection: Connect to {0}:{1} ignored", mIp, mPort);
            return;
        }

        IPv6SupportMidleware.getIPType(mIp, mPort.ToString(CultureInfo.InvariantCulture), out var host, out var family);
        if (!string.IsNullOrEmpty(host))
        {
            mIp = host;
        }

        System.Net.Sockets.Socket socket;
        try
        {
            socket = new System.Net.Sockets.Socket(family, SocketType.Stream, ProtocolType.Tcp);
        }
        catch (Exception e)
        {
            ConnectFailed(e);
            return;
        }

        // From here Close returns the buffer, since the socket exists.
        mClientSocket = socket;
        BeginReceiving();
        try
        {
            socket.BeginConnect(mIp, mPort, ConnectCallback, socket);
        }
        catch (Exception e)
        {
            ConnectFailed(e);
        }
    }

    private void ConnectFailed(Exception e)
    {
        Logger.LogError("链接不到服务器 {0}", e.Message);
        Volatile.Write(ref errorCode, ESocketError.ERROR_4);
    }

    /// <summary>What a connect sets up apart from the socket: the connecting state and the buffer messages are read into.</summary>
    internal void BeginReceiving()
    {
        Status = SOCKSTAT.CONNECTING;
        receiveStreamBuffer = StreamBufferPool.GetStream(mMaxReceiveBuffer, false, true);
    }

    private void ConnectCallback(IAsyncResult result)
    {
        var socket = (System.Net.Sockets.Socket)result.AsyncState!;
        try
        {
            socket.EndConnect(result);
        }
        catch (Exception e)
        {
            lock (locker)
            {
                if (mReleased)
                {
                    return;
                }
            }

            Logger.LogError("链接不到服务器 {0}", e.Message);
            Volatile.Write(ref errorCode, e is ObjectDisposedException ? ESocketError.ERROR_3 : ESocketError.ERROR_4);
            return;
        }

        lock (locker)
        {
            if (mReleased)
            {
                return;
            }

            mSocketReady = true;
            mReceiveWork = true;
            mReceiveThread = new Thread(ReceiveThread) { IsBackground = true, Name = "kcp receive" };
            mReceiveThread.Start(socket);
        }
    }

    private void ReceiveThread(object? state)
    {
        var socket = (System.Net.Sockets.Socket)state!;
        StreamBuffer? stream = null;
        try
        {
            stream = StreamBufferPool.GetStream(mMaxReceiveBuffer, false, true);
            var buffer = stream.GetBuffer();
            var held = 0;
            while (mReceiveWork)
            {
                var count = socket.Receive(buffer, held, buffer.Length - held, SocketFlags.None);
                if (count == 0)
                {
                    throw new ObjectDisposedException("DisposeEX", "receive from server 0 bytes,closed it");
                }

                held = TakeReceived(buffer, held + count);
            }
        }
        catch (Exception e)
        {
            // A Close ends the read on purpose; only other endings are failures.
            if (mReceiveWork)
            {
                Logger.LogError(e.Message);
                Volatile.Write(ref errorCode, e is ObjectDisposedException ? ESocketError.ERROR_3 : ESocketError.ERROR_4);
            }
        }
        finally
        {
            StreamBufferPool.RecycleStream(stream);
            Interlocked.CompareExchange(ref mStatus, (int)SOCKSTAT.CLOSED, (int)SOCKSTAT.CONNECTED);
        }
    }

    /// <summary>
    /// Gives the whole segments among the first <paramref name="held"/> bytes to the engine and moves a cut-off
    /// segment to the buffer start; returns how many bytes stay there for the next read.
    /// </summary>
    internal int TakeReceived(byte[] buffer, int held)
    {
        var whole = KCP.WholeSegments(buffer, 0, held);
        if (whole > 0)
        {
            lock (locker)
            {
                // Whatever the engine makes of them, the bytes are used up.
                if (!mReleased)
                {
                    m_kcp.Input(buffer, 0, whole);
                }
            }

            Buffer.BlockCopy(buffer, whole, buffer, 0, held - whole);
        }

        var rest = held - whole;
        if (rest >= KCP.IKCP_OVERHEAD && KCP.IKCP_OVERHEAD + (long)BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(20)) > buffer.Length)
        {
            throw new InvalidDataException("Receive from sever no enough buff size:" + rest);
        }

        return rest;
    }

    /// <summary>
    /// Main thread, every frame: reports a failure, or drives the engine, reads at most one message and hands the
    /// waiting ones to the handler. A message longer than the read buffer is raised once and fails the connection.
    /// </summary>
    public void UpdateNetwork()
    {
        if (mReleased)
        {
            return;
        }

        // A failure is reported before the state is looked at: the receive thread that failed has already
        // turned a live connection into CLOSED.
        var code = Volatile.Read(ref errorCode);
        if (code < 0)
        {
            OnException?.Invoke(code);
            return;
        }

        if (Status == SOCKSTAT.CLOSED)
        {
            return;
        }

        lock (locker)
        {
            if (mReleased || receiveStreamBuffer is null)
            {
                return;
            }

            m_kcp.Update(iclock());
            var buffer = receiveStreamBuffer.GetBuffer();
            var length = m_kcp.Recv(buffer, 0, buffer.Length);
            if (length >= FrameHeaderLength)
            {
                ReadFrame(buffer, length);
            }
            else if (length == -3)
            {
                Volatile.Write(ref errorCode, ESocketError.ERROR_4);
                throw new InvalidDataException("Receive from sever no enough buff size:" + m_kcp.PeekSize());
            }
            else if (length == -2 && m_kcp.IsReceiveQueueStuck())
            {
                Logger.LogError("KCP receive queue is full without a whole message: {0} segments", m_kcp.ReceiveQueueCount);
                Volatile.Write(ref errorCode, ESocketError.ERROR_4);
            }
        }

        code = Volatile.Read(ref errorCode);
        if (code < 0)
        {
            OnException?.Invoke(code);
            return;
        }

        var handler = KcpReceivePkgHandle;
        if (handler is null)
        {
            return;
        }

        foreach (var message in msgList)
        {
            Status = SOCKSTAT.CONNECTED;
            NetworkHandlers.Invoke(OnConnect, null!, ESocketError.NORMAL, "");
            try
            {
                handler(message.lengh, message.systemId, message.msgId, message.bytes);
            }
            catch (Exception e)
            {
                NetworkHandlers.LogError(e);
            }

            StreamBufferPool.RecycleBuffer(message.bytes);
        }

        msgList.Clear();
    }

    /// <summary>Reads the frame of one message of <paramref name="length"/> bytes; a length field outside the message drops it.</summary>
    private void ReadFrame(byte[] buffer, int length)
    {
        var total = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(9));
        if (total < FrameHeaderLength || total > length)
        {
            Logger.LogError("Tcp receive package err : {0}\n {1}", $"frame length {total} outside {FrameHeaderLength} to {length}", "");
            return;
        }

        var id = BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(13));
        var size = total - FrameHeaderLength;
        var payload = size == 0 ? [] : StreamBufferPool.GetBuffer(size);
        Buffer.BlockCopy(buffer, FrameHeaderLength, payload, 0, size);
        msgList.Add(new KcpMessage(size, (int)(id >> 16), (int)(id & 0xFFFF), payload));
    }

    /// <summary>Queues one message in the engine; it leaves at the engine's next flush. A payload over 2031 bytes raises.</summary>
    public void SendMessage(int systemId, int msgId, byte[]? bytes)
    {
        var length = bytes?.Length ?? 0;
        lock (locker)
        {
            if (mReleased)
            {
                Logger.LogError("KcpNetwork is closed: message {0}/{1} not sent", systemId, msgId);
                return;
            }

            var stream = StreamBufferPool.GetStream(SendBufferSize, true, false);
            try
            {
                var writer = stream.binaryWriter;
                writer.WriteUInt(FrameHead);
                writer.WriteByte(0);
                writer.WriteInt(FrameMarker);
                writer.WriteInt(FrameHeaderLength + length);
                writer.WriteInt((systemId << 16) | msgId);
                if (bytes is not null)
                {
                    writer.WriteBuffer(bytes);
                }

                m_kcp.Send(stream.GetBuffer(), 0, FrameHeaderLength + length);
            }
            finally
            {
                StreamBufferPool.RecycleStream(stream);
            }
        }
    }

    /// <summary>Has no effect on this transport.</summary>
    public void SendMessage(byte[] msgObj)
    {
    }

    /// <summary>Has no effect on this transport.</summary>
    public void SentHeart()
    {
    }

    /// <summary>The engine's output; runs under <see cref="locker"/> on the main thread.</summary>
    private void SendFromKCP(byte[] data, int length, object? ud)
    {
        var socket = mClientSocket;
        if (socket is null || !mSocketReady)
        {
            return;
        }

        try
        {
            socket.Send(data, 0, length, SocketFlags.None);
        }
        catch (Exception e)
        {
            Logger.LogError(e.Message);
            Volatile.Write(ref errorCode, ESocketError.ERROR_2);
        }
    }

    /// <summary>Releases the engine, closes the socket and waits for the receive thread; the object is not connected again.</summary>
    public void Close()
    {
        var socket = mClientSocket;
        if (socket is null)
        {
            return;
        }

        Thread? thread;
        lock (locker)
        {
            m_kcp.Release();
            mReleased = true;
            StreamBufferPool.RecycleStream(receiveStreamBuffer);
            receiveStreamBuffer = null;
            Status = SOCKSTAT.CLOSED;
            mReceiveWork = false;
            socket.Close();
            if (socket.Connected)
            {
                Logger.LogWarning("Should close socket first!");
            }

            mClientSocket = null;
            mSocketReady = false;
            thread = mReceiveThread;
            mReceiveThread = null;
        }

        thread?.Join();
    }
}
