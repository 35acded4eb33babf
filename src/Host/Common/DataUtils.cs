using System.Buffers.Binary;
using System.Text;

namespace Host.Common;

/// <summary>Byte and text conversions, a query-string splitter and byte-order swaps, offered to the scripts.</summary>
public static class DataUtils
{
    public static void CopyBytes(byte[] copyTo, int offsetTo, byte[] copyFrom, int offsetFrom, int count) =>
        Array.Copy(copyFrom, offsetFrom, copyTo, offsetTo, count);

    public static byte[] StringToBytes(string str) => Encoding.Default.GetBytes(str);

    public static byte[] StringToUTFBytes(string str) => Encoding.UTF8.GetBytes(str);

    public static string BytesToString(byte[] bytes) => Encoding.Default.GetString(bytes).Trim();

    /// <summary>Splits "a=1&amp;b=2" into a map; the first occurrence of a key wins and nothing is decoded.</summary>
    public static Dictionary<string, string>? HttpGetInfo(string? info)
    {
        if (string.IsNullOrEmpty(info))
            return null;
        var map = new Dictionary<string, string>();
        foreach (var piece in info.Split('&'))
        {
            var fields = piece.Split('=');
            if (fields.Length >= 2)
                map.TryAdd(fields[0], fields[1]);
        }
        return map;
    }

    public static ushort SwapUInt16(ushort value) => BinaryPrimitives.ReverseEndianness(value);

    public static short SwapInt16(short value) => BinaryPrimitives.ReverseEndianness(value);

    public static int SwapInt32(int value) => BinaryPrimitives.ReverseEndianness(value);

    public static uint SwapUInt32(uint value) => BinaryPrimitives.ReverseEndianness(value);

    public static long SwapInt64(long value) => BinaryPrimitives.ReverseEndianness(value);

    public static ulong SwapUInt64(ulong value) => BinaryPrimitives.ReverseEndianness(value);
}
