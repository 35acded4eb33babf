using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace EndToEnd.Tests;

/// <summary>
/// nginx serving one folder as plain static files on a free loopback port, as a studio's static host or CDN
/// would serve the builder's server layout. It runs in the foreground as one process with a configuration,
/// logs and temporary folders of its own, so it needs no system service and leaves nothing behind.
/// </summary>
public sealed class NginxProcess : IDisposable
{
    private const int Tries = 3;

    // A safety net against an nginx that never listens, not a timing assertion.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process process;
    private readonly string folder;

    private NginxProcess(Process process, string folder, int port)
    {
        this.process = process;
        this.folder = folder;
        BaseUrl = $"http://127.0.0.1:{port}/";
    }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl { get; }

    /// <summary>The requests served so far, one "METHOD /path STATUS" line each.</summary>
    public IReadOnlyList<string> AccessLog
    {
        get
        {
            var log = Path.Combine(folder, "access.log");
            return File.Exists(log) ? File.ReadAllLines(log) : [];
        }
    }

    /// <summary>Starts nginx on <paramref name="root"/>, keeping its own files in <paramref name="folder"/>.</summary>
    public static NginxProcess Start(string root, string folder)
    {
        var nginx = Executable();
        Directory.CreateDirectory(folder);
        var errors = "";
        // The free port is found by binding and letting go; another program may take it first, so a few tries.
        for (var attempt = 0; attempt < Tries; attempt++)
        {
            var port = FreePort();
            var config = Path.Combine(folder, "nginx.conf");
            File.WriteAllText(config, Configuration(root, folder, port));
            var process = TiedProcess.Start(nginx, ["-p", folder, "-c", config, "-e", Path.Combine(folder, "error.log")]);
            if (WaitUntilListening(process, port))
                return new NginxProcess(process, folder, port);
            TiedProcess.Stop(process);
            errors += process.StandardError.ReadToEnd() + ReadIfThere(Path.Combine(folder, "error.log"));
            process.Dispose();
        }

        throw new InvalidOperationException($"nginx did not start: {errors}");
    }

    public void Dispose()
    {
        TiedProcess.Stop(process);
        process.Dispose();
    }

    private static string Executable() =>
        new[] { "/usr/sbin/nginx", "/usr/bin/nginx", "/usr/local/sbin/nginx" }.FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException("nginx is not installed (./test.sh installs it as root)");

    // One process in the foreground, running as the caller, with every path nginx writes inside its own folder.
    private static string Configuration(string root, string folder, int port) => $$"""
        daemon off;
        master_process off;
        worker_processes 1;
        pid {{folder}}/nginx.pid;
        error_log {{folder}}/error.log warn;
        events { worker_connections 64; }
        http {
            default_type application/octet-stream;
            log_format plain '$request_method $uri $status';
            access_log {{folder}}/access.log plain;
            client_body_temp_path {{folder}}/client_body;
            proxy_temp_path {{folder}}/proxy;
            fastcgi_temp_path {{folder}}/fastcgi;
            uwsgi_temp_path {{folder}}/uwsgi;
            scgi_temp_path {{folder}}/scgi;
            server {
                listen 127.0.0.1:{{port}};
                root {{root}};
                location / { try_files $uri =404; }
            }
        }
        """;

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    // A bare connection sends no request, so it leaves no line in the access log.
    private static bool WaitUntilListening(Process process, int port)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience && !process.HasExited)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                // The pause before the next try ends early if nginx has died meanwhile.
                process.WaitForExit(20);
            }
        }

        return false;
    }

    private static string ReadIfThere(string path) => File.Exists(path) ? File.ReadAllText(path) : "";
}
