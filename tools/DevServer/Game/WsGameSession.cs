/*
 * Carries a game session over a WebSocket. RunAsync starts the key exchange, then gathers
 * fragments into one buffer until a message ends and hands each binary message to
 * HandleFrameAsync, which picks a base class handler by the type byte. The overrides are the
 * outgoing side and write to the same socket. They share the closed flag: CloseAsync and
 * AbortMidFrameAsync set it, and SendFrameAsync then drops frames silently. The receive loop
 * ignores that flag and runs until a close message or an exception, after which the socket is
 * disposed.
 */
using System.Buffers.Binary;
using System.Net.WebSockets;
using System.Text;

namespace DevServer.Game;

/// <summary>A game connection over WebSocket: one frame per binary message, plain message bodies.</summary>
internal sealed class WsGameSession : GameSession
{
    /// <summary>
    /// A message of exactly this size still passes if its end arrives with the bytes that fill the
    /// buffer.
    /// </summary>
    private const int MaxMessage = 1 << 20;

    private readonly WebSocket socket;
    private readonly Action dropConnection;
    private bool closed;

    // dropConnection ends the connection under the WebSocket at once, without a close handshake.
    public WsGameSession(WebSocket socket, Action dropConnection, TextWriter? log)
        : base(log)
    {
        this.socket = socket;
        this.dropConnection = dropConnection;
    }

    protected override byte[]? DripKey => null;

    public async Task RunAsync(CancellationToken cancel)
    {
        var buffer = new byte[MaxMessage];
        try
        {
            await StartKeyExchangeAsync();
            // Runs until the client's close (also the answer to ours) or a broken connection.
            while (true)
            {
                var length = 0;
                WebSocketReceiveResult result;
                do
                {
                    // The buffer is full and the message has not ended, so another receive would
                    // have no room to write into.
                    if (length == buffer.Length)
                    {
                        throw new InvalidDataException("message too large");
                    }

                    result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), cancel);
                    length += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // CloseReceived means the client closed first and still needs an answer. If
                    // this side closed first, the state is already Closed here and no second close
                    // goes out.
                    if (socket.State == WebSocketState.CloseReceived)
                    {
                        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", cancel);
                    }

                    break;
                }

                if (result.MessageType == WebSocketMessageType.Binary)
                {
                    // Handlers get a copy because the next message overwrites the buffer. Awaiting
                    // here keeps frames handled one at a time, in arrival order.
                    await HandleFrameAsync(buffer.AsSpan(0, length).ToArray());
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or InvalidDataException or ObjectDisposedException)
        {
            Log?.WriteLine($"game(ws): connection ended: {e.Message}");
        }
        finally
        {
            socket.Dispose();
        }
    }

    private async Task HandleFrameAsync(byte[] frame)
    {
        // Four head bytes and the type byte are read below without further checks.
        if (frame.Length < 5)
        {
            Log?.WriteLine($"game(ws): frame of {frame.Length} bytes ignored");
            return;
        }

        var clientHead = BinaryPrimitives.ReadUInt32LittleEndian(frame);
        switch (frame[4])
        {
            // 5 header bytes and 16 reply bytes make 21; a shorter frame falls through to the
            // default case.
            case WireFrames.ExchangeKey when frame.Length >= 21:
                await OnKeyReplyAsync(frame[5..21]);
                break;
            case WireFrames.HeartBeat:
                await OnHeartBeatAsync();
                break;
            // The body length sits at offset 5 and the body at 9, so a length of 12 needs at least
            // 21 bytes; extra bytes are ignored. The sum is a long: a length of 0xFFFFFFFF gives
            // 4294967304 instead of wrapping to 8, so the int cast below only sees lengths that
            // fit the frame.
            case WireFrames.Message when frame.Length >= 9 && 9L + BinaryPrimitives.ReadUInt32LittleEndian(frame.AsSpan(5)) <= frame.Length:
                await OnMessageAsync(clientHead, frame.AsSpan(9, (int)BinaryPrimitives.ReadUInt32LittleEndian(frame.AsSpan(5))).ToArray());
                break;
            default:
                Log?.WriteLine($"game(ws): frame of type {frame[4]} and {frame.Length} bytes ignored");
                break;
        }
    }

    protected override async Task SendFrameAsync(byte[] frame)
    {
        if (!closed)
        {
            await socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None);
        }
    }

    // Bodies are plain, so the key does not matter to them: nothing waits for the reply.
    protected override Task SendMessageAsync(int systemId, int messageId, byte[] payload) =>
        SendFrameAsync(WireFrames.MessageFrame(NextHead(), systemId, messageId, payload, null));

    protected override async Task DripAsync(byte[] frame)
    {
        // Each byte is its own fragment and only the last carries the end flag, so a 3-byte frame
        // is sent with false, false, true and still arrives as one message.
        for (var i = 0; i < frame.Length; i++)
        {
            await socket.SendAsync(frame.AsMemory(i, 1), WebSocketMessageType.Binary, i == frame.Length - 1, CancellationToken.None);
            await Task.Delay(1);
        }
    }

    protected override async Task AbortMidFrameAsync(byte[] frame)
    {
        // Half a frame without the end flag leaves the client inside an unfinished message; of 9
        // bytes it gets 4.
        await socket.SendAsync(frame.AsMemory(0, frame.Length / 2), WebSocketMessageType.Binary, false, CancellationToken.None);
        closed = true;
        socket.Abort();
        dropConnection();
    }

    protected override async Task CloseAsync()
    {
        // Set before the await, so frames sent while the close is on its way are dropped rather
        // than failing on a closed output.
        closed = true;
        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
    }

    protected override Task MisbehaveAsync(int request, byte[] payload)
    {
        switch (request)
        {
            case GameControl.ShortBody:
                return SendFrameAsync(WireFrames.MessageFrameWithBody(NextHead(), [1, 2, 3, 4]));
            case GameControl.BadBody:
                // The last four bytes are cut after the frame is built, so its header still
                // describes the full frame.
                return SendFrameAsync(WireFrames.MessageFrame(NextHead(), 1, 1, new byte[8], null)[..^4]);
            case GameControl.TextMessage:
                // Checks closed itself because SendFrameAsync, which normally does so, sends only
                // binary messages.
                return closed ? Task.CompletedTask : socket.SendAsync(Encoding.UTF8.GetBytes("hello"), WebSocketMessageType.Text, true, CancellationToken.None);
            default:
                Log?.WriteLine($"game(ws): request {request} means nothing over WebSocket");
                return Task.CompletedTask;
        }
    }
}
