using System.Buffers.Binary;
using Engine.Net.Kcp;

namespace Engine.Tests.Net.Kcp;

/// <summary>
/// Two engines joined by a simulated link on a virtual clock: packets may be lost, duplicated or delayed by a random
/// number of milliseconds (which reorders them), and a rule may drop chosen packets. Every packet sent is recorded.
/// </summary>
internal sealed class KcpLink
{
    public const uint Conv = 7;

    private readonly Random random;
    private readonly List<(uint At, bool ToB, byte[] Bytes)> inFlight = new();

    public KcpLink(uint start = 0, int seed = 1, Action<KCP>? configure = null)
    {
        Now = start;
        random = new Random(seed);
        A = new KCP(Conv, "a");
        B = new KCP(Conv, "b");
        foreach (var engine in new[] { A, B })
        {
            // The transport's own settings unless a test asks for others.
            engine.NoDelay(1, 10, 3, 1);
            engine.WndSize(64, 128);
            configure?.Invoke(engine);
        }

        A.SetOutput((data, size, _) => Carry(true, data, size));
        B.SetOutput((data, size, _) => Carry(false, data, size));
    }

    public KCP A { get; }

    public KCP B { get; }

    public uint Now { get; private set; }

    public double Loss { get; set; }

    public double Duplicate { get; set; }

    public int MaxDelay { get; set; }

    /// <summary>Drops the packets for which it answers true (sent by A when the flag is set).</summary>
    public Func<bool, byte[], bool>? Drop { get; set; }

    /// <summary>Every packet sent: when, by A or B, and its bytes.</summary>
    public List<(uint At, bool FromA, byte[] Bytes)> Sent { get; } = new();

    /// <summary>What Input answered for each packet delivered; a well-formed link only ever gets 0.</summary>
    public List<int> InputResults { get; } = new();

    /// <summary>Advances the clock one millisecond at a time: due packets arrive, then both engines update.</summary>
    public void Step(int milliseconds = 1)
    {
        for (var i = 0; i < milliseconds; i++)
        {
            Now++;
            for (var p = 0; p < inFlight.Count; p++)
            {
                var packet = inFlight[p];
                if ((int)(Now - packet.At) < 0)
                {
                    continue;
                }

                inFlight.RemoveAt(p--);
                var to = packet.ToB ? B : A;
                InputResults.Add(to.Input(packet.Bytes, 0, packet.Bytes.Length));
            }

            A.Update(Now);
            B.Update(Now);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds, calling <paramref name="eachStep"/> after every millisecond.</summary>
    public void RunUntil(Func<bool> done, int limitMilliseconds, Action? eachStep = null)
    {
        for (var elapsed = 0; !done(); elapsed++)
        {
            Assert.True(elapsed < limitMilliseconds, $"not done after {limitMilliseconds} virtual ms");
            Step();
            eachStep?.Invoke();
        }
    }

    /// <summary>The times at which A sent a segment of <paramref name="cmd"/> with sequence number <paramref name="sn"/>.</summary>
    public List<uint> TimesSentByA(int cmd, uint sn) =>
        Sent.Where(p => p.FromA).SelectMany(p => Segments(p.Bytes).Where(s => s.Cmd == cmd && s.Sn == sn).Select(_ => p.At)).ToList();

    public static IEnumerable<(int Cmd, uint Sn, int Frg, int Length)> Segments(byte[] packet)
    {
        var list = new List<(int, uint, int, int)>();
        for (var pos = 0; pos + KCP.IKCP_OVERHEAD <= packet.Length;)
        {
            var len = (int)BinaryPrimitives.ReadUInt32LittleEndian(packet.AsSpan(pos + 20));
            list.Add((packet[pos + 4], BinaryPrimitives.ReadUInt32LittleEndian(packet.AsSpan(pos + 12)), packet[pos + 5], len));
            pos += KCP.IKCP_OVERHEAD + len;
        }

        return list;
    }

    /// <summary>Every whole message the engine holds now.</summary>
    public static List<byte[]> Drain(KCP engine)
    {
        var messages = new List<byte[]>();
        var buffer = new byte[400_000];
        int length;
        while ((length = engine.Recv(buffer, 0, buffer.Length)) >= 0)
        {
            messages.Add(buffer.AsSpan(0, length).ToArray());
        }

        return messages;
    }

    private void Carry(bool fromA, byte[] data, int size)
    {
        var bytes = data.AsSpan(0, size).ToArray();
        Sent.Add((Now, fromA, bytes));
        if (Drop?.Invoke(fromA, bytes) == true || random.NextDouble() < Loss)
        {
            return;
        }

        var copies = random.NextDouble() < Duplicate ? 2 : 1;
        for (var i = 0; i < copies; i++)
        {
            inFlight.Add((Now + 1 + (uint)random.Next(MaxDelay + 1), fromA, bytes));
        }
    }
}
