/*
 * Checks web requests for file and HTTP addresses against a local server that can be told to fail,
 * hang or send slowly. A request runs in the background, but its outcome is shown to the game by
 * frame: within one frame IsDone, Error and Bytes do not change. The tests therefore send, step
 * frames until something shows, and then compare. Faults are set before sending, and slow bodies
 * are held back until the test releases them.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using DevServer.Http;
using Engine.Core;
using Engine.IO;

namespace Engine.Tests.IO;

public sealed class WebRequestTests : EngineProbeTest
{
    private readonly TempFolder root = new("web-tests-");
    private readonly HttpServer server;
    /// <summary>
    /// The byte value repeats every 256 positions, so lost or shifted data shows in a comparison.
    /// </summary>
    private readonly byte[] big = Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray();

    public WebRequestTests()
    {
        File.WriteAllText(root.Combine("hello.txt"), "héllo");
        File.WriteAllBytes(root.Combine("big.bin"), big);
        // Started after the files are written, so they are there for the first request.
        server = new HttpServer(root.Path);
        server.Start();
    }

    protected override void OnDispose()
    {
        // The server goes first because it serves files from the folder.
        server.Dispose();
        root.Dispose();
    }

    private static WebRequest Sent(string url, Action<WebRequest>? setup = null)
    {
        var request = WebRequest.Get(url)!;
        // Limits such as Timeout and MaxBytes are set before Send, so they hold from the start of
        // the transfer.
        setup?.Invoke(request);
        request.Send();
        return request;
    }

    [Fact]
    public void AFileRequestCompletesOnTheNextFrame()
    {
        var request = Sent(new Uri(root.Combine("hello.txt")).AbsoluteUri);
        // Even a local file is not done at once; the result waits for the next frame, as it would
        // for a download.
        Assert.False(request.IsDone);
        Assert.Equal(0f, request.DownloadProgress);

        EngineLoop.Step();

        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal("héllo", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), request.Bytes);
        // A file that was read reports 200, so callers can treat files and HTTP alike.
        Assert.Equal((200L, 1f), (request.ResponseCode, request.DownloadProgress));
    }

    [Fact]
    public void AMissingFileIsAnErrorOnTheNextFrame()
    {
        var request = Sent(new Uri(root.Combine("missing.txt")).AbsoluteUri);

        EngineLoop.Step();

        Assert.True(request.IsDone);
        Assert.Contains("missing.txt", request.Error);
        Assert.Empty(request.Bytes);
    }

    [Theory]
    [InlineData("hello.txt", Fault.None, null, 200)]
    [InlineData("nope.txt", Fault.None, "HTTP/1.1 404 Not Found", 404)]
    [InlineData("hello.txt", Fault.Status500, "HTTP/1.1 500 Internal Server Error", 500)]
    public void HttpStatusFromFourHundredOnIsAnError(string path, Fault fault, string? error, int status)
    {
        server.SetFault(fault);

        var request = Sent(server.BaseUrl + path);
        Frames.WaitUntil(() => request.IsDone);

        Assert.Equal(error, request.Error);
        Assert.Equal(status, request.ResponseCode);
        // The body is still readable when the status is an error.
        Assert.Equal(status == 200 ? "héllo" : status == 404 ? "Not Found" : "Internal Server Error", request.Text);
    }

    [Fact]
    public void ADroppedConnectionIsAnError()
    {
        server.SetFault(Fault.Drop);

        var request = Sent(server.BaseUrl + "hello.txt");
        Frames.WaitUntil(() => request.IsDone);

        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void AHangingServerTimesOutOnTheEnginesClock()
    {
        server.SetFault(Fault.Hang);
        var request = Sent(server.BaseUrl + "hello.txt", r => r.Timeout = 2);
        // Waits until the server has the request, so the steps below time out a transfer that is
        // really under way.
        Frames.WaitUntil(() => server.RequestLog.Count == 1);

        // The timeout counts stepped time, not real time: 1.5 s is under the limit of 2, and 0.6
        // more makes 2.1.
        EngineLoop.Step(1.5);
        Assert.False(request.IsDone);
        EngineLoop.Step(0.6);

        Assert.True(request.IsDone);
        Assert.Equal(WebRequest.TimeoutError, request.Error);
    }

    [Fact]
    public void ProgressFollowsTheBodyAsItArrives()
    {
        // Far longer than the test runs, so the rest of the body arrives only when
        // ReleaseSlowBodies is called.
        server.SlowBodyPause = TimeSpan.FromMinutes(5);
        server.SetFault(Fault.SlowBody);
        var request = Sent(server.BaseUrl + "big.bin");

        Frames.WaitUntil(() => request.DownloadProgress >= 0.5f);
        Assert.False(request.IsDone);
        // While the body is incomplete, progress has to stay below 1.
        Assert.InRange(request.DownloadProgress, 0.5f, 0.99f);

        server.ReleaseSlowBodies();
        Frames.WaitUntil(() => request.IsDone);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(big, request.Bytes);
    }

    [Fact]
    public void ATransferThatEndsWithinAFrameIsSeenOnlyInTheNextOne()
    {
        server.SlowBodyPause = TimeSpan.FromMinutes(5);
        server.SetFault(Fault.SlowBody);
        var request = Sent(server.BaseUrl + "big.bin");
        Frames.WaitUntil(() => request.DownloadProgress >= 0.5f);

        // The first read fixes the frame's answer; the body then arrives in full while the frame goes on.
        Assert.False(request.IsDone);
        server.ReleaseSlowBodies();
        // This wait must not step a frame, unlike Frames.WaitUntil, or the end of the transfer
        // would be shown. DownloadedBytes can be used for it because it follows the transfer
        // within the frame.
        Wait.Until(() => request.DownloadedBytes >= big.Length);
        var settle = Stopwatch.StartNew();
        // Gives the background transfer time to finish completely, while each read must still
        // repeat the answer given earlier in this frame.
        while (settle.Elapsed < TimeSpan.FromMilliseconds(200))
        {
            Assert.False(request.IsDone);
            Assert.Null(request.Error);
            Assert.Empty(request.Bytes);
        }

        // A frame of zero length is enough: the result depends on a new frame and not on time
        // passing.
        EngineLoop.Step(0);
        Assert.True(request.IsDone);
        Assert.Equal(big, request.Bytes);
    }

    [Fact]
    public void ABodyPastItsBoundFailsAsSoonAsItPassesIt()
    {
        server.SlowBodyPause = TimeSpan.FromMinutes(5);
        server.SetFault(Fault.SlowBody);

        // The server sends part of the body and then waits: the bound is passed long before the body's end.
        var request = Sent(server.BaseUrl + "big.bin", r => r.MaxBytes = 1000);
        Frames.WaitUntil(() => request.IsDone);

        // The request ends with the server still holding the rest back, so the bound is checked as
        // bytes arrive and not at the end.
        Assert.Equal("Body larger than 1000 bytes", request.Error);
        Assert.True(request.BodyTooLarge);
        Assert.Empty(request.Bytes);
        // Frees the server from its pause before the fixture disposes it.
        server.ReleaseSlowBodies();
    }

    /// <summary>
    /// The file has 300,000 bytes. A bound equal to its size lets it through and one byte less
    /// refuses it; null sets no bound.
    /// </summary>
    [Theory]
    [InlineData(299_999L, true)]
    [InlineData(300_000L, false)]
    [InlineData(null, false)]
    public void AFileIsReadWholeUnlessItPassesABoundSetForIt(long? bound, bool refused)
    {
        var request = Sent(new Uri(root.Combine("big.bin")).AbsoluteUri, r => r.MaxBytes = bound);
        EngineLoop.Step();

        Assert.Equal(refused, request.BodyTooLarge);
        // A refused file gives no bytes at all, not the part that fits.
        Assert.Equal(refused ? [] : big, request.Bytes);
    }

    /// <summary>
    /// 60 MiB is below the general limit of 67,108,864 bytes, so that request keeps running. One
    /// byte above the limit, or above a smaller bound of its own, is refused from the announced
    /// length alone, as only one byte of body is ever sent.
    /// </summary>
    [Theory]
    [InlineData(60L * 1024 * 1024, null, null)]
    [InlineData(WebRequest.GeneralMaxBytes + 1, null, "Body larger than 67108864 bytes")]
    [InlineData(5000L, 4999L, "Body larger than 4999 bytes")]
    public void AnAnnouncedLengthCostsNothingUntilTheBytesArrive(long announced, long? bound, string? error)
    {
        // A server that announces a long body, sends one byte of it and stays silent.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        using var hold = new CancellationTokenSource();
        _ = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            // Takes in the request before answering, as a real server would.
            _ = await stream.ReadAsync(new byte[4096]);
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {announced}\r\n\r\nx"));
            // Keeps the connection open until the test cancels; a close would end the body early
            // and show as an error. The empty continuation lets the task finish normally after the
            // cancellation.
            await Task.Delay(Timeout.Infinite, hold.Token).ContinueWith(_ => { });
        });
        // Counts everything allocated so far by the whole process, freed or not, so a large buffer
        // that was quickly dropped would still be noticed.
        var before = GC.GetTotalAllocatedBytes(true);

        var request = Sent($"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/big", r => r.MaxBytes = bound);
        if (error == null)
        {
            // The single byte that was sent is enough to lift progress above zero.
            Frames.WaitUntil(() => request.DownloadProgress > 0);
            Assert.False(request.IsDone);
        }
        else
        {
            Frames.WaitUntil(() => request.IsDone);
            Assert.Equal(error, request.Error);
            Assert.True(request.BodyTooLarge);
        }

        // 4 MiB leaves room for the rest of the machinery but not for a buffer of the announced 60
        // MiB: memory has to grow with the bytes received.
        Assert.InRange(GC.GetTotalAllocatedBytes(true) - before, 0, 4 * 1024 * 1024);
        request.Dispose();
        hold.Cancel();
    }

    [Fact]
    public void APostCarriesItsFormBody()
    {
        // The reply repeats the content type and body that arrived, so one comparison checks both.
        server.Map("POST", "/updates", r => HttpResponse.Text(200, r.Headers["Content-Type"] + " " + Encoding.UTF8.GetString(r.Body)));

        var request = WebRequest.Post(server.BaseUrl + "updates", "data={\"a\":1}")!;
        request.Send();
        Frames.WaitUntil(() => request.IsDone);

        // The text is sent exactly as given, without percent-encoding.
        Assert.Equal("application/x-www-form-urlencoded data={\"a\":1}", request.Text);
    }

    [Fact]
    public void DisposingARunningRequestEndsIt()
    {
        server.SetFault(Fault.Hang);
        var request = Sent(server.BaseUrl + "hello.txt");
        Frames.WaitUntil(() => server.RequestLog.Count == 1);

        request.Dispose();

        // Done at once, with no frame stepped after the call.
        Assert.True(request.IsDone);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void ADisposedRequestReleasesItsCancellationOnlyOnceItsTransferHasEnded()
    {
        server.SetFault(Fault.Hang);
        var request = Sent(server.BaseUrl + "hello.txt");
        Frames.WaitUntil(() => server.RequestLog.Count == 1);
        // Both fields are private and found by name, so renaming them in WebRequest breaks this
        // test at run time and not at compile time.
        var cancel = (CancellationTokenSource)typeof(WebRequest).GetField("cancel", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(request)!;
        var finished = typeof(WebRequest).GetField("finished", BindingFlags.NonPublic | BindingFlags.Instance)!;

        request.Dispose();
        // Dispose only asks the transfer to stop. It ends later on its own, and the source may be
        // released no sooner than that.
        Frames.WaitUntil(() => (bool)finished.GetValue(request)!);

        // A disposed source refuses its token; one still in use by a transfer would have failed it.
        Assert.True(cancel.IsCancellationRequested);
        Assert.Throws<ObjectDisposedException>(() => cancel.Token);
    }

    /// <summary>
    /// No address, an empty one, one without a scheme and one with an unsupported scheme give null
    /// and not an exception, so callers have to check the result before using it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/path.txt")]
    [InlineData("ftp://example.invalid/a")]
    public void AddressesThatCannotBeRequestedGiveNoRequest(string? url) => Assert.Null(WebRequest.Get(url));
}
