using System.Net.Sockets;
using DevServer.Game;
using DevServer.Http;
using DevServer.Kcp;

namespace DevServer;

/// <summary>
/// dotnet run --project tools/DevServer -- [--root DIR --port N [--fault KIND[:PATH-PREFIX]]... [--updates REPLY.json]] [--game-port N] [--ws-port N] [--kcp-port N]
/// Serves on loopback until stopped (Ctrl+C or SIGTERM), then stops every server and ends with 0 for an interrupt, 143
/// for a termination. Prints one "http listening on URL" line per server once it accepts connections and a stop
/// signal would stop it cleanly. With --updates the HTTP server also
/// answers the client's update-list request with that reply (see <see cref="UpdateListReply"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
            return Fail(error);

        using var signals = new StopSignals();
        var servers = new List<IDisposable>();
        try
        {
            if (options.Has("root"))
            {
                var http = StartHttp(options, out error);
                if (http == null)
                    return Fail(error);
                servers.Add(http);
            }

            if (!GameServerOptions.TryStart(options, servers, Console.Out, Console.Error, out error))
                return Fail(error);

            if (!KcpServerOptions.TryStart(options, servers, Console.Out, out error))
                return Fail(error);

            if (servers.Count == 0)
                return Fail("nothing to serve: give --root, --game-port, --ws-port or --kcp-port");

            return signals.Wait();
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            return Fail($"cannot listen: {e.Message}");
        }
        finally
        {
            foreach (var server in servers)
                server.Dispose();
        }
    }

    private static HttpServer? StartHttp(Options options, out string error)
    {
        var root = options.Get("root")!;
        var port = options.GetPort("port", out error) ?? 0;
        if (error.Length > 0)
            return null;
        if (!Directory.Exists(root))
        {
            error = $"--root {root} is not a folder";
            return null;
        }

        UpdateListReply? updates = null;
        if (options.Get("updates") is { } updatesPath && (updates = UpdateListReply.Load(updatesPath, out error)) == null)
            return null;

        // Disposed unless it starts: a bad fault or a port in use leaves nothing open.
        HttpServer? unstarted = new HttpServer(root);
        try
        {
            foreach (var spec in options.GetAll("fault"))
            {
                var colon = spec.IndexOf(':');
                var name = colon < 0 ? spec : spec[..colon];
                var prefix = colon < 0 ? "/" : spec[(colon + 1)..];
                if (!Enum.TryParse<Fault>(name, true, out var fault))
                {
                    error = $"unknown fault '{name}'; known: {string.Join(", ", Enum.GetNames<Fault>())}";
                    return null;
                }

                unstarted.SetFault(fault, prefix);
            }

            updates?.MapOn(unstarted, Console.Out);
            unstarted.Start(port);
            var server = unstarted;
            unstarted = null;
            Console.WriteLine($"http listening on {server.BaseUrl}");
            if (updates != null)
                Console.WriteLine($"updates: answering POST {UpdateListReply.RoutePath} with {updates.Text(server.BaseUrl)}");
            return server;
        }
        finally
        {
            unstarted?.Dispose();
        }
    }

    private static int Fail(string error)
    {
        Console.Error.WriteLine(error);
        return 2;
    }
}
