using System.Net.Http.Headers;
using System.Text;
using Engine.Core;

namespace Engine.IO;

/// <summary>
/// One GET or POST of an http(s) or file address. The transfer runs off the main thread; its completion is seen
/// when the main thread polls <see cref="IsDone"/> (once per frame, by whoever waits on it), never in the frame
/// the request was sent. The answers (done, error, bytes) are taken once per frame, at the first read, so every
/// read within one frame agrees. The time-out counts the engine's real time, so tests drive it with the virtual clock.
/// An HTTP status of 400 or more is an error. A body is kept as it arrives, never sized up front from the length a
/// server announces, and a transfer stops and fails as soon as its body passes <see cref="MaxBytes"/>.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string TimeoutError = "Request timeout";

    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly Uri uri;
    private readonly byte[]? body;
    private readonly string? contentType;
    private readonly CancellationTokenSource cancel = new();
    // The request and a running transfer each hold the token source; the last to let go disposes it.
    private int cancelHolders = 1;

    // Written by the transfer, read by the main thread once `finished` is seen set.
    private volatile bool finished;
    private string? transferError;
    private volatile bool transferTooLarge;
    private byte[] transferBytes = [];
    private long transferCode;
    private long received;
    private long expected = -1;

    private bool sent;
    private bool done;
    private bool disposed;
    private int sentFrame;
    private int polledFrame = -1;
    private float sentRealtime;
    private string? error;
    private bool tooLarge;
    private byte[] bytes = [];
    private string? text;

    private WebRequest(Uri uri, string method, byte[]? body, string? contentType)
    {
        this.uri = uri;
        Method = method;
        this.body = body;
        this.contentType = contentType;
    }

    public string Url => uri.OriginalString;

    public string Method { get; }

    /// <summary>Seconds of real time after which an unfinished request fails with <see cref="TimeoutError"/>; 0: never.</summary>
    public int Timeout { get; set; }

    /// <summary>The bound of an http(s) body when <see cref="MaxBytes"/> names none.</summary>
    public const long GeneralMaxBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The most bytes the body may hold; beyond it the request fails and <see cref="BodyTooLarge"/> is set. Unset, an
    /// http(s) body is bounded by <see cref="GeneralMaxBytes"/>, and a local file, whose size no server decides, is
    /// read whole.
    /// </summary>
    public long? MaxBytes { get; set; }

    /// <summary>Whether the request failed because its body passed <see cref="MaxBytes"/>; fixed for the frame like the error.</summary>
    public bool BodyTooLarge => Poll() && tooLarge;

    /// <summary>A GET of <paramref name="url"/>, or null when it is no absolute http, https or file address.</summary>
    public static WebRequest? Get(string? url) => Create(url, "GET", null, null);

    /// <summary>A POST of <paramref name="form"/> as UTF-8 "application/x-www-form-urlencoded" text.</summary>
    public static WebRequest? Post(string? url, string form) =>
        Create(url, "POST", Encoding.UTF8.GetBytes(form), "application/x-www-form-urlencoded");

    public static WebRequest? Post(string? url, byte[] content, string mediaType) => Create(url, "POST", content, mediaType);

    public bool IsDone => Poll();

    /// <summary>The error text, or null on success (and while running).</summary>
    public string? Error => Poll() ? error : null;

    /// <summary>The HTTP status (200 for a file that was read), 0 before completion or without an answer.</summary>
    public long ResponseCode => Poll() ? Volatile.Read(ref transferCode) : 0;

    /// <summary>0 to 1; 1 once done; 0 while the length is not known.</summary>
    public float DownloadProgress
    {
        get
        {
            if (Poll())
                return 1f;
            var total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp((float)((double)Interlocked.Read(ref received) / total), 0f, 1f) : 0f;
        }
    }

    public long DownloadedBytes => Poll() ? bytes.Length : Interlocked.Read(ref received);

    /// <summary>The body received (also for an error status); empty while running or without a body.</summary>
    public byte[] Bytes => Poll() ? bytes : [];

    public string Text => Poll() ? text ??= Encoding.UTF8.GetString(bytes) : "";

    /// <summary>Starts the transfer; a second call does nothing.</summary>
    public void Send()
    {
        if (sent || disposed)
            return;
        sent = true;
        sentFrame = Time.FrameCount;
        sentRealtime = Time.RealtimeSinceStartup;
        if (uri.IsFile)
            ReadFile();
        else
        {
            Interlocked.Increment(ref cancelHolders);
            _ = Task.Run(Transfer);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        done = true;
        cancel.Cancel();
        bytes = [];
        text = null;
        ReleaseCancel();
    }

    private void ReleaseCancel()
    {
        if (Interlocked.Decrement(ref cancelHolders) == 0)
            cancel.Dispose();
    }

    private static WebRequest? Create(string? url, string method, byte[]? content, string? mediaType)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || uri.Scheme is not ("http" or "https" or "file"))
            return null;
        return new WebRequest(uri, method, content, mediaType);
    }

    private bool Poll()
    {
        if (done || !sent)
            return done;
        var frame = Time.FrameCount;
        if (frame == sentFrame || frame == polledFrame)
            return false;
        polledFrame = frame;
        if (finished)
        {
            error = transferError;
            tooLarge = transferTooLarge;
            bytes = transferBytes;
            done = true;
        }
        else if (Timeout > 0 && Time.RealtimeSinceStartup - sentRealtime >= Timeout)
        {
            cancel.Cancel();
            error = TimeoutError;
            done = true;
        }

        return done;
    }

    // File reads complete at once, so a file request always finishes on the first poll of the next frame.
    private void ReadFile()
    {
        var path = uri.LocalPath;
        try
        {
            if (Method != "GET")
                transferError = "Only GET is possible for a file address";
            else if (MaxBytes is { } limit && new FileInfo(path).Length > limit)
                Refuse(limit);
            else
            {
                transferBytes = File.ReadAllBytes(path);
                transferCode = 200;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            transferError = $"Cannot read {path}: {e.GetType().Name}";
        }

        finished = true;
    }

    private async Task Transfer()
    {
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(Method), uri);
            if (body != null)
            {
                message.Content = new ByteArrayContent(body);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType!);
            }

            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            Volatile.Write(ref transferCode, (long)response.StatusCode);
            var limit = MaxBytes ?? GeneralMaxBytes;
            var length = response.Content.Headers.ContentLength ?? -1;
            if (length > limit)
            {
                Refuse(limit);
                return;
            }
            Interlocked.Exchange(ref expected, length);
            // Grown as bytes arrive: an announced length costs nothing until the bytes are there.
            var output = new MemoryStream();
            await using (var stream = await response.Content.ReadAsStreamAsync(cancel.Token))
            {
                var buffer = new byte[64 * 1024];
                int read;
                while ((read = await stream.ReadAsync(buffer, cancel.Token)) > 0)
                {
                    if (output.Length + read > limit)
                    {
                        Refuse(limit);
                        return;
                    }
                    output.Write(buffer, 0, read);
                    Interlocked.Add(ref received, read);
                }
            }

            transferBytes = output.ToArray();
            if ((int)response.StatusCode >= 400)
                transferError = $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
        }
        catch (OperationCanceledException)
        {
            transferError = disposed ? "Request aborted" : TimeoutError;
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            transferError = e.Message.Length > 0 ? e.Message : e.GetType().Name;
        }
        finally
        {
            finished = true;
            ReleaseCancel();
        }
    }

    private void Refuse(long limit)
    {
        transferError = $"Body larger than {limit} bytes";
        transferTooLarge = true;
    }
}
