using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace DevServer.Http;

/// <summary>
/// The dev server's HTTP side on loopback: static files under a root folder, extra routes, and switchable faults.
/// Tests start it on port 0 in-process and read <see cref="Port"/>.
/// </summary>
public sealed class HttpServer : IDisposable
{
    private const long MaxBodyBytes = 64 * 1024 * 1024;

    private readonly string root;
    private readonly CancellationTokenSource stopping = new();
    private readonly FaultSwitches faults;
    private readonly Routes routes = new();
    private readonly ConcurrentQueue<string> requestLog = new();
    private readonly RootFiles files;
    private WebApplication? app;

    /// <param name="root">Folder whose files are served; nothing outside it ever is.</param>
    public HttpServer(string root)
    {
        this.root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        faults = new FaultSwitches(stopping.Token);
        files = new RootFiles(this.root);
    }

    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>How long a <see cref="Fault.SlowBody"/> answer pauses in its middle unless released earlier.</summary>
    public TimeSpan SlowBodyPause
    {
        get => faults.SlowBodyPause;
        set => faults.SlowBodyPause = value;
    }

    /// <summary>"METHOD /path" of every request read, in arrival order.</summary>
    public IReadOnlyList<string> RequestLog => [.. requestLog];

    /// <summary>Listens on <paramref name="port"/>, or on a free port for 0; an <see cref="IOException"/> when the port is taken.</summary>
    public void Start(int port = 0)
    {
        if (app != null)
            throw new InvalidOperationException("already started");
        app = LoopbackHost.Create(port, limits => limits.MaxRequestBodySize = MaxBodyBytes);
        app.Use((context, next) =>
        {
            requestLog.Enqueue($"{context.Request.Method.ToUpperInvariant()} {context.Request.Path.Value}");
            return next(context);
        });
        app.Use(faults.InvokeAsync);
        app.Use(routes.InvokeAsync);
        // Files keep their names on the server (the layout names them by content), so every type is served.
        app.UseStaticFiles(new StaticFileOptions { FileProvider = files, ServeUnknownFileTypes = true, DefaultContentType = "application/octet-stream" });
        app.Run(context => (HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method)
            ? HttpResponse.Text(404, "Not Found")
            : HttpResponse.Text(405, "Method Not Allowed")).WriteAsync(context));
        Port = LoopbackHost.Start(app);
    }

    /// <summary>Makes every request whose path starts with <paramref name="pathPrefix"/> fail this way; the last match wins.</summary>
    public void SetFault(Fault fault, string pathPrefix = "/") => faults.Set(fault, pathPrefix);

    public void ClearFaults() => faults.Clear();

    /// <summary>Lets every paused <see cref="Fault.SlowBody"/> answer send its second half now.</summary>
    public void ReleaseSlowBodies() => faults.ReleaseSlowBodies();

    /// <summary>Answers <paramref name="method"/> requests for exactly <paramref name="path"/> with a handler.</summary>
    public void Map(string method, string path, Func<HttpRequest, HttpResponse> handler) => routes.Map(method, path, handler);

    /// <summary>Ends hanging and paused answers by dropping their connections, then stops the server.</summary>
    public void Stop()
    {
        if (stopping.IsCancellationRequested)
            return;
        stopping.Cancel();
        if (app != null)
            LoopbackHost.Stop(app);
        files.Dispose();
    }

    public void Dispose()
    {
        Stop();
        stopping.Dispose();
    }
}
