/*
 * Exercises the static file server over real loopback connections, from plain downloads to
 * injected faults and shutdown. The constructor fills a temporary folder and starts a server on
 * its root subfolder, and xUnit builds a new instance for each test, so faults, routes and the
 * request log start fresh. Most tests go through HttpClient; those that need a request it would
 * tidy up or could not send write raw bytes to a socket and collect the answer with ReadAll.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using DevServer.Http;

namespace Tools.Tests.DevServer;

public sealed class HttpServerTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HttpServer server;
    private readonly HttpClient client = new();
    /// <summary>
    /// The cast wraps modulo 256, so index 37 gives 259, stored as 3. The pattern repeats only
    /// every 256 bytes, which lets a comparison notice a slice taken at most wrong offsets: index
    /// 1000 holds 88, not the 0 found at the start.
    /// </summary>
    private readonly byte[] big = Enumerable.Range(0, 100_000).Select(i => (byte)(i * 7)).ToArray();

    public HttpServerTests()
    {
        folder.Write("root/AssetBundles/lua/game.assetbundle", big);
        folder.Write("root/hello.txt", "hello");
        // This sits beside root, not in it, so only a path that climbs out of the root could reach
        // it.
        folder.Write("outside.txt", "secret");
        server = new HttpServer(folder.Combine("root"));
        server.Start();
    }

    public void Dispose()
    {
        // The folder goes last, after the server that reads from it.
        client.Dispose();
        server.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// BaseUrl already ends with a slash, so paths are given without a leading one; "hello.txt" is
    /// requested as /hello.txt.
    /// </summary>
    private string Url(string path) => server.BaseUrl + path;

    [Fact]
    public async Task ServesFilesUnderItsRootAndNothingElse()
    {
        Assert.NotEqual(0, server.Port);
        Assert.Equal(big, await client.GetByteArrayAsync(Url("AssetBundles/lua/game.assetbundle")));
        Assert.Equal("hello", await client.GetStringAsync(Url("hello.txt")));

        var missing = await client.GetAsync(Url("nope.txt"));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        var folderItself = await client.GetAsync(Url("AssetBundles"));
        Assert.Equal(HttpStatusCode.NotFound, folderItself.StatusCode);
        // The log keeps request order and includes the requests answered with 404.
        Assert.Equal(["GET /AssetBundles/lua/game.assetbundle", "GET /hello.txt", "GET /nope.txt", "GET /AssetBundles"], server.RequestLog);
    }

    [Fact]
    public async Task ServesALinkedFileWholeAndADanglingLinkAsMissing()
    {
        // The body must be the target's 100,000 bytes, not something sized by the link itself. The
        // second link exists as a directory entry but its target does not, and that must read as a
        // missing file.
        File.CreateSymbolicLink(folder.Combine("root/linked.bin"), folder.Combine("root/AssetBundles/lua/game.assetbundle"));
        File.CreateSymbolicLink(folder.Combine("root/dangling.bin"), folder.Combine("root/gone.bin"));

        Assert.Equal(big, await client.GetByteArrayAsync(Url("linked.bin")));
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(Url("dangling.bin"))).StatusCode);
    }

    // What a download client resuming or revalidating a bundle asks of a static host.
    [Fact]
    public async Task AnswersRangesAndConditionalRequestsOnOneKeptConnection()
    {
        using var handler = new SocketsHttpHandler();
        var connections = 0;
        // The handler calls this once for each connection it opens, so the counter shows whether
        // the three requests shared one.
        handler.ConnectCallback = async (context, cancel) =>
        {
            Interlocked.Increment(ref connections);
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(context.DnsEndPoint, cancel);
            return new NetworkStream(socket, ownsSocket: true);
        };
        using var kept = new HttpClient(handler);
        var url = Url("AssetBundles/lua/game.assetbundle");

        // GetAsync buffers the whole body by default, which frees the connection for the next
        // request. Reading only the headers here would make the handler open a second one.
        using var whole = await kept.GetAsync(url);
        // Both ends of an HTTP range are inclusive, so 1000 to 1999 is 1000 bytes, the same as the
        // end-exclusive slice big[1000..2000].
        var range = new HttpRequestMessage(HttpMethod.Get, url) { Headers = { Range = new(1000, 1999) } };
        using var part = await kept.SendAsync(range);
        var again = new HttpRequestMessage(HttpMethod.Get, url) { Headers = { IfNoneMatch = { whole.Headers.ETag! } } };
        using var unchanged = await kept.SendAsync(again);

        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(big[1000..2000], await part.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.NotModified, unchanged.StatusCode);
        Assert.Equal(1, connections);
    }

    [Theory]
    [InlineData("/../outside.txt")]
    [InlineData("/%2e%2e/outside.txt")]
    [InlineData("/AssetBundles/../../outside.txt")]
    [InlineData("/..%5coutside.txt")]
    public async Task PathsLeavingTheRootAreNotFound(string target)
    {
        // A raw socket is needed because Uri folds dot segments away before HttpClient sends them,
        // and the server would never see the climb.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, server.Port);
        var stream = tcp.GetStream();
        // ReadAll returns only at the end of the stream, so the request asks the server to close
        // the connection after answering.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n"));
        var answer = Encoding.ASCII.GetString(await ReadAll(stream));

        Assert.StartsWith("HTTP/1.1 404", answer);
        Assert.DoesNotContain("secret", answer);
    }

    [Fact]
    public async Task MalformedRequestsGetBadRequest()
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, server.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync("NONSENSE\r\n\r\n"u8.ToArray());

        // No Connection header was sent, so this also depends on the server closing after a
        // malformed request; otherwise ReadAll would wait.
        Assert.StartsWith("HTTP/1.1 400", Encoding.ASCII.GetString(await ReadAll(stream)));
    }

    [Fact]
    public async Task FaultsApplyByPathPrefixAndCanBeCleared()
    {
        server.SetFault(Fault.Status500, "/AssetBundles/");
        Assert.Equal(HttpStatusCode.InternalServerError, (await client.GetAsync(Url("AssetBundles/lua/game.assetbundle"))).StatusCode);
        Assert.Equal("hello", await client.GetStringAsync(Url("hello.txt")));

        server.SetFault(Fault.Drop, "/hello");
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetStringAsync(Url("hello.txt")));

        // Without a prefix the fault covers all paths. hello.txt also matches the earlier Drop
        // prefix, yet it now arrives corrupted, so the later call decides.
        server.SetFault(Fault.Corrupt);
        var corrupt = await client.GetByteArrayAsync(Url("hello.txt"));
        // Corruption changes the content but keeps the length, so a length check alone would not
        // reveal it.
        Assert.Equal(5, corrupt.Length);
        Assert.NotEqual("hello"u8.ToArray(), corrupt);

        server.ClearFaults();
        Assert.Equal(big, await client.GetByteArrayAsync(Url("AssetBundles/lua/game.assetbundle")));
    }

    [Fact]
    public async Task SlowBodySendsHalfThenWaitsForRelease()
    {
        // The pause is far longer than the test should take, so the second half can arrive in time
        // only through ReleaseSlowBodies.
        server.SlowBodyPause = TimeSpan.FromMinutes(5);
        server.SetFault(Fault.SlowBody);
        // The default completion option would wait for the whole body and never reach the release
        // below.
        using var response = await client.GetAsync(Url("AssetBundles/lua/game.assetbundle"), HttpCompletionOption.ResponseHeadersRead);
        var body = await response.Content.ReadAsStreamAsync();
        var received = new byte[big.Length];
        var filled = 0;
        // One read may return less than was sent, so reads add up to the half, 50,000 bytes.
        // Anything sent beyond it could push the count past the exact check.
        while (filled < big.Length / 2)
            filled += await body.ReadAsync(received.AsMemory(filled));
        Assert.Equal(big.Length / 2, filled);

        server.ReleaseSlowBodies();
        await body.ReadExactlyAsync(received.AsMemory(filled));
        Assert.Equal(big, received);
    }

    [Fact]
    public async Task RoutesAnswerPostsWithTheirBody()
    {
        server.Map("POST", "/updates", request => HttpResponse.Text(200, "got " + Encoding.UTF8.GetString(request.Body)));

        var answer = await client.PostAsync(Url("updates"), new StringContent("data={}"));

        Assert.Equal("got data={}", await answer.Content.ReadAsStringAsync());
        // Posting to an existing file without a route is refused for its method, not reported as
        // missing.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await client.PostAsync(Url("hello.txt"), new StringContent(""))).StatusCode);
    }

    [Fact]
    public async Task StopEndsHangingConnections()
    {
        server.SetFault(Fault.Hang);
        var hanging = client.GetAsync(Url("hello.txt"));
        // Stopping before the request is logged could refuse the connection instead of ending one
        // that hangs.
        while (server.RequestLog.Count == 0)
            await Task.Yield();

        server.Stop();

        await Assert.ThrowsAsync<HttpRequestException>(() => hanging);
    }

    private static async Task<byte[]> ReadAll(NetworkStream stream)
    {
        var output = new MemoryStream();
        await stream.CopyToAsync(output);
        return output.ToArray();
    }
}
