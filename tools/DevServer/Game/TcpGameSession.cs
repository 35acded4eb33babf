/*
 * Carries one game session over a TCP socket. Run opens with a key exchange, then collects bytes
 * in a buffer; HandleFramesAsync cuts complete frames from it, decrypts message bodies and passes
 * them to the GameSession base, which calls back into the overrides here to reply. Replies are
 * written on the same thread that reads, so the next frame waits until the current one is
 * answered. Messages that fall due during a key exchange are queued until the new key is agreed.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Net.Sockets;
using Engine.Crypto;

namespace DevServer.Game;

/// <summary>A game connection over TCP: frames cut from the byte stream, message bodies encrypted.</summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Run owns the stream and closes it when the session ends.")]
internal sealed class TcpGameSession : GameSession
{
    /// <summary>
    /// Largest body a client may announce, 1,048,576 bytes. It also bounds the read buffer: a
    /// partial frame stays below 1,048,585 bytes, so doubling from 64 KiB ends at 2 MiB.
    /// </summary>
    private const int MaxBody = 1 << 20;

    private readonly System.Net.Sockets.Socket socket;
    private readonly NetworkStream stream;
    private readonly List<(int System, int Message, byte[] Payload)> waitingForKey = new();
    /// <summary>
    /// Set by CloseAsync; it ends the read and frame loops and turns later SendFrameAsync calls
    /// into no-ops.
    /// </summary>
    private bool closed;

    public TcpGameSession(System.Net.Sockets.Socket socket, TextWriter? log)
        : base(log)
    {
        this.socket = socket;
        // Without this, Nagle's algorithm could merge the single-byte writes of DripAsync.
        socket.NoDelay = true;
        // Reads and writes block on the session's own thread as plain system calls.
        socket.Blocking = true;
        stream = new NetworkStream(socket, ownsSocket: true);
    }

    protected override byte[]? DripKey => Key;

    /// <summary>
    /// Runs the session on a thread of its own with blocking reads and writes: a reply leaves as soon as its request
    /// has arrived, without a hop through the thread pool, and a client that stops reading holds the writer back.
    /// </summary>
    public Task RunAsync(CancellationToken cancel) =>
        Task.Factory.StartNew(() => Run(cancel), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private void Run(CancellationToken cancel)
    {
        // A blocking Read does not watch the token; disposing the socket makes it fail, and the
        // catch below ends the session.
        using var registration = cancel.Register(() => socket.Dispose());
        var buffer = new byte[64 * 1024];
        var length = 0;
        try
        {
            cancel.ThrowIfCancellationRequested();
            StartKeyExchangeAsync().GetAwaiter().GetResult();
            while (!closed)
            {
                // A full buffer holds one incomplete frame. It must grow, because a read into zero
                // free bytes would return 0 and look like the client closing.
                if (length == buffer.Length)
                {
                    Array.Resize(ref buffer, buffer.Length * 2);
                }

                var count = stream.Read(buffer, length, buffer.Length - length);
                if (count == 0)
                {
                    break;
                }

                length += count;
                var used = HandleFramesAsync(buffer, length).GetAwaiter().GetResult();
                if (used < 0)
                {
                    break;
                }

                // Moves the unfinished frame to the front for the next read to complete. With 30
                // bytes held and a 21-byte key reply used, the last 9 move to index 0.
                Buffer.BlockCopy(buffer, used, buffer, 0, length - used);
                length -= used;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The client went away or the server is stopping.
        }
        finally
        {
            stream.Dispose();
        }
    }

    /// <summary>Handles the complete frames at the start; returns the bytes used, or -1 to drop the connection.</summary>
    private async Task<int> HandleFramesAsync(byte[] buffer, int length)
    {
        var offset = 0;
        // Five bytes are the head and the type, the least that tells which frame this is.
        // Returning the offset of an incomplete frame keeps its bytes for the next read.
        while (!closed && length - offset >= 5)
        {
            var clientHead = BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(offset));
            var type = buffer[offset + 4];
            switch (type)
            {
                case WireFrames.ExchangeKey:
                    if (length - offset < 21)
                    {
                        return offset;
                    }

                    await OnKeyReplyAsync(buffer.AsSpan(offset + 5, 16).ToArray());
                    offset += 21;
                    break;
                case WireFrames.HeartBeat:
                    offset += 5;
                    await OnHeartBeatAsync();
                    break;
                case WireFrames.Message:
                    if (length - offset < 9)
                    {
                        return offset;
                    }

                    var bodyLength = BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(offset + 5));
                    // Checked before waiting for the body, so an oversized one is never buffered
                    // and the casts to int below cannot overflow.
                    if (bodyLength > MaxBody)
                    {
                        Log?.WriteLine($"game: client announced a body of {bodyLength} bytes, dropping it");
                        return -1;
                    }

                    if (length - offset < 9 + bodyLength)
                    {
                        return offset;
                    }

                    // Key is read per frame, so a message that follows a key reply in the same
                    // buffer is already decrypted with the new key.
                    var plain = Xxtea.Decrypt(buffer.AsSpan(offset + 9, (int)bodyLength), Key);
                    // Advances before the null check: a body that does not decrypt is skipped
                    // whole, and the next frame is still found at its right start.
                    offset += 9 + (int)bodyLength;
                    if (plain is null)
                    {
                        Log?.WriteLine("game: a message body did not decrypt");
                        break;
                    }

                    await OnMessageAsync(clientHead, plain);
                    break;
                default:
                    // The length of an unknown type is unknown too, so the start of the next frame
                    // cannot be found.
                    Log?.WriteLine($"game: frame of type {type} from the client, dropping it");
                    return -1;
            }
        }

        return offset;
    }

    protected override Task SendFrameAsync(byte[] frame)
    {
        if (!closed)
        {
            stream.Write(frame);
        }

        return Task.CompletedTask;
    }

    protected override Task SendMessageAsync(int systemId, int messageId, byte[] payload)
    {
        if (AwaitingReply)
        {
            // Keeps the arguments rather than a finished frame, because the key and the head must
            // be those current when it is finally sent.
            waitingForKey.Add((systemId, messageId, payload));
            return Task.CompletedTask;
        }

        return SendFrameAsync(WireFrames.MessageFrame(NextHead(), systemId, messageId, payload, Key));
    }

    /// <summary>
    /// The base clears AwaitingReply before calling this, so the messages are written, in their
    /// queued order, instead of being queued again.
    /// </summary>
    protected override async Task OnKeyAgreedAsync()
    {
        var waiting = waitingForKey.ToArray();
        waitingForKey.Clear();
        foreach (var (system, message, payload) in waiting)
        {
            await SendMessageAsync(system, message, payload);
        }
    }

    protected override async Task DripAsync(byte[] frame)
    {
        for (var i = 0; i < frame.Length && !closed; i++)
        {
            await stream.WriteAsync(frame.AsMemory(i, 1));
            await Task.Delay(1);
        }
    }

    protected override async Task AbortMidFrameAsync(byte[] frame)
    {
        await stream.WriteAsync(frame.AsMemory(0, frame.Length / 2));
        await CloseAsync();
    }

    protected override Task CloseAsync()
    {
        // Set before the socket goes, so the loops stop at their next check instead of using a
        // closed socket.
        closed = true;
        socket.Shutdown(SocketShutdown.Both);
        socket.Close();
        return Task.CompletedTask;
    }

    protected override Task MisbehaveAsync(int request, byte[] payload)
    {
        switch (request)
        {
            case GameControl.ShortBody:
                // Encrypted under the current key, so the body decrypts properly and only its four
                // bytes, short of the nine-byte header, are wrong.
                return SendFrameAsync(WireFrames.MessageFrameWithBody(NextHead(), Xxtea.Encrypt([1, 2, 3, 4], Key)));
            case GameControl.BadBody:
                return SendFrameAsync(WireFrames.MessageFrameWithBody(NextHead(), [1, 2, 3, 4, 5, 6, 7, 8]));
            default:
                Log?.WriteLine($"game: request {request} means nothing over TCP");
                return Task.CompletedTask;
        }
    }
}
