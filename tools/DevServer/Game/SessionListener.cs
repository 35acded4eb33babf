/*
 * Accepts sockets in a loop and runs the supplied session delegate for each, without waiting for
 * one to end before accepting the next. Loops on several listeners can share one instance: each
 * keeps its own task list, and only the count of open sessions is common, hence the interlocked
 * updates. AcceptAsync finishes once its loop has ended and its remaining sessions are done.
 */
using System.Net.Sockets;

namespace DevServer.Game;

/// <summary>Accepts connections on a listener and runs one session each until stopped; counts the open ones.</summary>
internal sealed class SessionListener
{
    private readonly Func<System.Net.Sockets.Socket, CancellationToken, Task> runSession;
    private readonly TextWriter? log;
    private int active;

    public SessionListener(Func<System.Net.Sockets.Socket, CancellationToken, Task> runSession, TextWriter? log)
    {
        this.runSession = runSession;
        this.log = log;
    }

    public int ActiveSessions => Volatile.Read(ref active);

    public async Task AcceptAsync(TcpListener listener, CancellationToken stop)
    {
        var sessions = new List<Task>();
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var socket = await listener.AcceptSocketAsync(stop);
                sessions.Add(RunAsync(socket, stop));
                // Drops finished tasks so the list does not grow with every connection served.
                sessions.RemoveAll(t => t.IsCompleted);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
            // Stopping.
        }

        await Task.WhenAll(sessions);
    }

    private async Task RunAsync(System.Net.Sockets.Socket socket, CancellationToken stop)
    {
        Interlocked.Increment(ref active);
        try
        {
            await runSession(socket, stop);
        }
        catch (Exception e)
        {
            // Swallowed after logging, so a failed session cannot make the WhenAll in AcceptAsync
            // throw.
            log?.WriteLine($"game: session failed: {e.Message}");
        }
        finally
        {
            Interlocked.Decrement(ref active);
        }
    }
}
