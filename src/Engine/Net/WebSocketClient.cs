using System.Diagnostics.CodeAnalysis;
using System.Net.WebSockets;
using Engine.Core;

namespace Engine.Net;

/// <summary>
/// A WebSocket client whose events (open, message, close, error) all arrive on the main thread through
/// <see cref="MainThread"/>. Sends are kept in order and wait for the open; a message larger than the limit
/// ends the connection instead of growing without bound, and reading pauses while more than the pending budget
/// waits on the main thread, so a server that floods a busy main thread is slowed by TCP flow control. Every
/// connection ends with exactly one close event.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The connection's end disposes the socket; the token source is cancelled by then, and no wait handle of the semaphore is ever made.")]
public sealed class WebSocketClient
{
    /// <summary>The default limit of one received message.</summary>
    public const int DefaultMaxMessageBytes = 512 * 1024;

    /// <summary>The default budget of received bytes posted to the main thread and not yet delivered.</summary>
    public const int DefaultMaxPendingBytes = 512 * 1024;

    // Every posted message counts this much besides its bytes, so empty messages cannot pile up either.
    private const int MessageCost = 64;

    // A close the server does not answer still ends the connection after this long.
    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(5);

    private readonly ClientWebSocket socket = new();
    private readonly CancellationTokenSource cancel = new();
    private readonly TaskCompletionSource opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly object sendLock = new();
    private readonly int maxMessageBytes;
    private readonly int maxPendingBytes;
    private readonly SemaphoreSlim delivered = new(0);
    private long pendingBytes;
    private Task sendChain;
    private int started;
    private int closeRequested;
    private int closeRaised;

    public WebSocketClient(string url, int maxMessageBytes = DefaultMaxMessageBytes, int maxPendingBytes = DefaultMaxPendingBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxMessageBytes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxPendingBytes);
        Uri = new Uri(url, UriKind.Absolute);
        this.maxMessageBytes = maxMessageBytes;
        this.maxPendingBytes = maxPendingBytes;
        sendChain = opened.Task;
    }

    public Uri Uri { get; }

    /// <summary>Bytes of received messages posted to the main thread and not delivered yet (plus a flat cost each).</summary>
    public long PendingBytes => Interlocked.Read(ref pendingBytes);

    public event EventHandler? Opened;

    public event EventHandler<WebSocketMessageEventArgs>? MessageReceived;

    public event EventHandler<WebSocketClosedEventArgs>? Closed;

    public event EventHandler<WebSocketErrorEventArgs>? Error;

    /// <summary>Starts connecting; the open event, or an error and a close, follows on the main thread.</summary>
    public void Connect()
    {
        if (Interlocked.Exchange(ref started, 1) == 1)
        {
            throw new InvalidOperationException("This WebSocket client has already connected once");
        }

        _ = Task.Run(RunAsync);
    }

    /// <summary>Queues one binary message; it is sent once the connection is open, after every earlier one.</summary>
    public void Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        lock (sendLock)
        {
            sendChain = SendAfterAsync(sendChain, data);
        }
    }

    /// <summary>Starts closing: the messages already queued go first; the close event follows.</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref closeRequested, 1) == 1)
        {
            return;
        }

        if (Volatile.Read(ref started) == 0)
        {
            RaiseClosed((int)WebSocketCloseStatus.NormalClosure, "closed before connecting");
            return;
        }

        _ = Task.Run(CloseAsync);
    }

    private async Task RunAsync()
    {
        try
        {
            await socket.ConnectAsync(Uri, cancel.Token);
        }
        catch (Exception e)
        {
            opened.TrySetCanceled();
            socket.Dispose();
            Fail(e);
            return;
        }

        opened.TrySetResult();
        MainThread.Post(() => Opened?.Invoke(this, EventArgs.Empty));
        await ReceiveAsync();
    }

    private async Task ReceiveAsync()
    {
        var chunk = new byte[16 * 1024];
        var message = new MemoryStream();
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(chunk, cancel.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    RaiseClosed((int)(socket.CloseStatus ?? WebSocketCloseStatus.Empty), socket.CloseStatusDescription ?? "");
                    await AnswerCloseAsync();
                    return;
                }

                if (message.Length + result.Count > maxMessageBytes)
                {
                    socket.Abort();
                    Fail(new WebSocketException(WebSocketError.Faulted,
                        $"a message of more than {maxMessageBytes} bytes arrived"), (int)WebSocketCloseStatus.MessageTooBig);
                    return;
                }

                message.Write(chunk, 0, result.Count);
                if (result.EndOfMessage)
                {
                    var args = new WebSocketMessageEventArgs(result.MessageType == WebSocketMessageType.Binary, message.ToArray());
                    message.SetLength(0);
                    Post(args);
                    while (Interlocked.Read(ref pendingBytes) > maxPendingBytes)
                    {
                        await delivered.WaitAsync(cancel.Token);
                    }
                }
            }
        }
        catch (Exception e)
        {
            Fail(e);
        }
        finally
        {
            socket.Dispose();
        }
    }

    private void Post(WebSocketMessageEventArgs args)
    {
        var cost = args.Data.Length + MessageCost;
        Interlocked.Add(ref pendingBytes, cost);
        MainThread.Post(() =>
        {
            try
            {
                MessageReceived?.Invoke(this, args);
            }
            finally
            {
                Interlocked.Add(ref pendingBytes, -cost);
                if (delivered.CurrentCount == 0)
                {
                    delivered.Release();
                }
            }
        });
    }

    private async Task AnswerCloseAsync()
    {
        if (socket.State != WebSocketState.CloseReceived)
        {
            return;
        }

        try
        {
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", cancel.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The server did not wait for the answer.
        }
    }

    private async Task SendAfterAsync(Task previous, byte[] data)
    {
        try
        {
            await previous;
        }
        catch (OperationCanceledException)
        {
            // Never opened: nothing goes out.
        }

        if (socket.State != WebSocketState.Open)
        {
            return;
        }

        try
        {
            await socket.SendAsync(data, WebSocketMessageType.Binary, true, cancel.Token);
        }
        catch (Exception e)
        {
            // The receive side sees the broken connection and raises the close.
            MainThread.Post(() => Error?.Invoke(this, new WebSocketErrorEventArgs(e.Message, e)));
        }
    }

    private async Task CloseAsync()
    {
        try
        {
            if (!opened.Task.IsCompleted)
            {
                cancel.Cancel();
                return;
            }

            Task pending;
            lock (sendLock)
            {
                pending = sendChain;
            }

            await pending;
            cancel.CancelAfter(CloseGrace);
            if (socket.State == WebSocketState.Open)
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", cancel.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The receive side reports how the connection ended.
        }
    }

    private void Fail(Exception e, int code = (int)WebSocketCloseStatus.EndpointUnavailable)
    {
        if (Volatile.Read(ref closeRaised) == 0)
        {
            var message = Volatile.Read(ref closeRequested) == 1 && e is OperationCanceledException ? "closed" : e.Message;
            MainThread.Post(() => Error?.Invoke(this, new WebSocketErrorEventArgs(message, e)));
            RaiseClosed(code, message);
        }
    }

    private void RaiseClosed(int code, string reason)
    {
        if (Interlocked.Exchange(ref closeRaised, 1) == 0)
        {
            MainThread.Post(() => Closed?.Invoke(this, new WebSocketClosedEventArgs(code, reason)));
        }
    }
}
