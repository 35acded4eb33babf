using System.Reflection;
using System.Runtime.InteropServices;
using Host.Framework.Socket.Network.KcpNetwork;

namespace Host.Tests.Framework.Socket.Kcp;

/// <summary>
/// A connect whose socket cannot be made. The process's descriptor limit is lowered for a moment, so these tests
/// run alone.
/// </summary>
[Collection(MainThreadCollection.Name)]
public class KcpConnectStartTests
{
    private const int RLIMIT_NOFILE = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Max;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out RLimit limit);

    [DllImport("libc", SetLastError = true)]
    private static extern int setrlimit(int resource, ref RLimit limit);

    [Fact]
    public void ASocketThatCannotBeMadeIsReportedAndLeavesNoBufferBorrowed()
    {
        using var log = new LogCapture();
        var network = new KcpNetwork();
        var reports = new List<int>();
        network.OnException += reports.Add;
        network.SetHostPort("127.0.0.1", 9);

        Assert.Equal(0, getrlimit(RLIMIT_NOFILE, out var saved));
        int lowestFree;
        using (var probe = File.OpenHandle("/dev/null"))
        {
            lowestFree = (int)probe.DangerousGetHandle();
        }

        var lowered = saved with { Current = (ulong)lowestFree };
        Assert.Equal(0, setrlimit(RLIMIT_NOFILE, ref lowered));
        try
        {
            network.Connect();
        }
        finally
        {
            Assert.Equal(0, setrlimit(RLIMIT_NOFILE, ref saved));
        }

        network.UpdateNetwork();
        network.Close();

        Assert.Equal([-4], reports);
        Assert.Contains(log.Errors, e => e.StartsWith("链接不到服务器 ", StringComparison.Ordinal));
        Assert.Null(typeof(KcpNetwork).GetField("receiveStreamBuffer", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(network));
    }
}
