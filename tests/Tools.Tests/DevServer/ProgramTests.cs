using System.Diagnostics;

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
