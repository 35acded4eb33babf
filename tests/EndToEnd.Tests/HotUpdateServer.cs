using System.Diagnostics;
using System.Text;
using BundleBuilder;
using DevServer.Http;

namespace EndToEnd.Tests;

/// <summary>
/// A hot-update setup built once: the demo content as version 1 in a package folder that asks the dev server for
/// updates, and a changed copy as version 2 in the server layout that the dev server offers.
/// </summary>
public class HotUpdateServer : IDisposable
{
    public const string Version2Line = "Main.Start from version 2";

    private readonly TempFolder root = new("hot-update-");
    private readonly Process server;
    private readonly StringBuilder serverLog = new();

    /// <summary>The dev server serves the layout and answers the update-list request.</summary>
    public HotUpdateServer()
        : this(staticHost: false)
    {
    }

    /// <param name="staticHost">
    /// nginx serves the layout as plain static files and the update-list reply points there; the dev server then
    /// answers only that request (its own root is empty).
    /// </param>
    protected HotUpdateServer(bool staticHost)
    {
        try
        {
            Build(staticHost, out server);
        }
        catch
        {
            // No server may outlive a setup that failed half-way: nothing would stop it.
            if (server != null)
            {
                TiedProcess.Stop(server);
                server.Dispose();
            }

            StaticHost?.Dispose();
            throw;
        }
    }

    public string PackageDir { get; private set; } = "";

    /// <summary>The static web server of the layout, when the setup has one.</summary>
    public NginxProcess? StaticHost { get; private set; }

    public string ServerLog
    {
        get
        {
            lock (serverLog)
                return serverLog.ToString();
        }
    }

    private void Build(bool staticHost, out Process devServer)
    {
        var version2 = Repository.CopyGame(root.Combine("content-2"));
        var main = Path.Combine(version2, "AssetsPackage", "Lua", "Game", "Main.lua");
        File.WriteAllText(main, Replace(File.ReadAllText(main), "Common.Log('Main.Start')", $"Common.Log('{Version2Line}')"));
        var rules = Path.Combine(version2, "bundles.rules");
        File.WriteAllText(rules, Replace(File.ReadAllText(rules), "version 1.0.0", "version 1.0.1"));
        var serverDir = root.Combine("server");
        Builder.Build(new BuildOptions(version2, root.Combine("package-2"), root.Combine("keys")) { ServerDir = serverDir });

        var devRoot = serverDir;
        var reply = Path.Combine(serverDir, Builder.UpdateListReplyName);
        if (staticHost)
        {
            StaticHost = NginxProcess.Start(serverDir, root.Combine("nginx"));
            devRoot = Directory.CreateDirectory(root.Combine("dev-server-root")).FullName;
            var builtReply = UpdateListReply.Load(reply, out var error) ?? throw new InvalidOperationException(error);
            reply = root.Combine("updates-static-host.json");
            File.WriteAllText(reply, builtReply.Text(StaticHost.BaseUrl));
        }

        devServer = StartDevServer(devRoot, reply, out var baseUrl);

        // The package's start-up address is the server's, on a store channel that asks for updates and whose app
        // build equals the one on offer, so the check ends in a resource update rather than a store hand-over.
        var version1 = Repository.CopyGame(root.Combine("content-1"));
        File.WriteAllText(Path.Combine(version1, "Package", "NetHosts.bytes"), baseUrl);
        File.WriteAllText(Path.Combine(version1, "Package", "channel_name.bytes"), "GP");
        PackageDir = root.Combine("package-1");
        Builder.Build(new BuildOptions(version1, PackageDir, root.Combine("keys")) { PlayerConfig = true });
    }

    public string NewDataFolder() => Directory.CreateDirectory(root.Combine("data-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose()
    {
        TiedProcess.Stop(server);
        server.Dispose();
        StaticHost?.Dispose();
        root.Dispose();
        GC.SuppressFinalize(this);
    }

    private static string Replace(string text, string old, string replacement) =>
        text.Contains(old, StringComparison.Ordinal)
            ? text.Replace(old, replacement, StringComparison.Ordinal)
            : throw new InvalidOperationException($"the demo content no longer holds \"{old}\"");

    private Process StartDevServer(string serverDir, string reply, out string baseUrl)
    {
        var process = TiedProcess.Start("dotnet", [Path.Combine(AppContext.BaseDirectory, "DevServer.dll"), "--root", serverDir, "--port", "0", "--updates", reply]);
        const string listening = "http listening on ";
        var firstLine = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Collect(object sender, DataReceivedEventArgs e)
        {
            if (e.Data == null || e.Data.StartsWith(listening, StringComparison.Ordinal))
                firstLine.TrySetResult(e.Data);
            lock (serverLog)
                serverLog.AppendLine(e.Data);
        }

        process.OutputDataReceived += Collect;
        process.ErrorDataReceived += Collect;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // A safety net against a dev server that never starts, not a timing assertion.
        var line = firstLine.Task.Wait(TimeSpan.FromMinutes(1)) ? firstLine.Task.Result : null;
        if (line == null)
        {
            TiedProcess.Stop(process);
            throw new InvalidOperationException($"the dev server did not start: {ServerLog}");
        }

        baseUrl = line[listening.Length..];
        return process;
    }
}
