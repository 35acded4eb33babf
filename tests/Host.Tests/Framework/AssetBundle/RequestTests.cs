/*
 * Checks requests that a caller makes and disposes itself, for local files and for downloads from
 * a test HTTP server. The caller gets null when a request is refused, otherwise a request that is
 * stepped until isDone and then read for its text, bytes, bundle or error. Names must be unique
 * among queued and running requests, and downloads through the update server need DownloadUrl or
 * ManifestUrl set beforehand.
 */
using DevServer.Http;
using Engine.Core;
using AssetBundles;

namespace Host.Tests.Framework.AssetBundle;

public sealed class RequestTests : BundleTestBase
{
    private static void Done(ResourceWebRequester request) => Frames.WaitUntil(() => request.isDone);

    /// <summary>
    /// With true the package file is read even though a stored copy exists; with false the stored
    /// copy wins.
    /// </summary>
    [Fact]
    public void PackageFilesCanBeAskedForPastAStoredCopy()
    {
        Folder.Write("writable/AssetBundles/channel_name.bytes", "stored channel");

        var package = Manager.RequestAssetFileAsync("channel_name.bytes", true)!;
        // Refused because the name alone is the key: asking for another source does not make it a
        // different request.
        var either = Manager.RequestAssetFileAsync("channel_name.bytes", false);
        Assert.Null(either);
        Frames.StepUntil(() => package.isDone);
        Assert.Equal("package channel", package.text);
        package.Dispose();

        // The same name is accepted again now that the first request has ended.
        var stored = Manager.RequestAssetFileAsync("channel_name.bytes", false)!;
        Frames.StepUntil(() => stored.isDone);
        Assert.Equal("stored channel", stored.text);
        Assert.Null(stored.error);
        Assert.Equal(1f, stored.progress);
    }

    [Fact]
    public void ADuplicateKeyIsRefusedBeforeAHandleIsTaken()
    {
        var first = Manager.RequestAssetBundleAsync(Lua);

        var second = Manager.RequestAssetBundleAsync(Lua);

        Assert.NotNull(first);
        Assert.Null(second);
        Assert.Equal(["Request refused, one for lua/game.assetbundle is already queued or running"], Log.Errors);
        // Still 1 after two calls, so the refused one used up no number and took no request
        // object.
        Assert.Equal(1, ResourceWebRequester.sequence);
        Assert.Single(Manager.webRequesterQueue);
    }

    /// <summary>
    /// Each read of assetbundle gives a new object, so a caller should read it once and keep the
    /// result. The manager neither caches this bundle nor lists it as loaded.
    /// </summary>
    [Fact]
    public void ACallerRequestOfABundleBuildsItOnEachRead()
    {
        var request = Manager.RequestAssetBundleAsync(Lua)!;
        Frames.StepUntil(() => request.isDone);

        var one = request.assetbundle;
        var two = request.assetbundle;

        Assert.NotNull(one);
        Assert.NotSame(one, two);
        Assert.False(Manager.IsAssetBundleLoaded(Lua));
        Assert.Empty(Manager.webRequesting);
    }

    /// <summary>
    /// With an empty address each call logs one error and returns null, leaving nothing in the
    /// queue.
    /// </summary>
    [Fact]
    public void DownloadsNeedTheirServerAddressFirst()
    {
        Manager.DownloadUrl = "";
        Manager.ManifestUrl = "";

        Assert.Null(Manager.DownloadAssetBundleAsync("lua/x"));
        Assert.Null(Manager.DownloadManifestAsync("manifest.bytes"));

        Assert.Equal(["You should set download url first!!!", "You should set download url first!!!"], Log.Errors);
        Assert.Empty(Manager.webRequesterQueue);
    }

    [Fact]
    public void DownloadsFetchFromTheUpdateServer()
    {
        using var server = new HttpServer(Folder["package"]);
        server.Start();
        Manager.DownloadUrl = server.BaseUrl + "AssetBundles/";
        Manager.ManifestUrl = server.BaseUrl + "AssetBundles/manifest.bytes";

        // The base address ends in a slash and the name starts with one; they are joined with a
        // single slash, as the url check below shows.
        var bundle = Manager.DownloadAssetBundleAsync("/lua/game.assetbundle")!;
        // The text comes from the file ManifestUrl points to, so the name passed here does not
        // choose the address.
        var manifest = Manager.DownloadManifestAsync("server manifest")!;
        var missing = Manager.DownloadAssetFileAsync("lua/none")!;
        var web = Manager.DownloadWebResourceAsync(server.BaseUrl + "AssetBundles/note.bytes")!;
        Done(bundle);
        Done(manifest);
        Done(missing);
        Done(web);

        Assert.Equal(File.ReadAllBytes(Folder["package/AssetBundles/lua/game.assetbundle"]), bundle.bytes);
        Assert.Equal(server.BaseUrl + "AssetBundles/lua/game.assetbundle", bundle.url);
        Assert.StartsWith("{\"build\":", manifest.text);
        Assert.Equal("package note", web.text);
        // An HTTP failure gives the status line as the error, a null bundle and one log entry with
        // the address.
        Assert.Equal("HTTP/1.1 404 Not Found", missing.error);
        Assert.Null(missing.assetbundle);
        Assert.Equal(["HTTP/1.1 404 Not Found @" + server.BaseUrl + "AssetBundles/lua/none"], Log.Errors);
    }

    /// <summary>
    /// A corrupt body is a successful transfer, so error stays null and only the missing bundle
    /// shows the fault. Callers must check both.
    /// </summary>
    [Theory]
    [InlineData(Fault.Status500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(Fault.Corrupt, null)]
    public void ServerFaultsReachTheCaller(Fault fault, string? error)
    {
        using var server = new HttpServer(Folder["package"]);
        server.Start();
        server.SetFault(fault);
        Manager.DownloadUrl = server.BaseUrl + "AssetBundles";

        var request = Manager.DownloadAssetBundleAsync("lua/game.assetbundle")!;
        Done(request);

        Assert.Equal(error, request.error);
        Assert.Null(request.assetbundle);
    }

    [Fact]
    public void ARequestTimesOutAfterThirtySecondsOfEngineTime()
    {
        using var server = new HttpServer(Folder["package"]);
        server.Start();
        server.SetFault(Fault.Hang);
        Manager.DownloadUrl = server.BaseUrl;
        var request = Manager.DownloadAssetFileAsync("anything")!;
        // Waits until the server has the request, so the time stepped below counts against a
        // running request, not a queued one.
        Frames.WaitUntil(() => server.RequestLog.Count == 1);

        // 29 seconds is still inside the limit; 29 + 1.5 = 30.5 is past it. Stepping engine time
        // keeps the test from really waiting.
        EngineLoop.Step(29);
        Assert.False(request.isDone);
        EngineLoop.Step(1.5);

        Assert.True(request.isDone);
        Assert.Equal(Engine.IO.WebRequest.TimeoutError, request.error);
    }

    /// <summary>
    /// The failure shows on the first step, without waiting for a timeout. A second step follows
    /// before the tables are checked, and the error is logged just once.
    /// </summary>
    [Fact]
    public void AnAddressThatCannotBeRequestedEndsTheRequestAtOnce()
    {
        var request = Manager.DownloadWebResourceAsync("not an address")!;

        EngineLoop.Step();
        Assert.True(request.isDone);
        EngineLoop.Step();

        Assert.Equal(["New www failed!!!"], Log.Errors);
        Assert.Empty(Manager.prosessingWebRequester);
        Assert.Empty(Manager.webRequesting);
    }
}
