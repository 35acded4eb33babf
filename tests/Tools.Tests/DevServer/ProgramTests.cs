using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tools.Tests.DevServer;

public sealed class ProgramTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static ProcessStartInfo DevServer(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "DevServer.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return start;
    }

    [Fact]
    public async Task RunsAsAProcessOnAFreePortAndServesItsRoot()
    {
        folder.Write("root/hello.txt", "hello");
        using var process = Process.Start(DevServer("--root", folder.Combine("root"), "--port", "0", "--fault", "status500:/broken"))!;
        try
        {
            var line = await process.StandardOutput.ReadLineAsync();
            Assert.StartsWith("http listening on http://127.0.0.1:", line);
            var url = line!["http listening on ".Length..];
            using var client = new HttpClient();

            Assert.Equal("hello", await client.GetStringAsync(url + "hello.txt"));
            Assert.Equal(500, (int)(await client.GetAsync(url + "broken/x")).StatusCode);
        }
        finally
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
    }

    // The process, not each server in it, owns the stop: a termination signal ends it, whichever servers it runs.
    // A caller may signal as soon as it has read any "listening on" line, while the later servers are still starting.
    [Theory]
    [InlineData("TERM", 143, 3)]
    [InlineData("INT", 0, 3)]
    [InlineData("TERM", 143, 1)]
    [InlineData("INT", 0, 1)]
    public async Task ASignalStopsEveryServerAndEndsTheProcess(string signal, int exitCode, int linesRead)
    {
        folder.Write("root/hello.txt", "hello");
        using var process = Process.Start(DevServer("--root", folder.Combine("root"), "--port", "0", "--ws-port", "0", "--game-port", "0"))!;
        try
        {
            string[] expected = ["http listening on ", "game listening on tcp://", "game listening on ws://"];
            var http = await process.StandardOutput.ReadLineAsync();
            Assert.StartsWith(expected[0], http);
            foreach (var prefix in expected[1..linesRead])
                Assert.StartsWith(prefix, await process.StandardOutput.ReadLineAsync());

            exitCode = await StopWith(process, signal, exitCode, http!["http listening on ".Length..]);
            // A safety net against a process that never ends, not a timing assertion.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await process.WaitForExitAsync(patience.Token);

            Assert.Equal(exitCode, process.ExitCode);
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
        }
    }

    // Stopping lets a running answer end: a process that just died would cut this one off.
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 0)]
    public async Task ADownloadRunningAtTheSignalIsAnsweredInFullBeforeTheProcessEnds(string signal, int exitCode)
    {
        folder.Write("root/hello.txt", "hello");
        // Far more than the socket buffers and the server's own hold, so most of it is still to be sent at the signal.
        const int size = 32 << 20;
        folder.Write("root/big.bin", new byte[size]);
        using var process = Process.Start(DevServer("--root", folder.Combine("root"), "--port", "0"))!;
        try
        {
            var url = (await process.StandardOutput.ReadLineAsync())!["http listening on ".Length..];
            using var client = new HttpClient();
            using var response = await client.GetAsync(url + "big.bin", HttpCompletionOption.ResponseHeadersRead);
            await using var body = await response.Content.ReadAsStreamAsync();
            var buffer = new byte[64 << 10];
            var received = await body.ReadAsync(buffer);
            Assert.True(received > 0);

            exitCode = await StopWith(process, signal, exitCode, url);
            int read;
            while ((read = await body.ReadAsync(buffer)) > 0)
                received += read;
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await process.WaitForExitAsync(patience.Token);

            Assert.Equal(size, received);
            Assert.Equal(exitCode, process.ExitCode);
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
        }
    }

    // Sends the signal and answers the exit code to expect. Started from a background job, the server inherits an
    // ignored SIGINT and rightly keeps it so: an interrupt meant for the foreground must not stop it. There the
    // server is shown to take no notice of the interrupt and is stopped by TERM instead.
    private static async Task<int> StopWith(Process process, string signal, int exitCode, string url)
    {
        await Signal(process, signal);
        if (signal != "INT" || !InterruptIgnoredHere())
            return exitCode;
        await ResponsiveStill(process, url);
        await Signal(process, "TERM");
        return 143;
    }

    private static async Task Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(CultureInfo.InvariantCulture)])!;
        await kill.WaitForExitAsync();
    }

    // Bit 1 of the ignored-signal mask is SIGINT; a child inherits what its parent ignores.
    private static bool InterruptIgnoredHere()
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & 0x2) != 0;
    }

    // A request answered after the interrupt shows the server took no notice of it.
    private static async Task ResponsiveStill(Process process, string url)
    {
        using var client = new HttpClient();
        Assert.Equal("hello", await client.GetStringAsync(url + "hello.txt"));
        Assert.False(process.HasExited);
    }

    [Theory]
    [InlineData("--root")]
    [InlineData("--root", "/nonexistent-folder-for-the-test")]
    [InlineData("--port", "70000", "--root", ".")]
    [InlineData("--root", ".", "--fault", "meltdown")]
    [InlineData("--root", ".", "--updates", "/nonexistent-folder-for-the-test/updates.json")]
    public async Task BadArgumentsStopWithAMessage(params string[] args)
    {
        using var process = Process.Start(DevServer(args))!;
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(2, process.ExitCode);
        Assert.NotEmpty(error.Trim());
    }

    [Fact]
    public async Task AnUpdateListRequestPastTheBodyLimitIsRefusedWithoutAnErrorOfTheServer()
    {
        folder.Write("root/updates.json", "{\"error\": \"none\"}");
        using var process = Process.Start(DevServer("--root", folder.Combine("root"), "--port", "0", "--updates", folder.Combine("root", "updates.json")))!;
        try
        {
            var errors = process.StandardError.ReadToEndAsync();
            var url = new Uri((await process.StandardOutput.ReadLineAsync())!["http listening on ".Length..]);
            using var tcp = new TcpClient();
            await tcp.ConnectAsync(IPAddress.Loopback, url.Port);

            // The announced length alone is refused; the body is never sent.
            await tcp.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"POST /updates HTTP/1.1\r\nHost: x\r\nContent-Length: {(64 << 20) + 1}\r\n\r\n"));

            Assert.Equal("HTTP/1.1 413 Payload Too Large", await new StreamReader(tcp.GetStream()).ReadLineAsync());
            await Signal(process, "TERM");
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await process.WaitForExitAsync(patience.Token);
            Assert.Equal("", await errors);
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
        }
    }

    [Theory]
    [InlineData("--port")]
    [InlineData("--ws-port")]
    [InlineData("--game-port")]
    public async Task APortInUseStopsTheStartWithAMessage(string option)
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);
        using var process = Process.Start(DevServer(option == "--port" ? ["--root", ".", "--port", port] : [option, port]))!;
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(2, process.ExitCode);
        Assert.StartsWith("cannot listen: ", error);
        Assert.DoesNotContain('\n', error.Trim());
    }

    // A port taken on [::1] only, or a machine without IPv6, leaves the game server on IPv4 with a note; the note
    // goes to standard error, so the lines on standard output stay one per server, in order.
    [Fact]
    public async Task AGameServerWithoutIPv6KeepsItsNoteOffTheListeningLines()
    {
        using var taken = TakeOnIPv6Only(out var port);
        using var process = Process.Start(DevServer("--game-port", port, "--ws-port", "0"))!;
        try
        {
            var errors = process.StandardError.ReadToEndAsync();
            Assert.StartsWith("game listening on tcp://127.0.0.1:", await process.StandardOutput.ReadLineAsync());
            Assert.StartsWith("game listening on ws://", await process.StandardOutput.ReadLineAsync());

            await Signal(process, "TERM");
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await process.WaitForExitAsync(patience.Token);
            Assert.StartsWith("game: no IPv6 loopback (", await errors);
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
        }
    }

    // A port held on [::1] that was free on 127.0.0.1 a moment ago, so the server's own IPv4 listener meets no other
    // socket there: a port picked on [::1] alone may be in use on 127.0.0.1 by anything else on the machine.
    // "0" and no holder where the machine has no IPv6 loopback: the server then makes the same note for any port.
    private static TcpListener? TakeOnIPv6Only(out string port)
    {
        port = "0";
        for (var attempt = 0; attempt < 50; attempt++)
        {
            using var free = new TcpListener(IPAddress.Loopback, 0);
            free.Start();
            var candidate = ((IPEndPoint)free.LocalEndpoint).Port;
            var taken = new TcpListener(IPAddress.IPv6Loopback, candidate);
            try
            {
                taken.Start();
                port = candidate.ToString(CultureInfo.InvariantCulture);
                return taken;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
            {
                taken.Dispose();
            }
            catch (SocketException)
            {
                taken.Dispose();
                return null;
            }
        }
        throw new InvalidOperationException("no port free on both loopback addresses in 50 attempts");
    }

    [Theory]
    [InlineData("{\"resVer\": ")]
    [InlineData("{\"resVer\": \"1.0.1\\ud800\", \"manifest\": \"{base}m\", \"resUrl\": \"{base}\"}")]
    public async Task AMalformedUpdateListReplyStopsTheStartWithAMessage(string reply)
    {
        folder.Write("root/updates.json", reply);
        using var process = Process.Start(DevServer("--root", folder.Combine("root"), "--updates", folder.Combine("root", "updates.json")))!;
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(2, process.ExitCode);
        Assert.Contains("updates.json: it is not a JSON object", error);
    }
}
