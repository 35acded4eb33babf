/*
 * Runs the game protocol over a WebSocket client, where one binary message holds one frame.
 * SetHostPort must come before Connect, which builds a client and subscribes to its events.
 * Socket_OnMessage stores the frame's head, then picks by type: message bodies go through
 * ReceivePkgHandle to TcpReceivePkgLuaHandle, a key exchange is answered and reported, and a
 * heartbeat is reported. Outgoing frames carry the current head and go straight to the client,
 * with no queue or lock here. The agreed secret is stored but not used on message bodies.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Engine.Hotfix;
using Engine.Net;
using Host.Common;
using Host.Framework.Socket.@enum;

namespace Host.Framework.Socket.Network;

/// <summary>
/// The scripts' WebSocket connection to the game server: one frame per binary message, plain message bodies, and
/// handlers called straight from the client's events, which arrive on the main thread.
/// </summary>
[Hotfix]
public class WSNetwork
{
    public enum ZTProtocolType : byte
    {
        ExchangeKey = 0,
        Message = 1,
        HeartBeat = 3,
    }

    public NetworkEventHandler? OnConnect;
    public NetworkEventHandler? OnClosed;
    public NetworkEventHandler? OnKeyExchanged;
    public NetworkEventHandler? OnHeartBeat;
    public NetworkPacketHandler? TcpReceivePkgLuaHandle;

    protected readonly int mMaxBytesOnceSent;
    /// <summary>
    /// Null before Connect and after Close. It is set before the connection opens, so a non-null
    /// value does not mean that the connection is up.
    /// </summary>
    protected WebSocketClient? mClientSocket;
    protected string mIp = "";
    protected int mPort;

    public byte[] DHClientPrivate = new byte[DHExchange.DH_KEY_LENGTH];
    public byte[] DHClientPublic = new byte[DHExchange.DH_KEY_LENGTH];
    public byte[] DHSecret = new byte[DHExchange.DH_KEY_LENGTH];
    public byte[] DHServerPublic = new byte[DHExchange.DH_KEY_LENGTH];

    /// <summary>
    /// This starting value goes into outgoing frames until the first received frame replaces it.
    /// </summary>
    public uint head = 135246;

    // Received bytes that may wait for the main thread before reading pauses: what a TcpNetwork's receive
    // buffer holds by default.
    private const int ReceiveBudget = 524288;

    public WSNetwork(int maxBytesOnceSent = 4096)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytesOnceSent);
        mMaxBytesOnceSent = maxBytesOnceSent;
    }

    /// <summary>
    /// Only stores the values; an open connection keeps its address until the next Connect.
    /// </summary>
    public void SetHostPort(string ip, int port)
    {
        mIp = ip;
        mPort = port;
    }

    /// <summary>Opens "ws://host:port"; a client left from an earlier connect is closed and no longer heard.</summary>
    public void Connect()
    {
        if (mClientSocket is { } previous)
        {
            // Unsubscribed before Close, so a late event of the old client cannot be taken for one
            // of the new connection.
            previous.Opened -= Socket_OnOpen;
            previous.MessageReceived -= Socket_OnMessage;
            previous.Closed -= Socket_OnClose;
            previous.Error -= Socket_OnError;
            previous.Close();
            mClientSocket = null;
        }

        // An IPv6 literal gets brackets, because its own colons would otherwise run into the one
        // before the port. Host names and IPv4 literals pass unchanged.
        var host = IPAddress.TryParse(mIp, out var literal) && literal.AddressFamily == AddressFamily.InterNetworkV6 ? "[" + mIp + "]" : mIp;
        var client = new WebSocketClient(string.Format(CultureInfo.InvariantCulture, "ws://{0}:{1}", host, mPort), maxPendingBytes: ReceiveBudget);
        client.Opened += Socket_OnOpen;
        client.MessageReceived += Socket_OnMessage;
        client.Closed += Socket_OnClose;
        client.Error += Socket_OnError;
        // The handlers and the field are set before Connect, so no event is missed and an
        // OnConnect handler can already send.
        mClientSocket = client;
        client.Connect();
    }

    public void Close()
    {
        if (mClientSocket is { } client)
        {
            // Cleared first, so a handler that runs during client.Close finds no client, and a
            // second Close does nothing. Unlike in Connect, the subscriptions stay, so the close
            // can still be reported.
            mClientSocket = null;
            client.Close();
        }
    }

    public void SendMessage(byte[] msgObj)
    {
        ArgumentNullException.ThrowIfNull(msgObj);
        var client = mClientSocket ?? throw new InvalidOperationException("WSNetwork is not connected");
        client.Send(msgObj);
    }

    public void SendMessage(int systemId, int protoId, byte[]? bytes)
    {
        // Null stands in the key's place, where TcpNetwork passes DHSecret.
        SendMessage(GameFrame.BuildMessage(head, systemId, protoId, bytes, null, mMaxBytesOnceSent));
    }

    public void SendHeartBeat()
    {
        SendMessage(GameFrame.BuildHeartBeat(head));
    }

    public void Socket_OnOpen(object? sender, EventArgs e)
    {
        NetworkHandlers.Invoke(OnConnect, sender!, ESocketError.NORMAL, "Connect successfully");
    }

    /// <summary>Handles one frame; frames too short for what they announce are dropped with an error log.</summary>
    public void Socket_OnMessage(object? sender, WebSocketMessageEventArgs e)
    {
        if (!e.IsBinary)
        {
            return;
        }

        var data = e.Data;
        if (data.Length < GameFrame.HeadLength)
        {
            Logger.LogError("WebSocket frame of {0} bytes dropped: too short", data.Length);
            return;
        }

        // Taken from each binary frame that reaches this line, even if the frame is then dropped
        // for its length.
        head = BinaryPrimitives.ReadUInt32LittleEndian(data);
        var type = (ZTProtocolType)data[4];
        // The guarded cases come first. A known type whose guard fails falls to the combined case,
        // which logs it; only an unknown type reaches default.
        switch (type)
        {
            case ZTProtocolType.HeartBeat when data.Length >= GameFrame.HeartBeatFromServerLength:
                var value = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(5));
                NetworkHandlers.Invoke(OnHeartBeat, sender!, ESocketError.NORMAL, value.ToString(CultureInfo.InvariantCulture));
                break;
            // The long sum keeps a huge announced length from wrapping past the check. Bytes
            // beyond that length are ignored: 20 announced with 30 present delivers 20. A short
            // frame is dropped, not kept, since the next message starts a new frame.
            case ZTProtocolType.Message when data.Length >= GameFrame.MessageHeaderLength
                && GameFrame.MessageHeaderLength + (long)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(5)) <= data.Length:
                var bodyLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(5));
                ReceivePkgHandle(data.AsSpan(GameFrame.MessageHeaderLength, bodyLength).ToArray());
                break;
            case ZTProtocolType.ExchangeKey when data.Length >= GameFrame.ExchangeKeyLength:
                ExchangeKey(data.AsSpan(GameFrame.HeadLength, DHExchange.DH_KEY_LENGTH).ToArray());
                // Raised after ExchangeKey has stored the keys and handed the reply to the client,
                // so a handler that sends here comes after the reply.
                NetworkHandlers.Invoke(OnKeyExchanged, sender!, ESocketError.NORMAL, "KeyExchanged");
                break;
            case ZTProtocolType.HeartBeat or ZTProtocolType.Message or ZTProtocolType.ExchangeKey:
                Logger.LogError("WebSocket frame of type {0} dropped: {1} bytes are too few for it", (int)type, data.Length);
                break;
            default:
                NetworkHandlers.Invoke(OnClosed, sender!, ESocketError.ERROR_6, "无效的协议状态");
                break;
        }
    }

    public void Socket_OnClose(object? sender, WebSocketClosedEventArgs e)
    {
        // The code is the same for each close; only the reason text tells them apart.
        NetworkHandlers.Invoke(OnClosed, sender!, ESocketError.ERROR_1, e.Reason);
    }

    public void Socket_OnError(object? sender, WebSocketErrorEventArgs e)
    {
        // The close event that follows every error reaches the scripts; the error itself is only logged.
        Logger.LogError("WebSocket error: {0}", e.Message);
    }

    /// <summary>Delivers one plain body to the packet handler; dropped when none is set or the body is too short.</summary>
    public void ReceivePkgHandle(byte[] data)
    {
        var handler = TcpReceivePkgLuaHandle;
        if (handler is null || !GameFrame.TryReadBody(data, out var systemId, out var messageId, out var payload))
        {
            return;
        }

        try
        {
            // A handler that throws costs only this message; the exception is logged and does not
            // reach the client's event.
            handler(systemId, messageId, payload);
        }
        catch (Exception e)
        {
            NetworkHandlers.LogError(e);
        }
    }

    private void ExchangeKey(byte[] serverKeyOnWire)
    {
        // Agree finishes before any field changes, so a failure leaves the previous set of keys
        // whole.
        var keys = GameFrame.Agree(serverKeyOnWire);
        DHServerPublic = keys.ServerPublic;
        DHClientPublic = keys.ClientPublic;
        DHClientPrivate = keys.ClientPrivate;
        DHSecret = keys.Secret;
        SendMessage(GameFrame.BuildKeyReply(head, keys.ClientPublic));
    }
}
