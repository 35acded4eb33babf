using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Engine.IO;
using System.Text;

namespace DevServer.Http;

/// <summary>
/// A small HTTP/1.1 server on loopback: static files under a root folder, extra routes, and switchable faults.
/// One request per connection. Tests start it on port 0 in-process and read <see cref="Port"/>.
/// </summary>
public sealed class HttpServer : IDisposable
{
    private const int MaxHeaderBytes = 32 * 1024;
    private const int MaxBodyBytes = 64 * 1024 * 1024;

    private readonly string root;
    private readonly object gate = new();
    private readonly List<(string Prefix, Fault Fault)> faults = [];
    private readonly Dictionary<(string Method, string Path), Func<HttpRequest, HttpResponse>> routes = [];
    private readonly ConcurrentQueue<string> requestLog = new();
    private readonly ConcurrentDictionary<int, Task> connections = new();
    private readonly CancellationTokenSource stopping = new();
    private TaskCompletionSource slowBodies = NewRelease();
    private TcpListener? listener;
    private Task? acceptLoop;
    private int nextConnection;

    /// <param name="root">Folder whose files are served; nothing outside it ever is.</param>
    public HttpServer(string root)
    {
        this.root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>How long a <see cref="Fault.SlowBody"/> answer pauses in its middle unless released earlier.</summary>
    public TimeSpan SlowBodyPause { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>"METHOD /path" of every request read, in arrival order.</summary>
    public IReadOnlyList<string> RequestLog => [.. requestLog];

    public void Start(int port = 0)
    {
        if (listener != null)
            throw new InvalidOperationException("already started");
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = Task.Run(AcceptLoop);
    }

    /// <summary>Makes every request whose path starts with <paramref name="pathPrefix"/> fail this way; the last match wins.</summary>
    public void SetFault(Fault fault, string pathPrefix = "/")
    {
        lock (gate)
        {
            faults.RemoveAll(f => f.Prefix == pathPrefix);
            if (fault != Fault.None)
                faults.Add((pathPrefix, fault));
        }
    }

    public void ClearFaults()
    {
        lock (gate)
            faults.Clear();
    }

    /// <summary>Lets every paused <see cref="Fault.SlowBody"/> answer send its second half now.</summary>
    public void ReleaseSlowBodies()
    {
        TaskCompletionSource released;
        lock (gate)
        {
            released = slowBodies;
            slowBodies = NewRelease();
        }

        released.TrySetResult();
    }

    /// <summary>Answers <paramref name="method"/> requests for exactly <paramref name="path"/> with a handler.</summary>
    public void Map(string method, string path, Func<HttpRequest, HttpResponse> handler)
    {
        lock (gate)
            routes[(method.ToUpperInvariant(), path)] = handler;
    }

    public void Stop()
    {
        if (stopping.IsCancellationRequested)
            return;
        stopping.Cancel();
        listener?.Stop();
        ReleaseSlowBodies();
        try
        {
            Task.WaitAll([.. connections.Values, acceptLoop ?? Task.CompletedTask], TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // Connections end with cancellation errors; they are logged where they happen.
        }
    }

    public void Dispose()
    {
        Stop();
        stopping.Dispose();
    }

    private static TaskCompletionSource NewRelease() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener!.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            var id = Interlocked.Increment(ref nextConnection);
            connections[id] = Task.Run(async () =>
            {
                try
                {
                    await Serve(client);
                }
                finally
                {
                    connections.TryRemove(id, out _);
                }
            });
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                if (request == null)
                {
                    await Write(stream, HttpResponse.Text(400, "Bad Request"), false);
                    return;
                }

                requestLog.Enqueue($"{request.Method} {request.Path}");
                switch (FaultFor(request.Path))
                {
                    case Fault.Hang:
                        await Task.Delay(Timeout.Infinite, stopping.Token);
                        return;
                    case Fault.Drop:
                        client.Client.LingerState = new LingerOption(true, 0);
                        return;
                    case Fault.Status500:
                        await Write(stream, HttpResponse.Text(500, "Internal Server Error"), request.Method == "HEAD");
                        return;
                    case Fault.Corrupt:
                        await Write(stream, Corrupted(Answer(request)), request.Method == "HEAD");
                        return;
                    case Fault.SlowBody:
                        await WriteSlowly(stream, Answer(request));
                        return;
                    default:
                        await Write(stream, Answer(request), request.Method == "HEAD");
                        return;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The peer went away or the server is stopping.
            }
        }
    }

    private Fault FaultFor(string path)
    {
        lock (gate)
        {
            for (var i = faults.Count - 1; i >= 0; i--)
            {
                if (path.StartsWith(faults[i].Prefix, StringComparison.Ordinal))
                    return faults[i].Fault;
            }
        }

        return Fault.None;
    }

    private HttpResponse Answer(HttpRequest request)
    {
        Func<HttpRequest, HttpResponse>? handler;
        lock (gate)
            routes.TryGetValue((request.Method, request.Path), out handler);
        if (handler != null)
        {
            try
            {
                return handler(request);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"route {request.Path} failed: {e}");
                return HttpResponse.Text(500, "Internal Server Error");
            }
        }

        if (request.Method is not ("GET" or "HEAD"))
            return HttpResponse.Text(405, "Method Not Allowed");
        var file = ResolveFile(request.Path);
        return file != null && File.Exists(file)
            ? HttpResponse.Bytes(File.ReadAllBytes(file))
            : HttpResponse.Text(404, "Not Found");
    }

    // The containment check runs on the resolved full path, so no spelling of ".." or a link name leaves the root.
    private string? ResolveFile(string path)
    {
        var relative = path.TrimStart('/');
        if (relative.Length == 0 || relative.Contains('\\') || relative.Contains('\0'))
            return null;
        return Paths.Inside(root, relative);
    }

    private static HttpResponse Corrupted(HttpResponse response)
    {
        var body = (byte[])response.Body.Clone();
        for (var i = 0; i < body.Length; i += 97)
            body[i] ^= 0xFF;
        return response with { Body = body };
    }

    private async Task<HttpRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new byte[MaxHeaderBytes];
        var filled = 0;
        var headerEnd = -1;
        while (headerEnd < 0)
        {
            if (filled == buffer.Length)
                return null;
            var read = await stream.ReadAsync(buffer.AsMemory(filled), stopping.Token);
            if (read == 0)
                return null;
            filled += read;
            headerEnd = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8);
        }

        var lines = Encoding.ASCII.GetString(buffer, 0, headerEnd).Split("\r\n");
        var requestLine = lines[0].Split(' ');
        if (requestLine.Length != 3 || !requestLine[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
            return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon <= 0)
                return null;
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        var length = 0;
        if (headers.TryGetValue("Content-Length", out var lengthText)
            && (!int.TryParse(lengthText, out length) || length < 0 || length > MaxBodyBytes))
            return null;
        var body = new byte[length];
        var already = Math.Min(filled - (headerEnd + 4), length);
        buffer.AsSpan(headerEnd + 4, already).CopyTo(body);
        if (already < length)
            await stream.ReadExactlyAsync(body.AsMemory(already), stopping.Token);

        var target = requestLine[1];
        var question = target.IndexOf('?');
        var path = question < 0 ? target : target[..question];
        var query = question < 0 ? "" : target[(question + 1)..];
        return new HttpRequest(requestLine[0].ToUpperInvariant(), Uri.UnescapeDataString(path), query, headers, body);
    }

    private async Task Write(NetworkStream stream, HttpResponse response, bool headOnly)
    {
        await stream.WriteAsync(Head(response), stopping.Token);
        if (!headOnly)
            await stream.WriteAsync(response.Body, stopping.Token);
    }

    private async Task WriteSlowly(NetworkStream stream, HttpResponse response)
    {
        await stream.WriteAsync(Head(response), stopping.Token);
        var half = response.Body.Length / 2;
        await stream.WriteAsync(response.Body.AsMemory(0, half), stopping.Token);
        await stream.FlushAsync(stopping.Token);
        Task release;
        lock (gate)
            release = slowBodies.Task;
        await Task.WhenAny(release, Task.Delay(SlowBodyPause, stopping.Token));
        stopping.Token.ThrowIfCancellationRequested();
        await stream.WriteAsync(response.Body.AsMemory(half), stopping.Token);
    }

    private static byte[] Head(HttpResponse response) => Encoding.ASCII.GetBytes(
        $"HTTP/1.1 {response.Status} {Reason(response.Status)}\r\nContent-Type: {response.ContentType}\r\n" +
        $"Content-Length: {response.Body.Length}\r\nConnection: close\r\n\r\n");

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        404 => "Not Found",
        405 => "Method Not Allowed",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
