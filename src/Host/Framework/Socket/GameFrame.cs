using System.Buffers.Binary;
using Engine.Crypto;
using Host.Common;
using Host.Framework.Socket.Network;

namespace Host.Framework.Socket;

/// <summary>
/// Builds and reads the game-server frames: a little-endian 32-bit head, a type byte, and the type's part.
/// </summary>
internal static class GameFrame
{
    public const byte ExchangeKey = 0;
    public const byte Message = 1;
    public const byte HeartBeat = 3;

    public const int HeadLength = 5;
    public const int MessageHeaderLength = 9;
    public const int HeartBeatFromServerLength = 9;
    public const int ExchangeKeyLength = HeadLength + DHExchange.DH_KEY_LENGTH;

    /// <summary>Bytes before the payload in a plain body: a zero byte, the id word, a reserved word.</summary>
    public const int BodyHeaderLength = 9;

    /// <summary>
    /// A message frame: head, type 1, body length and the body, encrypted under <paramref name="key"/> unless it is null.
    /// Throws when the frame would not fit <paramref name="maxBytesOnceSent"/>; nothing is built then.
    /// </summary>
    public static byte[] BuildMessage(uint head, int systemId, int protoId, byte[]? payload, byte[]? key, int maxBytesOnceSent)
    {
        var payloadLength = payload?.Length ?? 0;
        long plainLength = BodyHeaderLength + (long)payloadLength;
        var bodyLength = key is null ? plainLength : ((plainLength + 3) / 4 + 1) * 4;
        var frameLength = MessageHeaderLength + bodyLength;
        var stream = StreamBufferPool.GetStream(maxBytesOnceSent, true, false);
        try
        {
            if (frameLength > stream.size)
            {
                throw new ArgumentException(
                    $"message frame of {frameLength} bytes does not fit the send buffer of {stream.size} bytes");
            }

            var writer = stream.binaryWriter;
            writer.WriteUInt(head);
            writer.WriteByte(Message);
            writer.WriteUInt((uint)bodyLength);
            var buffer = stream.GetBuffer();
            var plain = buffer.AsSpan(MessageHeaderLength, (int)plainLength);
            plain[0] = 0;
            BinaryPrimitives.WriteUInt32LittleEndian(plain[1..], (uint)(protoId | (systemId << 16)));
            plain[5..9].Clear();
            payload?.CopyTo(plain[BodyHeaderLength..]);
            if (key is not null)
            {
                Xxtea.Encrypt(plain, buffer.AsSpan(MessageHeaderLength), key);
            }

            return buffer.AsSpan(0, (int)frameLength).ToArray();
        }
        finally
        {
            StreamBufferPool.RecycleStream(stream);
        }
    }

    public static byte[] BuildHeartBeat(uint head)
    {
        var frame = new byte[HeadLength];
        BinaryPrimitives.WriteUInt32LittleEndian(frame, head);
        frame[4] = HeartBeat;
        return frame;
    }

    /// <summary>The client's answer to a key exchange: its public key, least significant byte first.</summary>
    public static byte[] BuildKeyReply(uint head, byte[] clientPublic)
    {
        var stream = StreamBufferPool.GetStream(ExchangeKeyLength, true, false);
        try
        {
            var writer = stream.binaryWriter;
            writer.WriteUInt(head);
            writer.WriteByte(ExchangeKey);
            writer.WriteBuffer(clientPublic, 0, DHExchange.DH_KEY_LENGTH);
            return stream.GetBuffer().AsSpan(0, ExchangeKeyLength).ToArray();
        }
        finally
        {
            StreamBufferPool.RecycleStream(stream);
        }
    }

    /// <summary>
    /// Answers the server's public key (most significant byte first on the wire) with a fresh key pair.
    /// The agreed key comes back most significant byte first, as the message bodies use it.
    /// </summary>
    public static KeySet Agree(ReadOnlySpan<byte> serverKeyOnWire)
    {
        var serverPublic = serverKeyOnWire[..DHExchange.DH_KEY_LENGTH].ToArray();
        Array.Reverse(serverPublic);
        var clientPublic = new byte[DHExchange.DH_KEY_LENGTH];
        var clientPrivate = new byte[DHExchange.DH_KEY_LENGTH];
        DHExchange.generate_key_pair(clientPublic, clientPrivate);
        var secret = DHExchange.generate_key_secret(clientPrivate, serverPublic)!;
        Array.Reverse(secret);
        return new KeySet(serverPublic, clientPublic, clientPrivate, secret);
    }

    /// <summary>Decrypts a body in place where it can (whole words); false when its length word does not fit.</summary>
    public static bool TryDecrypt(Span<byte> body, byte[] key, out ReceivedMessage message)
    {
        if ((body.Length & 3) != 0)
        {
            var plain = Xxtea.Decrypt(body, key);
            message = plain is null ? default : ReceivedMessage.FromPlain(plain);
            return plain is not null;
        }

        var length = Xxtea.DecryptInPlace(body, key);
        message = length < 0 ? default : ReceivedMessage.FromPlain(body[..length]);
        return length >= 0;
    }

    /// <summary>Splits a plain body; false (with an error logged) when it is too short to hold the id header.</summary>
    public static bool TryReadBody(byte[] body, out int systemId, out int messageId, out byte[] payload)
    {
        if (body.Length < BodyHeaderLength)
        {
            Logger.LogError("Dropped a message body of {0} bytes: too short for its header", body.Length);
            systemId = messageId = 0;
            payload = [];
            return false;
        }

        var word = BinaryPrimitives.ReadUInt32LittleEndian(body.AsSpan(1));
        systemId = (int)(word >> 16);
        messageId = (int)(word & 0xFFFF);
        payload = body.AsSpan(BodyHeaderLength).ToArray();
        return true;
    }

    public readonly record struct KeySet(byte[] ServerPublic, byte[] ClientPublic, byte[] ClientPrivate, byte[] Secret);
}
