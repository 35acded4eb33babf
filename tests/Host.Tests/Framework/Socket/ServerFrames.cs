/*
 * Builds server-to-client frames byte by byte, so the client's parser is checked against the
 * layout and not against its own writer. Message, HeartBeat and ExchangeKey each prepare their
 * fields and hand them to Raw, which puts the little-endian head and the type byte in front.
 */
using System.Buffers.Binary;
using Engine.Crypto;

namespace Host.Tests.Framework.Socket;

/// <summary>Frames as a server writes them, built by hand from the wire layout.</summary>
internal static class ServerFrames
{
    public static byte[] Message(uint head, int system, int message, byte[] payload, byte[]? key)
    {
        // Byte 0 and bytes 5 to 8 stay zero; the id word sits at 1 to 4, so system 3 and message 7
        // give 07 00 03 00.
        var plain = new byte[9 + payload.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(plain.AsSpan(1), (uint)((system << 16) | message));
        payload.CopyTo(plain, 9);
        var body = key is null ? plain : Xxtea.Encrypt(plain, key);
        // The length word counts the body as sent, after any encryption.
        return Raw(head, 1, Le((uint)body.Length), body);
    }

    public static byte[] HeartBeat(uint head, uint value) => Raw(head, 3, Le(value));

    public static byte[] ExchangeKey(uint head, byte[] publicMostSignificantFirst) => Raw(head, 0, publicMostSignificantFirst);

    public static byte[] Raw(uint head, byte type, params byte[][] parts)
    {
        var frame = new List<byte>(Le(head)) { type };
        foreach (var part in parts)
        {
            frame.AddRange(part);
        }

        return frame.ToArray();
    }

    public static byte[] Le(uint value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        return bytes;
    }
}
