using System.Diagnostics.CodeAnalysis;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace DevServer.Game;

/// <summary>
/// The game server over WebSocket on IPv4 loopback. <see cref="Start"/> with port 0 picks a free port and returns it.
/// Any request path is accepted; a request that is no WebSocket upgrade is answered 400.
/// </summary>
public sealed class WsGameServer : IDisposable
{
    [SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "The log writer is the caller's; the server only writes to it.")]
    private readonly TextWriter? log;
    private readonly CancellationTokenSource stop = new();
    private WebApplication? app;
    private int active;

    public WsGameServer(TextWriter? log = null)
    {
        this.log = log;
    }

    public int Port { get; private set; }

    public int ActiveSessions => Volatile.Read(ref active);

    public int Start(int port = 0)
    {
        // A client that stops reading is what the backpressure tests are about: it must not be cut off for it.
        app = LoopbackHost.Create(port, limits => limits.MinResponseDataRate = null);
        // No keep-alive frames of the server's own: the client sees only the game's messages.
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.Run(RunSessionAsync);
        Port = LoopbackHost.Start(app);
        return Port;
    }

    private async Task RunSessionAsync(HttpContext context)
    {
        Interlocked.Increment(ref active);
        try
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                context.Response.ContentLength = 0;
                return;
            }

            using var webSocket = await context.WebSockets.AcceptWebSocketAsync();
            // Stopping drops the connection even while a send waits on a client that does not read.
            using var registration = stop.Token.Register(() =>
            {
                webSocket.Abort();
                context.Abort();
            });
            await new WsGameSession(webSocket, context.Abort, log).RunAsync(stop.Token);
        }
        catch (Exception e)
        {
            log?.WriteLine($"game: session failed: {e.Message}");
        }
        finally
        {
            Interlocked.Decrement(ref active);
        }
    }

    public void Stop()
    {
        if (stop.IsCancellationRequested)
        {
            return;
        }

        stop.Cancel();
        if (app != null)
        {
            LoopbackHost.Stop(app);
        }
    }

    public void Dispose()
    {
        Stop();
        stop.Dispose();
    }
}
