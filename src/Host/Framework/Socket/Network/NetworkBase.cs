using System.Net;
using System.Net.Sockets;
using Host.Common;
using Host.Framework.Socket.@enum;

namespace Host.Framework.Socket.Network;

/// <summary>
/// A game-server connection over a socket: state, receive thread, received-body queue and the locked event list
/// that <see cref="UpdateNetwork"/> delivers on the main thread.
/// </summary>
public abstract class NetworkBase : IDisposable
{
    public NetworkEventHandler? OnConnect;
    public NetworkEventHandler? OnClosed;
    public NetworkBodyHandler? ReceivePkgHandle;

    protected readonly List<NetworkEvt> mNetworkEvtList = new();
    protected readonly object mNetworkEvtLock = new();
    protected readonly int mMaxBytesOnceSent;
    protected readonly int mMaxReceiveBuffer;
    protected System.Net.Sockets.Socket? mClientSocket;
    protected string mIp = "";
    protected int mPort;
    private int mStatus = (int)SOCKSTAT.CLOSED;
    protected Thread? mReceiveThread;
    private volatile bool mReceiveWork;
    private protected readonly List<ReceivedMessage> mTempMsgList = new();
    private protected readonly ReceivedMessageQueue mReceiveMsgQueue = new();

    // Set by a connection whose own body handler feeds a packet handler; null delivers every body as a body.
    private protected DirectPacketDelivery? mDirectDelivery;

    // A connect completion acts only while its epoch is current; Close moves the epoch on.
    private readonly object mConnectLock = new();
    private int mConnectEpoch;

    private int ConnectEpoch => Volatile.Read(ref mConnectEpoch);

    // What waits for delivery, in bytes (bodies, plus a flat cost per body and per event, so that empty ones count
    // too): above the buffer size the receive thread stops reading, so a server cannot grow the queues without
    // bound while UpdateNetwork is not called.
    protected internal const int EntryCost = 64;
    private readonly object mBacklogLock = new();
    private long mBacklogBytes;
    private long mEventBacklog;

    private readonly List<NetworkEvt> mDeliveryEvts = new();

    // Set while a pass hands out packets, or events: a handler that calls UpdateNetwork again leaves the rest of
    // that pass in order and what came since to the next call, instead of a second pass over the same list. During
    // a packet pass it hands out no events either: the outer call delivers them once its packets are through, so
    // no event (a server close, say) overtakes a packet that came before it.
    private bool mDeliveringPackets;
    private bool mDeliveringEvents;

    protected NetworkBase(int maxBytesOnceSent, int maxReceiveBuffer)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytesOnceSent);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxReceiveBuffer);
        mMaxBytesOnceSent = maxBytesOnceSent;
        mMaxReceiveBuffer = maxReceiveBuffer;
    }

    public System.Net.Sockets.Socket? ClientSocket => mClientSocket;

    internal SOCKSTAT Status
    {
        get => (SOCKSTAT)Volatile.Read(ref mStatus);
        set => Volatile.Write(ref mStatus, (int)value);
    }

    internal long BacklogBytes => Volatile.Read(ref mBacklogBytes) + Volatile.Read(ref mEventBacklog);

    /// <summary>True while more waits for delivery than the receive buffer holds; the parser pauses then.</summary>
    protected bool BacklogFull => BacklogBytes > mMaxReceiveBuffer;

    /// <summary>Whether <paramref name="parsedBytes"/> more, not queued yet, would fill the backlog.</summary>
    protected bool BacklogFullWith(long parsedBytes) => BacklogBytes + parsedBytes > mMaxReceiveBuffer;

    public void SetHostPort(string ip, int port)
    {
        mIp = ip;
        mPort = port;
    }

    public void Connect()
    {
        Close();
        try
        {
            DoConnect();
        }
        catch (ObjectDisposedException e)
        {
            Status = SOCKSTAT.CLOSED;
            ReportSocketConnected(ESocketError.ERROR_3, e.Message);
        }
        catch (Exception e)
        {
            Status = SOCKSTAT.CLOSED;
            ReportSocketConnected(ESocketError.ERROR_4, e.Message);
        }
    }

    public bool IsConnect() => Status == SOCKSTAT.CONNECTED;

    public virtual void Dispose()
    {
        Close();
        GC.SuppressFinalize(this);
    }

    protected abstract void DoConnect();

    /// <summary>
    /// Starts connecting <paramref name="socket"/> on a thread of its own; the completion runs <see cref="OnConnected"/>
    /// there. A blocking connect leaves the socket in blocking mode, so the transfer threads' reads and writes are
    /// plain system calls instead of waits relayed by the socket layer's event thread (a wake-up less per message).
    /// </summary>
    protected void BeginConnect(System.Net.Sockets.Socket socket, string host, int port)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(port, IPEndPoint.MinPort);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        int epoch;
        lock (mConnectLock)
        {
            epoch = ++mConnectEpoch;
        }

        mClientSocket = socket;
        Status = SOCKSTAT.CONNECTING;
        var pending = new PendingConnect(socket, epoch, host, port);
        new Thread(ConnectThread) { IsBackground = true, Name = "game connect" }.Start(pending);
    }

    private void ConnectThread(object? state)
    {
        var pending = (PendingConnect)state!;
        try
        {
            pending.Socket.Connect(pending.Host, pending.Port);
            lock (mConnectLock)
            {
                if (pending.Epoch == mConnectEpoch)
                {
                    OnConnected();
                    return;
                }
            }

            pending.Socket.Dispose();
        }
        catch (Exception e)
        {
            lock (mConnectLock)
            {
                if (pending.Epoch != mConnectEpoch)
                {
                    return;
                }
            }

            ReportSocketClosed(ESocketError.ERROR_3, e.Message);
            Logger.LogError("链接不到服务器 {0}", e.ToString());
        }
    }

    protected virtual void OnConnected()
    {
        // The connect event is queued before the threads start, so no event of theirs can overtake it.
        Status = SOCKSTAT.CONNECTED;
        ReportSocketConnected(ESocketError.NORMAL, "Connect successfully");
        StartAllThread();
    }

    protected virtual void StartAllThread()
    {
        if (mReceiveThread is null && mClientSocket is { } socket)
        {
            mReceiveWork = true;
            mReceiveThread = new Thread(ReceiveThread) { IsBackground = true, Name = "game receive" };
            mReceiveThread.Start(socket);
        }
    }

    protected virtual void StopAllThread()
    {
        if (mReceiveThread is not null)
        {
            mReceiveWork = false;
            WakeReceiver();
            mReceiveThread.Join();
            mReceiveThread = null;
        }

        // Bodies already taken out by a delivery pass (a handler may be closing) are given back by that pass,
        // so only what is dropped here leaves the count.
        var dropped = new List<ReceivedMessage>();
        mReceiveMsgQueue.MoveTo(dropped);
        long droppedBytes = 0;
        foreach (var message in dropped)
        {
            droppedBytes += message.BodyLength + EntryCost;
            message.Recycle();
        }

        Interlocked.Add(ref mBacklogBytes, -droppedBytes);
    }

    protected virtual void DoClose()
    {
        var socket = mClientSocket!;
        // An orderly end: closing a socket while the receive thread is blocked in it would reset the connection
        // and could drop what is still in the send buffer.
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
            // Never connected: nothing to end.
        }

        socket.Close();
        if (socket.Connected)
        {
            throw new InvalidOperationException("Should close socket first!");
        }

        mClientSocket = null;
        StopAllThread();
    }

    public virtual void Close()
    {
        if (mClientSocket is null)
        {
            return;
        }

        lock (mConnectLock)
        {
            mConnectEpoch++;
        }

        Status = SOCKSTAT.CLOSED;
        try
        {
            DoClose();
            ReportSocketClosed(ESocketError.ERROR_5, "Disconnected!");
        }
        catch (Exception e)
        {
            ReportSocketClosed(ESocketError.ERROR_4, e.Message);
        }
    }

    /// <summary>Cuts frames from the <paramref name="bufferCurLen"/> bytes at the buffer start and keeps the rest there.</summary>
    protected internal abstract void DoReceive(StreamBuffer streamBuffer, ref int bufferCurLen);

    /// <summary>
    /// Puts the messages a parse produced in the queue for the next <see cref="UpdateNetwork"/>, and empties the list
    /// and <paramref name="bytes"/>, their body lengths plus <see cref="EntryCost"/> each.
    /// </summary>
    private protected void QueueReceived(List<ReceivedMessage> messages, ref long bytes)
    {
        if (messages.Count == 0)
        {
            return;
        }

        // Queued before they are counted: a backlog seen on the main thread is one it can take out.
        mReceiveMsgQueue.AddRange(messages);
        Interlocked.Add(ref mBacklogBytes, bytes);
        messages.Clear();
        bytes = 0;
    }

    private void ReceiveThread(object? state)
    {
        var socket = (System.Net.Sockets.Socket)state!;
        StreamBuffer? stream = null;
        try
        {
            stream = StreamBufferPool.GetStream(mMaxReceiveBuffer, false, true);
            var buffer = stream.GetBuffer();
            var bufferCurLen = 0;
            while (mReceiveWork)
            {
                var count = socket.Receive(buffer, bufferCurLen, buffer.Length - bufferCurLen, SocketFlags.None);
                if (count == 0)
                {
                    throw new ObjectDisposedException("DisposeEX", "receive from server 0 bytes,closed it");
                }

                if (count < 0)
                {
                    throw new InvalidOperationException("Unknow exception, readLen < 0" + count);
                }

                bufferCurLen += count;
                DoReceive(stream, ref bufferCurLen);
                while (mReceiveWork && BacklogFull)
                {
                    // The parser paused with frames left: go on once the main thread has taken its share.
                    WaitForDelivery();
                    DoReceive(stream, ref bufferCurLen);
                }

                if (bufferCurLen == buffer.Length)
                {
                    throw new InvalidDataException("Receive from sever no enough buff size:" + bufferCurLen);
                }
            }
        }
        catch (ObjectDisposedException e)
        {
            ReportSocketClosed(ESocketError.ERROR_3, e.Message);
        }
        catch (Exception e)
        {
            ReportSocketClosed(ESocketError.ERROR_4, e.Message);
        }
        finally
        {
            StreamBufferPool.RecycleStream(stream);
            MarkClosedIfConnected();
        }
    }

    /// <summary>A transfer thread that ends takes a live connection down to closed (never a newer connecting one).</summary>
    protected void MarkClosedIfConnected() =>
        Interlocked.CompareExchange(ref mStatus, (int)SOCKSTAT.CLOSED, (int)SOCKSTAT.CONNECTED);

    private void WaitForDelivery()
    {
        lock (mBacklogLock)
        {
            while (mReceiveWork && BacklogFull)
            {
                Monitor.Wait(mBacklogLock);
            }
        }
    }

    protected virtual void UpdatePacket()
    {
        if (mDeliveringPackets)
        {
            return;
        }

        mReceiveMsgQueue.MoveTo(mTempMsgList);
        if (mTempMsgList.Count == 0)
        {
            return;
        }

        long taken = 0;
        foreach (var message in mTempMsgList)
        {
            taken += message.BodyLength + EntryCost;
        }

        var epoch = ConnectEpoch;
        mDeliveringPackets = true;
        try
        {
            foreach (var message in mTempMsgList)
            {
                // A handler closed or reconnected: the rest of this pass belongs to the old connection.
                if (ConnectEpoch != epoch)
                {
                    break;
                }

                if (mDirectDelivery?.TryDeliver(message) != true)
                {
                    NetworkHandlers.Invoke(ReceivePkgHandle, message.ToBody());
                }
            }
        }
        finally
        {
            mDeliveringPackets = false;
            mTempMsgList.Clear();
            Interlocked.Add(ref mBacklogBytes, -taken);
            WakeReceiver();
        }
    }

    public virtual void UpdateNetwork()
    {
        UpdatePacket();
        UpdateEvt();
    }

    private void WakeReceiver()
    {
        lock (mBacklogLock)
        {
            Monitor.PulseAll(mBacklogLock);
        }
    }

    private void UpdateEvt()
    {
        if (mDeliveringEvents || mDeliveringPackets)
        {
            return;
        }

        lock (mNetworkEvtLock)
        {
            if (mNetworkEvtList.Count == 0)
            {
                return;
            }

            mDeliveryEvts.AddRange(mNetworkEvtList);
            mNetworkEvtList.Clear();
        }

        Interlocked.Add(ref mEventBacklog, -(long)EntryCost * mDeliveryEvts.Count);
        WakeReceiver();

        mDeliveringEvents = true;
        try
        {
            foreach (var evt in mDeliveryEvts)
            {
                NetworkHandlers.Invoke(evt.evtHandle, evt.sender, evt.result, evt.msg);
            }
        }
        finally
        {
            mDeliveringEvents = false;
            mDeliveryEvts.Clear();
        }
    }

    /// <summary>Queues a frame for sending; the base connection sends nothing.</summary>
    public virtual void SendMessage(byte[] msgObj)
    {
    }

    public void ReportSocketConnected(int result, string msg) => AddNetworkEvt(OnConnect, result, msg);

    public void ReportSocketClosed(int result, string msg) => AddNetworkEvt(OnClosed, result, msg);

    protected void AddNetworkEvt(NetworkEventHandler? handler, int result, string msg)
    {
        if (handler is null)
        {
            return;
        }

        lock (mNetworkEvtLock)
        {
            mNetworkEvtList.Add(new NetworkEvt(this, result, msg, handler));
            Interlocked.Add(ref mEventBacklog, EntryCost);
        }
    }

    private sealed record PendingConnect(System.Net.Sockets.Socket Socket, int Epoch, string Host, int Port);
}
