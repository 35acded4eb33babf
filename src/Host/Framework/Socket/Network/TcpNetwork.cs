/*
 * Runs the framed game protocol over TCP. DoReceive gets the bytes read so far, cuts whole frames
 * from them, decrypts message bodies into mParsedBodies and queues them, and raises events for key
 * exchanges and heartbeats. SendMessage puts a finished frame in mSendMsgQueue and adds one unit
 * to mSendSemaphore, on which SendThread waits before it writes to the socket. Both directions
 * share head, taken from the latest received frame, and DHSecret, which ExchangeKey swaps under
 * mKeyLock. StopAllThread ends the sender and then empties its queue.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Net.Sockets;
using Engine.Hotfix;
using Host.Common;
using Host.Framework.Socket.@enum;
using Host.Framework.Socket.Interface;

namespace Host.Framework.Socket.Network;

/// <summary>
/// The scripts' TCP connection to the game server: a receive thread that cuts and decrypts frames, a send thread fed
/// through a locked queue and a counting semaphore, and delivery on the main thread in <see cref="NetworkBase.UpdateNetwork"/>.
/// </summary>
[Hotfix]
public class TcpNetwork : NetworkBase
{
    /// <summary>
    /// The byte at index 4 of a frame, right after the 4-byte head. A value not listed, such as 2,
    /// makes DoReceive stop parsing and report ERROR_6, because the length of such a frame is
    /// unknown.
    /// </summary>
    public enum ZTProtocolType : byte
    {
        ExchangeKey = 0,
        Message = 1,
        HeartBeat = 3,
    }

    /// <summary>
    /// Null while no sender runs; StartAllThread relies on that to start no second one.
    /// </summary>
    private Thread? mSendThread;
    private volatile bool mSendWork;
    private readonly Semaphore mSendSemaphore = new();
    protected internal readonly IMessageQueue mSendMsgQueue = new MessageQueue(10);

    public NetworkEventHandler? OnKeyExchanged;
    public NetworkEventHandler? OnHeartBeat;
    public NetworkPacketHandler? TcpReceivePkgLuaHandle;

    public byte[] DHClientPrivate = new byte[DHExchange.DH_KEY_LENGTH];
    public byte[] DHClientPublic = new byte[DHExchange.DH_KEY_LENGTH];
    public byte[] DHSecret = new byte[DHExchange.DH_KEY_LENGTH];
    public byte[] DHServerPublic = new byte[DHExchange.DH_KEY_LENGTH];

    /// <summary>
    /// Head of the latest received frame, put into outgoing frames. The receive side writes it
    /// while other threads build frames, hence the Volatile reads and writes.
    /// </summary>
    public uint head;

    // Held across "read key, encrypt, queue" on the senders' side and "swap key, queue the reply" on the receive
    // thread, so every frame after the reply is encrypted under the new key and none before it.
    private readonly object mKeyLock = new();

    // Bodies one parse has decrypted, queued together (one lock per read, not per body) before any event the
    // parse raises, so no event overtakes a message that came before it.
    private readonly List<ReceivedMessage> mParsedBodies = new();
    /// <summary>
    /// Cost of the bodies in mParsedBodies: each adds its plain length plus EntryCost. The parse
    /// loop passes it to BacklogFullWith so that bodies not yet queued count too.
    /// </summary>
    private long mParsedBytes;

    public TcpNetwork(int maxBytesOnceSent = 4096, int maxReceiveBuffer = 524288)
        : base(maxBytesOnceSent, maxReceiveBuffer)
    {
        NetworkBodyHandler ownBodyHandler = TcpReceivePkgHandle;
        ReceivePkgHandle += ownBodyHandler;
        mDirectDelivery = new DirectPacketDelivery(this, ownBodyHandler);
    }

    public override void Dispose()
    {
        mSendMsgQueue.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    protected override void DoConnect()
    {
        IPv6SupportMidleware.getIPType(mIp, mPort.ToString(CultureInfo.InvariantCulture), out var host, out var family);
        // The stored host keeps its family tag, so a reconnect asks for the same family again.
        var socket = new System.Net.Sockets.Socket(family, SocketType.Stream, ProtocolType.Tcp);
        // When the lookup yields no host, the configured address is used as it stands.
        BeginConnect(socket, string.IsNullOrEmpty(host) ? mIp : host, mPort);
    }

    protected override void StartAllThread()
    {
        // The sender starts first: once the receiver can report anything, both threads exist.
        if (mSendThread is null && mClientSocket is { } socket)
        {
            // Set before Start, since the new thread tests it first and would otherwise end at
            // once.
            mSendWork = true;
            mSendThread = new Thread(SendThread) { IsBackground = true, Name = "game send" };
            mSendThread.Start(socket);
        }

        base.StartAllThread();
    }

    protected override void StopAllThread()
    {
        base.StopAllThread();
        if (mSendThread is not null)
        {
            mSendWork = false;
            // Wakes a sender that sleeps in WaitResource. The flag is cleared first, so the woken
            // thread sees false and leaves its loop.
            mSendSemaphore.ProduceResrouce();
            // Waits for a Send in progress to return, so this must not run on the send thread
            // itself.
            mSendThread.Join();
            mSendThread = null;
        }

        // The queue object outlives the connection; frames left in it would otherwise go out on
        // the next one, encrypted under the old key.
        mSendMsgQueue.Clear();
    }

    protected override void DoClose()
    {
        base.DoClose();
    }

    /// <summary>
    /// Parses the first bufferCurLen bytes and sets bufferCurLen to the number left over, which now
    /// start at index 0. An incomplete frame stays in the buffer until a later call brings the rest
    /// of it.
    /// </summary>
    protected internal override void DoReceive(StreamBuffer streamBuffer, ref int bufferCurLen)
    {
        var buffer = streamBuffer.GetBuffer();
        var consumed = 0;
        string? overflow = null;
        try
        {
            // Each pass needs at least the head and the type byte. With a full backlog the loop
            // also stops, and the unparsed frames stay in the buffer.
            while (bufferCurLen - consumed >= GameFrame.HeadLength && !BacklogFullWith(mParsedBytes))
            {
                var frame = buffer.AsSpan(consumed, bufferCurLen - consumed);
                // Happens before the frame is known to be complete; an incomplete frame just sets
                // the same value again at the next parse.
                Volatile.Write(ref head, BinaryPrimitives.ReadUInt32LittleEndian(frame));
                var type = (ZTProtocolType)frame[4];
                if (type == ZTProtocolType.Message)
                {
                    if (frame.Length < GameFrame.MessageHeaderLength)
                    {
                        break;
                    }

                    // A long, so that a length near 4294967295 plus the header cannot wrap round
                    // to a small number. After the next check the sum is at most buffer.Length, so
                    // the later casts to int fit.
                    long bodyLength = BinaryPrimitives.ReadUInt32LittleEndian(frame[5..]);
                    if (GameFrame.MessageHeaderLength + bodyLength > buffer.Length)
                    {
                        // It could never complete: fail now instead of after filling the buffer.
                        overflow = "Receive from sever no enough buff size:" + buffer.Length;
                        break;
                    }

                    if (frame.Length < GameFrame.MessageHeaderLength + bodyLength)
                    {
                        break;
                    }

                    var body = frame.Slice(GameFrame.MessageHeaderLength, (int)bodyLength);
                    // Counted before decryption, so a body that does not decrypt is skipped by the
                    // continue below and not parsed again.
                    consumed += GameFrame.MessageHeaderLength + (int)bodyLength;
                    if (!GameFrame.TryDecrypt(body, DHSecret, out var message))
                    {
                        Logger.LogError("Dropped a message body of {0} bytes that does not decrypt", bodyLength);
                        continue;
                    }

                    mParsedBodies.Add(message);
                    mParsedBytes += message.BodyLength + EntryCost;
                }
                else if (type == ZTProtocolType.ExchangeKey)
                {
                    if (frame.Length < GameFrame.ExchangeKeyLength)
                    {
                        break;
                    }

                    consumed += GameFrame.ExchangeKeyLength;
                    QueueReceived(mParsedBodies, ref mParsedBytes);
                    ExchangeKey(frame.Slice(GameFrame.HeadLength, DHExchange.DH_KEY_LENGTH).ToArray());
                    ReportKeyExchanged(ESocketError.NORMAL, "KeyExchanged");
                }
                else if (type == ZTProtocolType.HeartBeat)
                {
                    if (frame.Length < GameFrame.HeartBeatFromServerLength)
                    {
                        break;
                    }

                    consumed += GameFrame.HeartBeatFromServerLength;
                    var value = BinaryPrimitives.ReadUInt32LittleEndian(frame[5..]);
                    QueueReceived(mParsedBodies, ref mParsedBytes);
                    ReportHeartBeat(ESocketError.NORMAL, value.ToString(CultureInfo.InvariantCulture));
                }
                else
                {
                    // The next frame cannot be located after an unknown type, so only the head is
                    // skipped and parsing ends.
                    consumed += GameFrame.HeadLength;
                    QueueReceived(mParsedBodies, ref mParsedBytes);
                    ReportSocketClosed(ESocketError.ERROR_6, "无效的协议状态");
                    break;
                }
            }
        }
        catch (Exception e)
        {
            Logger.LogError("Tcp receive package err : {0}\n {1}", e.Message, e.StackTrace ?? "");
            // Bodies parsed before the failure go into the queue ahead of the close event.
            QueueReceived(mParsedBodies, ref mParsedBytes);
            ReportSocketClosed(ESocketError.ERROR_4, e.Message);
        }
        finally
        {
            QueueReceived(mParsedBodies, ref mParsedBytes);
            var rest = bufferCurLen - consumed;
            // Moves the unparsed tail to the front. With 100 bytes held and 70 consumed, bytes 70
            // to 99 move to index 0 and bufferCurLen becomes 30. BlockCopy copes with overlapping
            // ranges.
            if (consumed > 0 && rest > 0)
            {
                Buffer.BlockCopy(buffer, consumed, buffer, 0, rest);
            }

            bufferCurLen = rest;
        }

        // Thrown outside the try, so the catch above does not turn it into an ERROR_4 event, and
        // only after the finally has queued the bodies that came before.
        if (overflow is not null)
        {
            throw new InvalidDataException(overflow);
        }
    }

    /// <summary>Answers a key exchange: new key pair, new agreed key, reply queued behind everything before it.</summary>
    private void ExchangeKey(byte[] serverKeyOnWire)
    {
        lock (mKeyLock)
        {
            // All four values are computed before any field changes, so if Agree throws, the
            // previous keys stay in place together.
            var keys = GameFrame.Agree(serverKeyOnWire);
            DHServerPublic = keys.ServerPublic;
            DHClientPublic = keys.ClientPublic;
            DHClientPrivate = keys.ClientPrivate;
            DHSecret = keys.Secret;
            SendMessage(GameFrame.BuildKeyReply(Volatile.Read(ref head), keys.ClientPublic));
        }
    }

    /// <summary>
    /// Takes a finished frame. The frame is queued before its unit is produced; the other way
    /// round, the sender could wake to an empty queue, use up the unit and leave the frame waiting
    /// for the next one.
    /// </summary>
    public override void SendMessage(byte[] msgObj)
    {
        ArgumentNullException.ThrowIfNull(msgObj);
        mSendMsgQueue.Add(msgObj);
        mSendSemaphore.ProduceResrouce();
    }

    public void SendMessage(int systemId, int protoId, byte[]? bytes)
    {
        lock (mKeyLock)
        {
            SendMessage(GameFrame.BuildMessage(Volatile.Read(ref head), systemId, protoId, bytes, DHSecret, mMaxBytesOnceSent));
        }
    }

    public void SendHeartBeat()
    {
        // Needs no mKeyLock, because a heartbeat is built from head alone and uses no key.
        SendMessage(GameFrame.BuildHeartBeat(Volatile.Read(ref head)));
    }

    private void SendThread(object? state)
    {
        // Taken from the start argument, so this thread stays with the socket it was started for
        // even if mClientSocket changes.
        var socket = (System.Net.Sockets.Socket)state!;
        var frames = new List<byte[]>(10);
        try
        {
            while (mSendWork)
            {
                mSendSemaphore.WaitResource();
                // Each frame brings its own unit, but one MoveTo can take several frames. If three
                // are moved after one wait, two units remain, and the next two waits may return to
                // an empty queue.
                if (mSendMsgQueue.Empty())
                {
                    continue;
                }

                mSendMsgQueue.MoveTo(frames);
                try
                {
                    foreach (var frame in frames)
                    {
                        // Checked between frames, so a stop waits for one Send at most and the
                        // rest of the batch is dropped.
                        if (!mSendWork)
                        {
                            break;
                        }

                        socket.Send(frame, SocketFlags.None);
                    }
                }
                finally
                {
                    frames.Clear();
                }
            }
        }
        catch (ObjectDisposedException e)
        {
            // A socket disposed under the sender gives ERROR_1; any other failure gives ERROR_2
            // below.
            ReportSocketClosed(ESocketError.ERROR_1, e.Message);
        }
        catch (Exception e)
        {
            ReportSocketClosed(ESocketError.ERROR_2, e.Message);
        }
        finally
        {
            MarkClosedIfConnected();
        }
    }

    /// <summary>Delivers one plain body to the scripts' packet handler; a body too short for its header is dropped.</summary>
    private void TcpReceivePkgHandle(byte[] data)
    {
        // Read once, so the null check and the call use the same delegate even if the field is
        // changed in between.
        var handler = TcpReceivePkgLuaHandle;
        if (handler is null || !GameFrame.TryReadBody(data, out var systemId, out var messageId, out var payload))
        {
            return;
        }

        handler(systemId, messageId, payload);
    }

    /// <summary>
    /// OnKeyExchanged is read now, when the event is reported, not when it is delivered.
    /// </summary>
    public void ReportKeyExchanged(int result, string msg) => AddNetworkEvt(OnKeyExchanged, result, msg);

    public void ReportHeartBeat(int result, string msg) => AddNetworkEvt(OnHeartBeat, result, msg);
}
