namespace Host.Framework.Socket.Network.KcpNetwork;

/// <summary>A message read from the KCP transport; <see cref="bytes"/> is a pooled array of exactly <see cref="lengh"/> bytes.</summary>
public sealed class KcpMessage
{
    public readonly int lengh;
    public readonly int systemId;
    public readonly int msgId;
    public readonly byte[] bytes;

    public KcpMessage(int lengh, int systemId, int msgId, byte[] bytes)
    {
        this.lengh = lengh;
        this.systemId = systemId;
        this.msgId = msgId;
        this.bytes = bytes;
    }
}
