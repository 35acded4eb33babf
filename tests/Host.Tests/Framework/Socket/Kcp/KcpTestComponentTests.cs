/*
 * Runs a KcpTest component frame by frame against a live echo server and checks its log, its send
 * queue and its closing. The constructor starts the server and OnDispose stops it, so the test can
 * take the server's port and set it on the component before the first engine step, after which
 * Network is read.
 */
using DevServer.Kcp;
using Engine.Core;
using Engine.Platform;
using Host.Framework.Socket.@enum;
using Host.Framework.Socket.Network.KcpNetwork;

namespace Host.Tests.Framework.Socket.Kcp;

[Collection(EngineStateCollection.Name)]
public sealed class KcpTestComponentTests : EngineTest
{
    private readonly KcpEchoServer server = new();

    public KcpTestComponentTests() => server.Start();

    protected override void OnDispose() => server.Dispose();

    // The component sends and reads on its frame callbacks, while the echo takes real time.
    private static void StepUntil(Func<bool> done) => Frames.WaitUntil(done, 1.0 / 60.0);

    /// <summary>
    /// Counts over the whole log, so the total carries on from one key press to the next: the
    /// second press waits for 2.
    /// </summary>
    private int Echoes => Log.Infos.Count(line => line.StartsWith("msg =", StringComparison.Ordinal));

    [Fact]
    public void EachPressOfSpaceSendsOneGreetingWhoseEchoIsLoggedAndQuittingCloses()
    {
        var test = new GameObject("kcp").AddComponent<KcpTest>();
        Assert.Equal(("127.0.0.1", 9981), (test.developerHost, test.developerPort));
        test.developerPort = server.Port;
        EngineLoop.Step();
        var network = test.Network!;

        // Held over several frames, the key sends once.
        Input.SetKey(KeyCode.Space, true);
        EngineLoop.StepFrames(5);
        Input.SetKey(KeyCode.Space, false);
        // An empty send queue is awaited too, so the first greeting is fully acknowledged before
        // the next press.
        StepUntil(() => Echoes == 1 && network.m_kcp.WaitSnd() == 0);
        Assert.Equal(1, server.Echoed);

        Input.SetKey(KeyCode.Space, true);
        StepUntil(() => Echoes == 2 && network.m_kcp.WaitSnd() == 0);
        Assert.Equal(2, server.Echoed);

        var greeting = "hello kcp:" + Environment.ProcessId;
        var lines = Log.Infos.ToList();
        // IndexOf finds the first greeting's block, and its four lines must follow one another
        // without a gap.
        var first = lines.IndexOf("len =" + greeting.Length);
        Assert.Equal(["len =" + greeting.Length, "_systemId =1", "_msgId =2", "msg =" + greeting], lines.Skip(first).Take(4));

        Application.Quit();
        EngineLoop.Step();
        Assert.Contains("closed", Log.Infos);
        Assert.Equal(SOCKSTAT.CLOSED, network.Status);
        Assert.False(network.HasReceiveThread);
    }
}
