/*
 * Echoes KCP messages over a stream socket. Run loops on one thread: it updates the engine, waits
 * briefly for bytes, feeds in whole segments, then drains finished messages and queues each one
 * back. The engine is local to that loop and needs no lock; its output goes to the socket through
 * the callback. The loop ends on cancellation, a closed or failed socket, or input that can make
 * no further progress.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Engine.Net.Kcp;

namespace DevServer.Kcp;

/// <summary>
/// One connection of the echo peer, on a thread of its own: whole segments from the stream go into a KCP engine
/// (conversation 0, the client's fast settings), and each message it yields is sent back unchanged.
/// </summary>
internal sealed class KcpEchoSession
{
    private const int BufferSize = 1 << 20;

    private readonly System.Net.Sockets.Socket socket;
    private readonly Action echoed;
    private readonly TextWriter? log;

    public KcpEchoSession(System.Net.Sockets.Socket socket, Action echoed, TextWriter? log)
    {
        this.socket = socket;
        this.echoed = echoed;
        this.log = log;
        socket.NoDelay = true;
    }

    /// <summary>
    /// Run blocks in Poll and Receive, so it gets its own thread instead of holding one from the
    /// pool.
    /// </summary>
    public Task RunAsync(CancellationToken cancel) =>
        Task.Factory.StartNew(() => Run(cancel), cancel, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private void Run(CancellationToken cancel)
    {
        // Disposing the socket breaks a blocked call on cancellation; the exception is caught
        // below.
        using var registration = cancel.Register(socket.Dispose);
        var kcp = new KCP(0, null);
        kcp.NoDelay(1, 10, 3, 1);
        kcp.WndSize(128, 128);
        kcp.SetOutput((data, size, _) => socket.Send(data, 0, size, SocketFlags.None));
        var clock = Stopwatch.StartNew();
        var buffer = new byte[BufferSize];
        var message = new byte[BufferSize];
        // Bytes at the front of the buffer that the engine has not taken yet.
        var held = 0;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                var now = (uint)clock.ElapsedMilliseconds;
                kcp.Update(now);
                // The wait stays within 1 to 10 ms, and Poll takes microseconds: due now gives
                // 1000, due in 25 ms gives 10000. A timeout loops back so the engine's timers keep
                // running.
                var wait = (int)Math.Clamp(kcp.Check(now) - now, 1u, 10u);
                if (!socket.Poll(wait * 1000, SelectMode.SelectRead))
                {
                    continue;
                }

                var count = socket.Receive(buffer, held, buffer.Length - held, SocketFlags.None);
                if (count == 0)
                {
                    break;
                }

                held += count;
                // The stream can split a segment anywhere. With 100 bytes held and 76 in whole
                // segments, the other 24 move to the front and wait for the rest.
                var whole = KCP.WholeSegments(buffer, 0, held);
                if (whole > 0)
                {
                    kcp.Input(buffer, 0, whole);
                    Buffer.BlockCopy(buffer, whole, buffer, 0, held - whole);
                    held -= whole;
                }

                // Still full here means not even one whole segment was found, and the next Receive
                // would have no room.
                if (held == buffer.Length)
                {
                    log?.WriteLine("kcp: a segment larger than the buffer; closing");
                    break;
                }

                int length;
                // One read can complete several messages, so this drains until Recv returns a
                // negative value.
                while ((length = kcp.Recv(message, 0, message.Length)) >= 0)
                {
                    kcp.Send(message, 0, length);
                    echoed();
                }

                if (kcp.IsReceiveQueueStuck())
                {
                    log?.WriteLine("kcp: the receive queue is full without a whole message; closing");
                    break;
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The client went away or the server is stopping.
        }
        finally
        {
            socket.Dispose();
        }
    }
}
