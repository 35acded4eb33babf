using System.Buffers.Binary;
using Engine.Crypto;

namespace DevServer.Game;

/// <summary>
/// Frames as the game server writes them: a little-endian 32-bit head, a type byte (0 key exchange, 1 message,
/// 3 heartbeat) and the type's part. A message body is a zero byte, the id word (system id in the high 16 bits),
/// a reserved word and the payload; over TCP it travels XXTEA-encrypted.
/// </summary>
public static class WireFrames
{
    public const byte ExchangeKey = 0;
    public const byte Message = 1;
    public const byte HeartBeat = 3;

    public static byte[] MessageFrame(uint head, int systemId, int messageId, ReadOnlySpan<byte> payload, byte[]? key) =>
        MessageFrameWithBody(head, key is null ? PlainBody(systemId, messageId, payload) : Xxtea.Encrypt(PlainBody(systemId, messageId, payload), key));

    public static byte[] MessageFrameWithBody(uint head, ReadOnlySpan<byte> body) => Frame(head, Message, Le((uint)body.Length), body);

    public static byte[] PlainBody(int systemId, int messageId, ReadOnlySpan<byte> payload)
    {
        var body = new byte[9 + payload.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(1), (uint)((systemId << 16) | (messageId & 0xFFFF)));
        payload.CopyTo(body.AsSpan(9));
        return body;
    }

    public static byte[] HeartBeatFrame(uint head, uint value) => Frame(head, HeartBeat, Le(value));

    public static byte[] ExchangeKeyFrame(uint head, ReadOnlySpan<byte> publicOnWire) => Frame(head, ExchangeKey, publicOnWire);

    public static byte[] Frame(uint head, byte type, ReadOnlySpan<byte> part = default, ReadOnlySpan<byte> more = default)
    {
        var frame = new byte[5 + part.Length + more.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(frame, head);
        frame[4] = type;
        part.CopyTo(frame.AsSpan(5));
        more.CopyTo(frame.AsSpan(5 + part.Length));
        return frame;
    }

    public static byte[] Le(uint value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        return bytes;
    }
}
