using System.Buffers.Binary;
using Engine.Net.Kcp;

namespace Host.Tests.Framework.Socket.Kcp;

/// <summary>Builds the transport's frames and the segment bytes a peer engine would put on the wire for them.</summary>
internal static class KcpFrames
{
    /// <summary>A frame as the transport sends it; <paramref name="total"/> overrides the length field.</summary>
    public static byte[] Frame(int systemId, int msgId, byte[] payload, int? total = null)
    {
        var frame = new byte[17 + payload.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(frame, 135246);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(5), 1212);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(9), total ?? frame.Length);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(13), (systemId << 16) | msgId);
        payload.CopyTo(frame, 17);
        return frame;
    }

    /// <summary>The bytes a conversation-0 peer sends for <paramref name="messages"/>, in the order it sends them.</summary>
    public static byte[] Wire(params byte[][] messages)
    {
        var peer = new KCP(0, null);
        peer.NoDelay(1, 10, 3, 1);
        peer.WndSize(128, 128);
        var wire = new List<byte>();
        peer.SetOutput((data, size, _) => wire.AddRange(data.AsSpan(0, size).ToArray()));
        foreach (var message in messages)
        {
            Assert.Equal(0, peer.Send(message, 0, message.Length));
        }

        peer.Update(0);
        return [.. wire];
    }

    /// <summary>As many one-byte pushes of conversation 0 as the receive window holds, none of them ending a message.</summary>
    public static byte[] EndlessFragments() =>
        [.. Enumerable.Range(0, 128).SelectMany(sn => KcpSegments.Segment(0, KCP.IKCP_CMD_PUSH, (uint)sn, [(byte)sn], frg: 3))];
}
