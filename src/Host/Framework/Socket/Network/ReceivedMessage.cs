using System.Buffers.Binary;
using Host.Common;

namespace Host.Framework.Socket.Network;

/// <summary>
/// A received plain message body while it waits for delivery: the payload the packet handler receives, made once,
/// and beside it the body's first 9 bytes (a byte, the id word, the reserved word), so the body itself is rebuilt
/// only for a handler that asks for it. A body too short for those bytes is kept whole, as it arrived.
/// </summary>
internal readonly struct ReceivedMessage
{
    // The payload, or the whole body when it has no header.
    private readonly byte[] data;
    private readonly uint idWord;
    private readonly uint reserved;
    private readonly byte first;

    private ReceivedMessage(byte[] data, bool hasHeader, byte first, uint idWord, uint reserved)
    {
        this.data = data;
        HasHeader = hasHeader;
        this.first = first;
        this.idWord = idWord;
        this.reserved = reserved;
    }

    /// <summary>False for a body shorter than its header; only <see cref="ToBody"/> applies then.</summary>
    public bool HasHeader { get; }

    /// <summary>The plain body's length in bytes, as it arrived.</summary>
    public int BodyLength => HasHeader ? GameFrame.BodyHeaderLength + data.Length : data.Length;

    public int SystemId => (int)(idWord >> 16);

    public int MessageId => (int)(idWord & 0xFFFF);

    /// <summary>The payload, an array made for this message alone.</summary>
    public byte[] Payload => data;

    public static ReceivedMessage FromPlain(ReadOnlySpan<byte> plain)
    {
        if (plain.Length < GameFrame.BodyHeaderLength)
        {
            return new ReceivedMessage(plain.ToArray(), false, 0, 0, 0);
        }

        return new ReceivedMessage(
            plain[GameFrame.BodyHeaderLength..].ToArray(),
            true,
            plain[0],
            BinaryPrimitives.ReadUInt32LittleEndian(plain[1..]),
            BinaryPrimitives.ReadUInt32LittleEndian(plain[5..]));
    }

    /// <summary>The plain body byte for byte; a new array for a body with a header.</summary>
    public byte[] ToBody()
    {
        if (!HasHeader)
        {
            return data;
        }

        var body = new byte[BodyLength];
        body[0] = first;
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(1), idWord);
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(5), reserved);
        data.CopyTo(body, GameFrame.BodyHeaderLength);
        return body;
    }

    /// <summary>Gives the message's array back to the buffer store; for a message no handler will see.</summary>
    public void Recycle() => StreamBufferPool.RecycleBuffer(data);
}
