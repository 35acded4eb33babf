using System.Collections.Concurrent;
using Engine.Core;
using Host.Common;
using Host.Framework.Socket.Network;

namespace Host.Tests.Framework.Socket;

/// <summary>Records what a connection hands to the scripts, in delivery order, and feeds bytes to its parser.</summary>
internal sealed class NetworkProbe
{
    public readonly List<string> Delivered = new();
    public readonly List<(int System, int Message, byte[] Payload)> Packets = new();
    public readonly List<(string Handler, int Result, string Msg, object Sender)> Events = new();

    public NetworkProbe(TcpNetwork network)
    {
        Network = network;
        network.OnConnect = (s, r, m) => Event("connect", s, r, m);
        network.OnClosed = (s, r, m) => Event("closed", s, r, m);
        network.OnKeyExchanged = (s, r, m) => Event("key", s, r, m);
        network.OnHeartBeat = (s, r, m) => Event("heartbeat", s, r, m);
        network.TcpReceivePkgLuaHandle = (system, message, payload) =>
        {
            Packets.Add((system, message, payload));
            Delivered.Add($"packet {system} {message} {Convert.ToHexStringLower(payload)}");
        };
    }

    public TcpNetwork Network { get; }

    public StreamBuffer Buffer { get; private set; } = new(1024, false, true);

    public int Length;

    public void UseBuffer(int size)
    {
        Buffer = new StreamBuffer(size, false, true);
        Length = 0;
    }

    /// <summary>Appends a chunk as one socket read would, then parses.</summary>
    public void Feed(ReadOnlySpan<byte> chunk)
    {
        chunk.CopyTo(Buffer.GetBuffer().AsSpan(Length));
        Length += chunk.Length;
        Network.DoReceive(Buffer, ref Length);
    }

    /// <summary>Frames the connection has queued for sending, taken out of its queue.</summary>
    public List<byte[]> TakeSent()
    {
        var frames = new List<byte[]>();
        Network.mSendMsgQueue.MoveTo(frames);
        return frames;
    }

    private void Event(string handler, object sender, int result, string msg)
    {
        Events.Add((handler, result, msg, sender));
        Delivered.Add($"{handler} {result} {msg}");
    }
}

/// <summary>Collects engine log lines that contain a marker, from any thread.</summary>
internal sealed class MarkedLogCapture : IDisposable
{
    private readonly string marker;
    public readonly ConcurrentQueue<string> Lines = new();

    public MarkedLogCapture(string marker)
    {
        this.marker = marker;
        Debug.LogMessageReceived += OnLog;
    }

    public void Dispose() => Debug.LogMessageReceived -= OnLog;

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        if (condition.Contains(marker, StringComparison.Ordinal))
        {
            Lines.Enqueue(condition);
        }
    }
}
