using System.Net.Sockets;
using System.Text;
using Host.Framework.Socket;

namespace Host.Tests.Framework.Socket;

public class AddressAndWriterTests
{
    [Theory]
    [InlineData("game.example", "game.example", AddressFamily.InterNetwork)]
    [InlineData("game.example&&ipv6", "game.example", AddressFamily.InterNetworkV6)]
    [InlineData("game.example&&IPV6", "game.example&&IPV6", AddressFamily.InterNetwork)]
    [InlineData("game.example&&ipv4", "game.example", AddressFamily.InterNetwork)] // the tag is dropped
    [InlineData("127.0.0.1", "127.0.0.1", AddressFamily.InterNetwork)]
    [InlineData("::1", "::1", AddressFamily.InterNetworkV6)] // a literal names its own family
    [InlineData("", "", AddressFamily.InterNetwork)]
    public void HostTextChoosesHostAndFamily(string host, string expectedHost, AddressFamily expectedFamily)
    {
        IPv6SupportMidleware.getIPType(host, "8080", out var newHost, out var family);

        Assert.Equal(expectedHost, newHost);
        Assert.Equal(expectedFamily, family);
        Assert.Equal(host + "&&ipv4", IPv6SupportMidleware.GetIPv6(host, "1"));
    }

    public static TheoryData<Action<BinaryWriter>, string> Writes => new()
    {
        { w => w.WriteUInt(135246), "4e100200" },
        { w => w.WriteByte(3), "03" },
        { w => w.WriteBool(true), "01" },
        { w => w.WriteSbyte(-2), "fe" },
        { w => w.WriteShort(-2), "feff" },
        { w => w.WriteUShort(0x1234), "3412" },
        { w => w.WriteInt(-1), "ffffffff" },
        { w => w.WriteLong(1), "0100000000000000" },
        { w => w.WriteULong(ulong.MaxValue), "ffffffffffffffff" },
        { w => w.WriteFloat(1f), "0000803f" },
        { w => w.WriteDouble(-2.0), "00000000000000c0" },
        { w => w.WriteDecimal(-1.5m), "0f000000000000000000000000000180" },
        { w => w.WriteChar('é'), "c3a9" },
        { w => w.WriteChars(['a', '中']), "61e4b8ad" },
        { w => w.WriteChars(['a', 'b', 'c'], 1, 2), "6263" },
        { w => w.WriteBuffer([1, 2]), "0102" },
        { w => w.WriteBuffer([1, 2, 3], 2, 1), "03" },
        { w => w.WriteString("hi"), "026869" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void EachWriterWritesItsTypeLittleEndian(Action<BinaryWriter> write, string expectedHex)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream, Encoding.UTF8);

        write(writer);
        writer.Flush();

        Assert.Equal(expectedHex, Convert.ToHexStringLower(stream.ToArray()));
    }

    [Fact]
    public void StringLengthIsASevenBitVarint()
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream, Encoding.UTF8);

        writer.WriteString(new string('x', 200));
        writer.Flush();

        Assert.Equal("c801", Convert.ToHexStringLower(stream.ToArray()[..2]));
        Assert.Equal(202, stream.Length);
    }

    [Fact]
    public void WritingPastAFixedBufferOrWithoutAWriterFails()
    {
        using var writer = new BinaryWriter(new MemoryStream(new byte[2]), Encoding.UTF8);
        BinaryWriter? none = null;

        Assert.Throws<NotSupportedException>(() => writer.WriteInt(1));
        Assert.Throws<ArgumentNullException>(() => none!.WriteByte(1));
    }
}
