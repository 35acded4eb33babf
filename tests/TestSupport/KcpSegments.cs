using System.Buffers.Binary;
using Engine.Net.Kcp;

namespace TestSupport;

/// <summary>KCP segments written out byte by byte from the wire layout, for input that no engine would send.</summary>
public static class KcpSegments
{
    /// <summary>One segment: conv, cmd, frg, wnd 32, ts 0, sn, una 0, the data's length, then the data.</summary>
    public static byte[] Segment(uint conv, int cmd, uint sn, byte[] data, int frg = 0)
    {
        var bytes = new byte[KCP.IKCP_OVERHEAD + data.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, conv);
        bytes[4] = (byte)cmd;
        bytes[5] = (byte)frg;
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(6), 32);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), sn);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(20), (uint)data.Length);
        data.CopyTo(bytes, KCP.IKCP_OVERHEAD);
        return bytes;
    }
}
