/*
 * Covers the life of the three pooled handle types: asset loads, bundle loads and web requests.
 * Get takes a handle from the pool or makes a numbered one, Init fills it, the manager's pump
 * drives it frame by frame, and Dispose returns it. A handle disposed while the pump still holds
 * it goes back to the pool only when the pump drops it. The tests also follow the reference counts
 * that such an early Dispose leaves behind, and the progress of a load with dependencies.
 */
using DevServer.Http;
using Engine.Core;
using AssetBundles;

namespace Host.Tests.Framework.AssetBundle;

public sealed class HandleTests : BundleTestBase
{
    [Fact]
    public void PoolsNumberNewHandlesAndHandBackTheOldestDisposedOne()
    {
        var first = AssetAsyncLoader.Get();
        var second = AssetAsyncLoader.Get();
        Assert.Equal((1, 2), (first.Sequence, second.Sequence));
        // Each type counts for itself, so these numbers start at 1 again.
        Assert.Equal(1, ResourceWebRequester.Get().Sequence);
        Assert.Equal(1, AssetBundleAsyncLoader.Get().Sequence);

        first.Dispose();
        second.Dispose();

        // The pool is first in, first out: first was disposed before second and comes back before
        // it.
        Assert.Same(first, AssetAsyncLoader.Get());
        Assert.Same(second, AssetAsyncLoader.Get());
        // The pool is empty again, so a new handle is made with the next number.
        Assert.Equal(3, AssetAsyncLoader.Get().Sequence);
    }

    [Fact]
    public void ASecondDisposeIsIgnoredWithAWarning()
    {
        var handle = ResourceWebRequester.Get();
        handle.Init("key", "file:///nowhere", true);

        handle.Dispose();
        handle.Dispose();

        Assert.Single(ResourceWebRequester.pool);
        Assert.Contains(Log.Records, r => r.Type == LogType.Warning && r.Text.Contains("disposed twice"));
        Assert.Same(handle, ResourceWebRequester.Get());
        // If the second Dispose had pooled the handle again, two callers would now share it.
        Assert.NotSame(handle, ResourceWebRequester.Get());
    }

    [Fact]
    public void ADisposedHandleKeepsItsKeyAndAddressUntilItsNextInit()
    {
        var handle = ResourceWebRequester.Get();
        handle.Init("key", "file:///nowhere", true);

        handle.Dispose();

        // Code that still holds the handle can read what it was for, while its result is already
        // gone.
        Assert.Equal(("key", "file:///nowhere", true), (handle.assetbundleName, handle.url, handle.noCache));
        Assert.True(handle.isDone);
        Assert.Null(handle.bytes);
    }

    [Fact]
    public void AHandleCanBeYieldedFromAStepSequence()
    {
        Initialized();
        var frames = new List<int>();
        IEnumerator<object?> Wait()
        {
            var handle = Manager.LoadAssetAsync("UI/Images/a.png", null)!;
            yield return handle;
            frames.Add(Time.FrameCount);
            handle.Dispose();
        }

        var start = Time.FrameCount;
        Run(Wait());

        // Queued now, started on the next frame, arrived (and resumed) on the one after.
        Assert.Equal([start + 2], frames);
    }

    [Fact]
    public void AnAssetHandleDisposedBeforeItIsDoneIsDroppedAndGivesBackItsBundleLoad()
    {
        Initialized();
        var handle = Manager.LoadAssetAsync("Prefabs/Base.prefab", null)!;
        // One frame starts the bundle load, so the handle is disposed while work is under way.
        EngineLoop.Step();

        handle.Dispose();
        // The pump still lists the handle; pooling it now could give it to a new caller while the
        // old load updates it.
        Assert.Empty(AssetAsyncLoader.pool);
        Frames.StepUntil(() => !Manager.IsProsessRunning);

        Assert.Single(AssetAsyncLoader.pool);
        Assert.Single(AssetBundleAsyncLoader.pool);
        // Only the caller's own reference is left; releasing it unloads the bundle and its dependency.
        Assert.Equal(1, Manager.GetReferenceCount(Base));
        // This reference belongs to the base template's bundle, which depends on the images, and
        // goes when that bundle is unloaded.
        Assert.Equal(1, Manager.GetReferenceCount(Images));
        Manager.TryUnloadAssetBundle("Prefabs/Base.prefab");
        Assert.Empty(Manager.assetbundlesCaching);
        Assert.Empty(Manager.assetbundleRefCount);
    }

    [Fact]
    public void ARequestDisposedWhileQueuedOrRunningIsDroppedByThePump()
    {
        var queued = Manager.RequestAssetFileAsync("note.bytes", true)!;
        var running = Manager.RequestAssetFileAsync("channel_name.bytes", true)!;
        EngineLoop.Step();
        // Requested after the step, so it is disposed before it ever starts, whereas running is
        // cut off after its start.
        var late = Manager.RequestAssetFileAsync("AssetBundles", true)!;

        running.Dispose();
        late.Dispose();
        EngineLoop.Step();

        Assert.Empty(Manager.webRequesting);
        Assert.Empty(Manager.prosessingWebRequester);
        Assert.Empty(Manager.webRequesterQueue);
        // The two are running and late; the caller still owns queued, which finished normally.
        Assert.Equal(2, ResourceWebRequester.pool.Count);
        Assert.Equal("package note", queued.text);
        // The name is free again, since the disposed request no longer stands in webRequesting.
        Assert.NotNull(Manager.RequestAssetFileAsync("channel_name.bytes", true));
    }

    [Fact]
    public void BundleProgressGivesEachAwaitedBundleAnEqualShare()
    {
        using var server = new HttpServer(Folder["package"]);
        server.Start();
        Manager.DownloadUrl = server.BaseUrl;
        Initialized();
        // Set after start-up, which therefore loads normally. The pause is far longer than the
        // test, so the slow body stays at one half.
        server.SlowBodyPause = TimeSpan.FromMinutes(5);
        server.SetFault(Fault.Hang, "/hang");
        server.SetFault(Fault.SlowBody, "/AssetBundles/");

        // Running first: two hanging requests and a half-sent caller request under the base template's bundle
        // name. Queued behind the two other dependencies of the top template, two more hanging requests take the
        // slots those free, so the top template's own request stays queued.
        Manager.DownloadAssetFileAsync("hang1");
        Manager.DownloadAssetFileAsync("hang2");
        var slow = Manager.DownloadAssetFileAsync("AssetBundles/" + Base)!;
        // Moves the request to the key under which the loader looks for its dependency, so the top
        // template waits on this half-sent body.
        Manager.webRequesting.Remove(slow.assetbundleName!);
        Manager.webRequesting[Base] = slow;
        EngineLoop.Step();
        Manager.LoadAssetBundleAsync(Images);
        Manager.LoadAssetBundleAsync(AtlasBundle);
        Manager.DownloadAssetFileAsync("hang3");
        Manager.DownloadAssetFileAsync("hang4");
        var loader = Manager.LoadAssetBundleAsync(Top);
        Assert.Equal(0f, loader.progress);

        Frames.WaitUntil(() => Manager.IsAssetBundleLoaded(AtlasBundle) && Manager.IsAssetBundleLoaded(Images) && slow.progress >= 0.5f);

        // Shows that the pump runs five requests at once: four hanging ones and the slow one fill
        // the slots.
        Assert.Equal([Top], Manager.webRequesterQueue.Select(r => r.assetbundleName));
        // Four bundles count equally: atlas 1, images 1, base 0.5 and the top template itself 0,
        // so 2.5 / 4 = 0.625.
        Assert.Equal(0.625f, loader.progress);
    }
}
