namespace Host.Framework.Socket;

/// <summary>One named write per value type, for callers (scripts) that cannot pick between overloads.</summary>
public static class BinaryWriterExtentions
{
    public static void WriteBool(this BinaryWriter writer, bool value) => Writer(writer).Write(value);

    public static void WriteByte(this BinaryWriter writer, byte value) => Writer(writer).Write(value);

    public static void WriteSbyte(this BinaryWriter writer, sbyte value) => Writer(writer).Write(value);

    public static void WriteShort(this BinaryWriter writer, short value) => Writer(writer).Write(value);

    public static void WriteUShort(this BinaryWriter writer, ushort value) => Writer(writer).Write(value);

    public static void WriteInt(this BinaryWriter writer, int value) => Writer(writer).Write(value);

    public static void WriteUInt(this BinaryWriter writer, uint value) => Writer(writer).Write(value);

    public static void WriteLong(this BinaryWriter writer, long value) => Writer(writer).Write(value);

    public static void WriteULong(this BinaryWriter writer, ulong value) => Writer(writer).Write(value);

    public static void WriteFloat(this BinaryWriter writer, float value) => Writer(writer).Write(value);

    public static void WriteDouble(this BinaryWriter writer, double value) => Writer(writer).Write(value);

    public static void WriteDecimal(this BinaryWriter writer, decimal value) => Writer(writer).Write(value);

    public static void WriteChar(this BinaryWriter writer, char ch) => Writer(writer).Write(ch);

    public static void WriteChars(this BinaryWriter writer, char[] chars) => Writer(writer).Write(chars);

    public static void WriteChars(this BinaryWriter writer, char[] chars, int index, int count) =>
        Writer(writer).Write(chars, index, count);

    public static void WriteBuffer(this BinaryWriter writer, byte[] buffer) => Writer(writer).Write(buffer);

    public static void WriteBuffer(this BinaryWriter writer, byte[] buffer, int index, int count) =>
        Writer(writer).Write(buffer, index, count);

    public static void WriteString(this BinaryWriter writer, string value) => Writer(writer).Write(value);

    private static BinaryWriter Writer(BinaryWriter? writer) => writer ?? throw new ArgumentNullException(nameof(writer));
}
