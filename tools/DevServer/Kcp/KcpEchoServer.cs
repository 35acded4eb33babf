using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using DevServer.Game;

namespace DevServer.Kcp;

/// <summary>
/// A KCP peer over TCP on the IPv4 loopback that sends every message it receives straight back.
/// <see cref="Start"/> with port 0 picks a free port and returns it.
/// </summary>
public sealed class KcpEchoServer : IDisposable
{
    [SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "The log writer is the caller's; the server only writes to it.")]
    private readonly TextWriter? log;
    private readonly CancellationTokenSource stop = new();
    private readonly SessionListener sessions;
    private TcpListener? listener;
    private Task? running;
    private long echoed;

    public KcpEchoServer(TextWriter? log = null)
    {
        this.log = log;
        sessions = new SessionListener(
            (socket, stopping) => new KcpEchoSession(socket, () => Interlocked.Increment(ref echoed), log).RunAsync(stopping),
            log);
    }

    public int Port { get; private set; }

    /// <summary>Messages sent back so far, over all connections.</summary>
    public long Echoed => Interlocked.Read(ref echoed);

    /// <summary>Connections open right now.</summary>
    public int ActiveSessions => sessions.ActiveSessions;

    public int Start(int port = 0)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        running = sessions.AcceptAsync(listener, stop.Token);
        return Port;
    }

    public void Stop()
    {
        if (stop.IsCancellationRequested)
        {
            return;
        }

        stop.Cancel();
        listener?.Dispose();
        if (running is not null && !running.Wait(TimeSpan.FromSeconds(10)))
        {
            log?.WriteLine("kcp: sessions did not end within 10 s");
        }
    }

    public void Dispose()
    {
        Stop();
        stop.Dispose();
    }
}
