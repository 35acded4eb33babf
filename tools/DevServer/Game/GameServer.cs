/*
 * Serves the game protocol over loopback TCP by tying the listeners, one cancellation token and a
 * shared SessionListener together. Start opens the listeners and begins an accept loop for each;
 * every accepted socket gets its own TcpGameSession. Stop cancels the token, which reaches loops
 * and sessions alike, then waits for them. Call Start once per instance, since it begins a loop
 * for every listener collected so far.
 */
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;

namespace DevServer.Game;

/// <summary>
/// The game server over TCP on loopback (IPv4, and IPv6 on the same port where the machine has it).
/// <see cref="Start"/> with port 0 picks a free port and returns it.
/// </summary>
public sealed class GameServer : IDisposable
{
    [SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "The log writer is the caller's; the server only writes to it.")]
    private readonly TextWriter? log;
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpListener> listeners = new();
    private readonly List<Task> running = new();
    private readonly SessionListener sessions;

    public GameServer(TextWriter? log = null)
    {
        this.log = log;
        sessions = new SessionListener((socket, stopping) => new TcpGameSession(socket, log).RunAsync(stopping), log);
    }

    public int Port { get; private set; }

    /// <summary>Connections open right now.</summary>
    public int ActiveSessions => sessions.ActiveSessions;

    public int Start(int port = 0)
    {
        var v4 = new TcpListener(IPAddress.Loopback, port);
        v4.Start();
        // Read back because port 0 lets the system choose; the IPv6 listener below then binds this
        // same number.
        Port = ((IPEndPoint)v4.LocalEndpoint).Port;
        listeners.Add(v4);
        try
        {
            var v6 = new TcpListener(IPAddress.IPv6Loopback, Port);
            v6.Start();
            listeners.Add(v6);
        }
        catch (SocketException e)
        {
            log?.WriteLine($"game: no IPv6 loopback ({e.SocketErrorCode})");
        }

        foreach (var listener in listeners)
        {
            running.Add(sessions.AcceptAsync(listener, stop.Token));
        }

        return Port;
    }

    public void Stop()
    {
        if (stop.IsCancellationRequested)
        {
            return;
        }

        stop.Cancel();
        foreach (var listener in listeners)
        {
            listener.Stop();
        }

        // A loop's task ends only after its sessions have, so this waits for both, ten seconds at
        // most.
        Task.WaitAll(running.ToArray(), TimeSpan.FromSeconds(10));
    }

    public void Dispose()
    {
        Stop();
        stop.Dispose();
    }
}
