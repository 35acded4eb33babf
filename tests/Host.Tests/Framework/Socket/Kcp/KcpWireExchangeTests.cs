using Engine.Net.Kcp;
using Host.Framework.Socket.Network.KcpNetwork;

namespace Host.Tests.Framework.Socket.Kcp;

/// <summary>
/// The connection's engine against segments written out by hand from the wire layout (conv, cmd, frg, wnd, ts, sn,
/// una, len, data; little-endian), in both directions, so that it is never only checked against itself.
/// </summary>
public class KcpWireExchangeTests
{
    private readonly KCP engine = new KcpNetwork().m_kcp;
    private readonly List<string> output = new();
    private uint now = 1000;

    public KcpWireExchangeTests()
    {
        engine.SetOutput((data, size, _) => output.Add(Convert.ToHexString(data, 0, size)));
        engine.Update(now);
    }

    /// <summary>One segment as hex: the fields in wire order, then the data.</summary>
    private static string Seg(string cmd, string frg, string wnd, string ts, string sn, string una, string len, string data = "") =>
        "00000000" + cmd + frg + wnd + ts + sn + una + len + data;

    private void Input(params string[] segments)
    {
        var bytes = Convert.FromHexString(string.Concat(segments));
        Assert.Equal(0, engine.Input(bytes, 0, bytes.Length));
    }

    private List<string> Tick(int milliseconds = 10)
    {
        output.Clear();
        for (var i = 0; i < milliseconds; i++)
        {
            engine.Update(++now);
        }

        return output.ToList();
    }

    [Fact]
    public void AMessageOfTwoFragmentsGoesOutAsPushesAndHandWrittenAcknowledgementsClearIt()
    {
        var message = Enumerable.Range(0, 1400).Select(i => (byte)(i * 13)).ToArray();
        Assert.Equal(0, engine.Send(message, 0, message.Length));

        // ts 1010 = F2 03 00 00; frg 1 then 0; wnd 128 = 80 00; len 1376 = 60 05 and 24 = 18.
        Assert.Equal(
            [
                Seg("51", "01", "8000", "F2030000", "00000000", "00000000", "60050000", Convert.ToHexString(message, 0, 1376)),
                Seg("51", "00", "8000", "F2030000", "01000000", "00000000", "18000000", Convert.ToHexString(message, 1376, 24)),
            ],
            Tick());
        Assert.Equal(2, engine.WaitSnd());
        Assert.Empty(Tick(5));

        Input(
            Seg("52", "00", "8000", "F2030000", "00000000", "00000000", "00000000"),
            Seg("52", "00", "8000", "F2030000", "01000000", "02000000", "00000000"));

        Assert.Equal(0, engine.WaitSnd());
        Assert.Equal(5, engine.rx_srtt_);
        Assert.Empty(Tick(100));
    }

    [Fact]
    public void HandWrittenFragmentsMakeOneMessageAndAreAcknowledgedWithTheirTimestamps()
    {
        Input(
            Seg("51", "01", "8000", "88130000", "00000000", "00000000", "03000000", "616263"),
            Seg("51", "00", "8000", "89130000", "01000000", "00000000", "02000000", "6465"));
        var buffer = new byte[64];

        Assert.Equal(5, engine.Recv(buffer, 0, buffer.Length));
        Assert.Equal("abcde"u8.ToArray(), buffer[..5]);
        // Both acknowledgements in one packet: sn 0 with ts 5000, sn 1 with ts 5001, una 2, the window all free again.
        Assert.Equal(
            [
                Seg("52", "00", "8000", "88130000", "00000000", "02000000", "00000000")
                + Seg("52", "00", "8000", "89130000", "01000000", "02000000", "00000000"),
            ],
            Tick());
    }

    [Fact]
    public void AWindowQuestionIsAnsweredAndAClosedWindowIsAskedAboutAfterSevenSeconds()
    {
        Input(Seg("53", "00", "8000", "00000000", "00000000", "00000000", "00000000"));
        Assert.Equal([Seg("54", "00", "8000", "00000000", "00000000", "00000000", "00000000")], Tick());

        // The peer tells a window of 0: a message waits, and the engine asks 7000 ms after it first saw the window shut.
        Input(Seg("54", "00", "0000", "00000000", "00000000", "00000000", "00000000"));
        Assert.Equal(0, engine.Send([1, 2, 3], 0, 3));
        var shutAt = now + 10;
        var asked = new List<uint>();
        for (var i = 0; i < 800; i++)
        {
            foreach (var packet in Tick())
            {
                Assert.Equal(Seg("53", "00", "8000", "00000000", "00000000", "00000000", "00000000"), packet);
                asked.Add(now);
            }
        }

        Assert.Equal(shutAt + 7000, Assert.Single(asked));

        Input(Seg("54", "00", "8000", "00000000", "00000000", "00000000", "00000000"));
        var ts = Convert.ToHexString(BitConverter.GetBytes(now + 10));
        Assert.Equal([Seg("51", "00", "8000", ts, "00000000", "00000000", "03000000", "010203")], Tick());
    }
}
