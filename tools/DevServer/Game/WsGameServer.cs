using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;

namespace DevServer.Game;

/// <summary>
/// The game server over WebSocket on IPv4 loopback. <see cref="Start"/> with port 0 picks a free port and returns it.
/// Any request path is accepted.
/// </summary>
public sealed class WsGameServer : IDisposable
{
    private const int MaxRequestHead = 8 * 1024;
    private const string AcceptGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    private readonly TextWriter? log;
    private readonly CancellationTokenSource stop = new();
    private TcpListener? listener;
    private readonly SessionListener sessions;
    private Task? accepting;

    public WsGameServer(TextWriter? log = null)
    {
        this.log = log;
        sessions = new SessionListener(RunSessionAsync, log);
    }

    public int Port { get; private set; }

    public int ActiveSessions => sessions.ActiveSessions;

    public int Start(int port = 0)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = sessions.AcceptAsync(listener, stop.Token);
        return Port;
    }

    private async Task RunSessionAsync(System.Net.Sockets.Socket socket, CancellationToken stopping)
    {
        var stream = new NetworkStream(socket, ownsSocket: true);
        using var registration = stopping.Register(() => socket.Dispose());
        try
        {
            if (await HandshakeAsync(stream))
            {
                var webSocket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true });
                await new WsGameSession(webSocket, stream, log).RunAsync(stopping);
            }
        }
        finally
        {
            await stream.DisposeAsync();
        }
    }

    /// <summary>Reads the upgrade request and answers it; false (after a 400 answer) for anything else.</summary>
    private static async Task<bool> HandshakeAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < MaxRequestHead)
        {
            if (await stream.ReadAsync(one) == 0)
            {
                return false;
            }

            head.Add(one[0]);
            if (head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n')
            {
                break;
            }
        }

        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var key = lines.Skip(1)
            .Select(line => line.Split(':', 2))
            .Where(parts => parts.Length == 2 && parts[0].Trim().Equals("Sec-WebSocket-Key", StringComparison.OrdinalIgnoreCase))
            .Select(parts => parts[1].Trim())
            .FirstOrDefault();
        if (!lines[0].StartsWith("GET ", StringComparison.Ordinal) || string.IsNullOrEmpty(key))
        {
            await stream.WriteAsync("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray());
            return false;
        }

        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + AcceptGuid)));
        var answer = "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
                     $"Sec-WebSocket-Accept: {accept}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
        return true;
    }

    public void Stop()
    {
        if (stop.IsCancellationRequested)
        {
            return;
        }

        stop.Cancel();
        listener?.Stop();
        accepting?.Wait(TimeSpan.FromSeconds(10));
    }

    public void Dispose()
    {
        Stop();
        stop.Dispose();
    }
}
