/*
 * Checks a fixed-size memory buffer whose reader, writer and raw array all work on the same bytes.
 * The constructor takes the size and then the write and read flags, which decide what the
 * accessors allow. Reader and writer move one common position, whereas CopyFrom, CopyTo and
 * ToArray take explicit offsets and leave it alone. After Dispose the size reads zero and further
 * access throws.
 */
using Host.Common;

namespace Host.Tests.Common;

public class StreamBufferTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void ASizeThatIsNotPositiveIsRefused(int size)
    {
        var e = Assert.Throws<ArgumentException>(() => new StreamBuffer(size, true, true));
        // ArgumentException adds the parameter name to its Message when given one, so this
        // equality also requires that none is passed.
        Assert.Equal("expectedSize must > 0!", e.Message);
    }

    [Fact]
    public void WriterAndReaderShareOneLittleEndianStreamOverTheFixedArray()
    {
        var buffer = new StreamBuffer(32, true, true);
        buffer.binaryWriter.Write(0x01020304);
        buffer.binaryWriter.Write("hé");
        buffer.binaryWriter.Write(true);

        // The integer is stored lowest byte first. The string follows with its length in UTF-8
        // bytes, 3 because é takes two, and then the flag: 4 + 4 + 1 = 9 bytes.
        Assert.Equal(new byte[] { 4, 3, 2, 1, 3, (byte)'h', 0xC3, 0xA9, 1 }, buffer.GetBuffer()[..9]);
        Assert.Equal(9, buffer.Position());

        // Reader and writer share the position, so without this the reader would start after the
        // last written byte.
        buffer.SetPosition(0);
        Assert.Equal(0x01020304, buffer.binaryReader.ReadInt32());
        Assert.Equal("hé", buffer.binaryReader.ReadString());
        Assert.True(buffer.binaryReader.ReadBoolean());
    }

    [Fact]
    public void AWritePastTheEndFailsAndKeepsWhatFitted()
    {
        var buffer = new StreamBuffer(6, true, false);
        buffer.binaryWriter.Write(7);

        // The first integer fills four of the six bytes. The second needs four and finds two, and
        // as the array cannot grow the write is refused.
        Assert.Throws<NotSupportedException>(() => buffer.binaryWriter.Write(8));
        Assert.Equal(7, BitConverter.ToInt32(buffer.GetBuffer(), 0));
        Assert.Equal(6, buffer.size);
    }

    /// <summary>
    /// Each row holds the write flag, the read flag, the expected message and the access to try.
    /// With neither flag, even the raw stream and the reset are refused.
    /// </summary>
    public static TheoryData<bool, bool, string, Func<StreamBuffer, object>> Refusals => new()
    {
        { true, false, "The stream buffer can not read!", b => b.binaryReader },
        { false, true, "The stream buffer can not write!", b => b.binaryWriter },
        { false, false, "The stream buffer can not read and can not write!", b => b.memStream },
        { false, false, "The stream buffer can not read and can not write!", b => { b.ResetStream(); return b; } },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AccessThatTheFlagsForbidIsRefused(bool canWrite, bool canRead, string message, Func<StreamBuffer, object> use)
    {
        // Built outside the assertion, because the constructor accepts any combination of flags
        // and only the later access may throw.
        var buffer = new StreamBuffer(8, canWrite, canRead);
        var e = Assert.Throws<InvalidOperationException>(() => use(buffer));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void CopiesLeaveTheStreamPositionAloneAndBadRangesCopyNothing()
    {
        var buffer = new StreamBuffer(8, true, true);
        buffer.binaryWriter.Write((short)1);
        // Takes two bytes from source index 1, which are 8 and 7, and puts them at buffer index 4.
        // The position stays at 2, where the short left it.
        buffer.CopyFrom([9, 8, 7], 1, 4, 2);

        Assert.Equal(2, buffer.Position());
        Assert.Equal(new byte[] { 1, 0, 0, 0, 8, 7, 0, 0 }, buffer.GetBuffer());

        var target = new byte[3];
        buffer.CopyTo(target, 4, 1, 2);
        Assert.Equal(new byte[] { 0, 8, 7 }, target);

        // Both ranges end one past the buffer, 6 + 3 and 7 + 2 against a size of 8. The range must
        // be rejected before the first byte is copied.
        Assert.ThrowsAny<ArgumentException>(() => buffer.CopyFrom([1, 2, 3], 0, 6, 3));
        Assert.ThrowsAny<ArgumentException>(() => buffer.CopyTo(target, 7, 0, 2));
        Assert.Equal(new byte[] { 1, 0, 0, 0, 8, 7, 0, 0 }, buffer.GetBuffer());
    }

    [Fact]
    public void ToArrayCopiesTheWholeBufferOrARangeWhateverThePosition()
    {
        var buffer = new StreamBuffer(64, true, true);
        buffer.binaryWriter.Write(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 });

        // Ten bytes were written, but the copy has the full 64: the length comes from the buffer,
        // not from the position.
        var whole = buffer.ToArray();
        var part = buffer.ToArray(2, 3);

        Assert.Equal(64, whole.Length);
        Assert.Equal(buffer.GetBuffer(), whole);
        Assert.NotSame(buffer.GetBuffer(), whole);
        Assert.Equal(new byte[] { 3, 4, 5 }, part);
    }

    [Fact]
    public void ADisposedBufferHasSizeZeroAndRefusesUse()
    {
        var buffer = new StreamBuffer(8, true, true);
        // Fetched before Dispose to show that a writer already in a caller's hands stops working
        // too.
        var writer = buffer.binaryWriter;
        buffer.Dispose();

        Assert.Equal(0, buffer.size);
        Assert.Throws<ObjectDisposedException>(() => writer.Write(1));
        Assert.Throws<ObjectDisposedException>(() => buffer.GetBuffer());
        Assert.Throws<ObjectDisposedException>(() => buffer.memStream);
    }
}
