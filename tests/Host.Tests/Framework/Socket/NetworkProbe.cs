using Host.Common;
using Host.Framework.Socket.Network;

namespace Host.Tests.Framework.Socket;

/// <summary>A recorder on a TCP connection that can also feed bytes to its parser.</summary>
internal sealed class NetworkProbe : HandlerRecorder
{
    public NetworkProbe(TcpNetwork network)
    {
        Network = network;
        network.OnConnect = Event("connect");
        network.OnClosed = Event("closed");
        network.OnKeyExchanged = Event("key");
        network.OnHeartBeat = Event("heartbeat");
        network.TcpReceivePkgLuaHandle = Packet;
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
}
