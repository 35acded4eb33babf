/*
 * Plays the server side of a WebSocket connection on a free loopback port, so a test can decide
 * itself when to read, write or stall. AcceptAsync takes one TCP client, answers the HTTP upgrade
 * by hand and wraps the stream in a WebSocket. The accepted clients are kept until Dispose, which
 * closes them and then the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Host.Tests.Framework.Socket;

/// <summary>A WebSocket server end on the loopback that a test drives itself: it accepts one client at a time.</summary>
internal sealed partial class WebSocketPeer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> clients = new();

    public WebSocketPeer()
    {
        listener.Start();
        // The listener asked for port 0, so the real port is known only after Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public int Port { get; }

    /// <summary>Accepts the next client and answers its opening handshake.</summary>
    public async Task<WebSocket> AcceptAsync(CancellationToken cancel)
    {
        var client = await listener.AcceptTcpClientAsync(cancel);
        clients.Add(client);
        var stream = client.GetStream();
        var request = new StringBuilder();
        var one = new byte[1];
        // Reads single bytes up to the blank line, because a larger read could swallow the start
        // of the client's first WebSocket frame.
        while (!request.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            await stream.ReadExactlyAsync(one, cancel);
            request.Append((char)one[0]);
        }

        var key = KeyHeader().Match(request.ToString()).Groups[1].Value;
        // The handshake requires the SHA-1 of the client's key joined with this fixed GUID; a
        // client refuses the connection on any other value.
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: " + accept + "\r\n\r\n"), cancel);
        // A zero interval turns keep-alive off, so no frames go out that the test did not send.
        return WebSocket.CreateFromStream(stream, isServer: true, subProtocol: null, keepAliveInterval: TimeSpan.Zero);
    }

    public void Dispose()
    {
        foreach (var client in clients)
        {
            client.Dispose();
        }

        listener.Dispose();
    }

    [GeneratedRegex(@"Sec-WebSocket-Key:\s*(\S+)", RegexOptions.IgnoreCase)]
    private static partial Regex KeyHeader();
}
