/*
 * Drives the asset bundle manager one engine frame at a time and checks what it queues, runs,
 * counts and caches on the way. A request waits in webRequesterQueue, moves to
 * prosessingWebRequester on a step, and ends on a later step, when the loads waiting for its
 * bundle complete. Reference counts decide how long a bundle stays, so tests compare exact counts
 * before and after arrival. Nearly all tests call Initialized first, because paths are resolved
 * through the map it loads, and then advance with EngineLoop.Step or Frames.StepUntil.
 */
using AssetBundles;
using Engine.Assets;
using Engine.Core;

namespace Host.Tests.Framework.AssetBundle;

public sealed class PumpTests : BundleTestBase
{
    /// <summary>
    /// Keeps queue order and duplicates, so comparing it with a list checks both the start order
    /// and that no bundle is requested twice.
    /// </summary>
    private static string[] Queued => [.. Manager.webRequesterQueue.Select(r => r.assetbundleName!)];

    [Fact]
    public void InitializeReadsTheManifestAndTheMap()
    {
        // Run plays the coroutine to its end and returns the number of frames it took, which is
        // pinned to 2 below.
        var frames = Run(Manager.Initialize());

        Assert.True(Manager.initialize);
        Assert.Equal(13, Manager.curManifest!.Length);
        Assert.True(Manager.MapAssetPath("Lua/Game/Main.lua.bytes", out var bundle, out _));
        Assert.Equal(Lua, bundle);
        // What initialization reads must not linger as a cached bundle or an open request, since
        // later counts are checked against empty tables.
        Assert.Empty(Manager.assetbundlesCaching);
        Assert.Empty(Manager.webRequesting);
        Assert.Equal(2, frames);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void ABundleWithDependenciesArrivesThroughThePumpFrameByFrame()
    {
        Initialized();

        var handle = Manager.LoadAssetAsync("Prefabs/Top.prefab", typeof(Template))!;

        // Requests are queued deepest dependency first, then the bundle itself; each queued request holds a count.
        Assert.Equal([AtlasBundle, Images, Base, Top], Queued);
        // Once the load is done all four counts are 1. Each dependency therefore loses one count
        // on arrival, the one its request held, while Top loses two: its request's and one more
        // that lasted only as long as the load.
        Assert.Equal(
            [(AtlasBundle, 2), (Images, 2), (Base, 2), (Top, 3)],
            new[] { AtlasBundle, Images, Base, Top }.Select(n => (n, Manager.GetReferenceCount(n))));
        // No request has started yet, so it is the unfinished load that counts as running here; a
        // bare queued request does not.
        Assert.True(Manager.IsProsessRunning);

        // The first step starts requests. Four fit under the limit of five, so the queue empties
        // in a single frame, but nothing has arrived yet.
        EngineLoop.Step();
        Assert.Empty(Manager.webRequesterQueue);
        Assert.Equal(4, Manager.prosessingWebRequester.Count);
        Assert.False(handle.isDone);

        // The second step ends all four requests, and the handle completes in that same frame
        // instead of one frame later.
        EngineLoop.Step();
        Assert.True(handle.isDone);
        Assert.Equal(1f, handle.progress);
        Assert.IsType<Template>(handle.asset);
        Assert.False(Manager.IsProsessRunning);
        Assert.Equal(
            [(AtlasBundle, 1), (Images, 1), (Base, 1), (Top, 1)],
            new[] { AtlasBundle, Images, Base, Top }.Select(n => (n, Manager.GetReferenceCount(n))));
        // Every mapped asset of every arrived bundle is cached in the frame of arrival.
        Assert.IsType<Sprite>(Manager.GetAssetCache("UI/Images/b.png"));
        Assert.IsType<SpriteAtlas>(Manager.GetAssetCache("Atlas/Common.spriteatlas"));
        handle.Dispose();
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// A request made directly, with no load behind it, turns IsProsessRunning on when a step
    /// starts it and off when it ends. The flag is already false before the caller disposes the
    /// request, so a finished request that is still held does not keep the manager busy.
    /// </summary>
    [Fact]
    public void QueuedRequestsAloneDoNotCountAsRunning()
    {
        var request = Manager.RequestAssetFileAsync("note.bytes", true)!;
        Assert.False(Manager.IsProsessRunning);

        EngineLoop.Step();
        Assert.True(Manager.IsProsessRunning);
        EngineLoop.Step();

        Assert.False(Manager.IsProsessRunning);
        Assert.Equal("package note", request.text);
        request.Dispose();
    }

    /// <summary>
    /// The second load finds the asset in the cache and is done before any step. It still adds its
    /// own count, 1 + 1 = 2, so each load needs its own release even when nothing was read.
    /// </summary>
    [Fact]
    public void ACachedAssetIsDoneAtOnceAndStillTakesAReference()
    {
        Initialized();
        var first = Manager.LoadAssetAsync("UI/Images/a.png", null)!;
        Frames.StepUntil(() => first.isDone);

        var second = Manager.LoadAssetAsync("UI/Images/a.png", null)!;

        Assert.True(second.isDone);
        Assert.Equal(1f, second.progress);
        Assert.Same(first.asset, second.asset);
        Assert.Equal(2, Manager.GetReferenceCount(Images));
        Assert.Empty(Manager.webRequesterQueue);
    }

    /// <summary>
    /// Loading a bundle, as opposed to an asset in it, leaves no lasting reference. When the loader
    /// completes the count falls to 0, and the bundle, its dependency Images and the mapped assets
    /// of both go in that frame. Callers who want to keep such a bundle must mark it resident.
    /// </summary>
    [Fact]
    public void ABundleThatNothingHoldsIsUnloadedInTheFrameItArrives()
    {
        Initialized();

        var loader = Manager.LoadAssetBundleAsync(Base);
        Frames.StepUntil(() => loader.isDone);

        // Assert.Null looks only at the reference, and the loader may still hold the object of an
        // unloaded bundle. Comparing with == first lets the bundle type's own equality report it
        // as null.
        Assert.Null(loader.assetbundle == null ? null : loader.assetbundle);
        Assert.False(Manager.IsAssetBundleLoaded(Base));
        Assert.False(Manager.IsAssetBundleLoaded(Images));
        Assert.False(Manager.IsAssetLoaded("Prefabs/Base.prefab"));
        Assert.False(Manager.IsAssetLoaded("UI/Images/a.png"));
        Assert.Empty(Manager.assetbundleRefCount);
        loader.Dispose();
    }

    [Fact]
    public void TwoLoadsOfOneBundleShareOneRequestAndTakeItsDependenciesOnce()
    {
        Initialized();

        var a = Manager.LoadAssetAsync("Prefabs/Top.prefab", null)!;
        var b = Manager.LoadAssetAsync("Prefabs/Top.prefab", null)!;
        // The same four names as for one load: the second load joins the requests already queued.
        Assert.Equal([AtlasBundle, Images, Base, Top], Queued);
        Frames.StepUntil(() => a.isDone && b.isDone);

        // Top has one count per load, but its dependencies were counted once, for the bundle
        // itself. Counting them per load would leave them at 1 after Top is unloaded.
        Assert.Equal(2, Manager.GetReferenceCount(Top));
        Assert.Equal((1, 1, 1), (Manager.GetReferenceCount(Base), Manager.GetReferenceCount(Images), Manager.GetReferenceCount(AtlasBundle)));
        // Disposing a finished handle gives back no reference; Top stays at 2 until
        // TryUnloadAssetBundle is called once for each load.
        a.Dispose();
        b.Dispose();

        Manager.TryUnloadAssetBundle("Prefabs/Top.prefab");
        Assert.True(Manager.IsAssetBundleLoaded(Top));
        // The second release takes Top from 1 to 0, which unloads it and then releases Base,
        // Images and the atlas bundle.
        Manager.TryUnloadAssetBundle("Prefabs/Top.prefab");

        // Unloading the bundle gives back exactly the dependency references its load took.
        Assert.Empty(Manager.assetbundlesCaching);
        Assert.Empty(Manager.assetbundleRefCount);
        Assert.Empty(Manager.assetsCaching);
    }

    // Rounds one after the other: the places where loads wait are taken again once their bundle has arrived.
    [Fact]
    public void ManyLoadsWaitingForOneBundleAllCompleteInItsFrameEvenWithSomeDisposedEarly()
    {
        Initialized();
        // A new bundle name in each round forces a real request, while the waiting places used in
        // the round before are taken again.
        for (var round = 1; round <= 3; round++)
        {
            var name = $"data/d{round}_bytes.assetbundle";
            var loads = Enumerable.Range(0, 12).Select(_ => Manager.LoadAssetBundleAsync(name)).ToList();
            // Removes the first waiter and one from the middle, so the other ten must still be
            // reached when the list has gaps.
            loads[0].Dispose();
            loads[7].Dispose();
            var kept = loads.Where((_, i) => i is not (0 or 7)).ToList();

            // Stops as soon as any kept load is done. The check that all are done then proves they
            // completed in the same frame.
            Frames.StepUntil(() => kept.Any(load => load.isDone));

            // The pattern "is not null" tests only the reference, so it holds even though the
            // bundle is unloaded again once no load needs it.
            Assert.All(kept, load => Assert.True(load.isDone && load.assetbundle is not null && load.assetbundleName == name));
            foreach (var load in kept)
                load.Dispose();
            Frames.StepUntil(() => !Manager.IsProsessRunning);
            Assert.Empty(Manager.assetbundleRefCount);
            Assert.False(Manager.IsAssetBundleLoaded(name));
        }
    }

    /// <summary>
    /// Seven requests against a limit of five go 5 running and 2 queued, then 2 running and 5 done,
    /// then all done, so the whole batch takes three frames.
    /// </summary>
    [Fact]
    public void AtMostFiveRequestsRunAndTheNextStartsWhenOneFinishes()
    {
        Initialized();
        var loaders = Enumerable.Range(1, 7).Select(i => Manager.LoadAssetBundleAsync($"data/d{i}_bytes.assetbundle")).ToList();
        // Resident bundles stay cached at count 0. The other five are unloaded on arrival, which
        // leaves exactly these two keys at the end.
        foreach (var name in new[] { "data/d1_bytes.assetbundle", "data/d2_bytes.assetbundle" })
            Manager.SetAssetBundleResident(name, true);

        EngineLoop.Step();
        Assert.Equal(5, Manager.prosessingWebRequester.Count);
        Assert.Equal(2, Manager.webRequesterQueue.Count);

        // Ending requests and starting queued ones happen in the same step; otherwise the two left
        // over would still be in the queue here.
        EngineLoop.Step();
        Assert.Equal(2, Manager.prosessingWebRequester.Count);
        Assert.Empty(Manager.webRequesterQueue);
        Assert.Equal(5, loaders.Count(l => l.isDone));

        EngineLoop.Step();
        Assert.All(loaders, l => Assert.True(l.isDone));
        Assert.Equal(["data/d1_bytes.assetbundle", "data/d2_bytes.assetbundle"], Manager.assetbundlesCaching.Keys.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Loader objects are pooled, so a disposed one can be handed out again while bundles it once
    /// waited for are still arriving. Those arrivals must not complete the new load or change its
    /// name or bundle.
    /// </summary>
    [Fact]
    public void AReusedBundleLoadIgnoresArrivalsItsEarlierLoadWaitedFor()
    {
        Initialized();
        var early = Manager.LoadAssetBundleAsync(Top);
        early.Dispose();
        // Starts the requests for Top and its dependencies, so they are running, not just queued,
        // when the loader is reused.
        EngineLoop.Step();

        // The pooled handle comes back for another bundle while the first load's bundles are still on their way.
        var later = (AssetBundleAsyncLoader)Manager.LoadAssetBundleAsync("data/d1_bytes.assetbundle");
        Assert.Same(early, later);
        // Without this the bundle would be unloaded on arrival and be missing from the keys
        // compared at the end.
        Manager.SetAssetBundleResident("data/d1_bytes.assetbundle", true);
        // Two frames is the normal time for one request, one step to start it and one to end it.
        // The four earlier requests leave one of the five places free, so it does not have to
        // wait.
        var frame = Frames.StepUntil(() => later.isDone);

        Assert.Equal(2, frame);
        Assert.Equal("data/d1_bytes.assetbundle", later.assetbundleName);
        Assert.NotNull(later.assetbundle);
        Assert.Empty(later.waitingList);
        Frames.StepUntil(() => !Manager.IsProsessRunning);
        Assert.Equal(["data/d1_bytes.assetbundle"], Manager.assetbundlesCaching.Keys);
        // The first load's bundles arrive with no one left to need them, as for any load disposed early.
        Assert.All(Log.Errors, e => Assert.Contains("AssetBundle creater done but no one need it!!!", e));
    }

    /// <summary>
    /// A bundle that fails to load is still entered in the cache, with null as its bundle and null
    /// for its mapped assets. Waiting loads therefore finish, and later loads get null at once
    /// without reading the file or logging the error again.
    /// </summary>
    [Fact]
    public void AMissingBundleFailsOnceAndCountsAsLoadedWithoutAssets()
    {
        Initialized();
        File.Delete(Folder["package/AssetBundles/lua/game.assetbundle"]);

        var first = Manager.LoadAssetAsync("Lua/Game/Main.lua.bytes", null)!;
        Frames.StepUntil(() => first.isDone);

        Assert.Null(first.asset);
        Assert.Single(Log.Errors, e => e.Contains("game.assetbundle") && e.Contains(" @file://"));
        Assert.True(Manager.IsAssetBundleLoaded(Lua));
        Assert.Null(Manager.GetAssetBundleCache(Lua));
        // Util was never requested; it counts as loaded because it is mapped to the same failed
        // bundle.
        Assert.True(Manager.IsAssetLoaded("Lua/Game/Util.lua.bytes"));

        var second = Manager.LoadAssetAsync("Lua/Game/Main.lua.bytes", null)!;
        Assert.True(second.isDone);
        Assert.Null(second.asset);
        Assert.Empty(Manager.webRequesterQueue);
    }

    /// <summary>
    /// Flips one bit inside the file or, for -1, in its last byte. Either change must fail the
    /// checksum, and the bundle then ends up like a missing one: counted as loaded, with a null
    /// asset.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(-1)]
    public void ACorruptBundleFileIsLoggedAndLoadsNoAssets(int flippedAt)
    {
        Initialized();
        var path = Folder["package/AssetBundles/lua/game.assetbundle"];
        var bytes = File.ReadAllBytes(path);
        bytes[flippedAt < 0 ? bytes.Length - 1 : flippedAt] ^= 0x20;
        File.WriteAllBytes(path, bytes);

        var handle = Manager.LoadAssetAsync("Lua/Game/Main.lua.bytes", null)!;
        Frames.StepUntil(() => handle.isDone);

        Assert.Null(handle.asset);
        Assert.Single(Log.Errors, e => e.StartsWith("Not a valid bundle (checksum mismatch)", StringComparison.Ordinal));
        Assert.True(Manager.IsAssetBundleLoaded(Lua));
    }

    /// <summary>
    /// Each of the four lookups logs the same error once, hence the four repeats, and returns null
    /// or false before any count is taken. A caller given null here has nothing to release.
    /// </summary>
    [Fact]
    public void AnUnmappedPathGivesNoHandleAndNoCount()
    {
        Initialized();

        Assert.Null(Manager.LoadAssetAsync("UI/none.png", null));
        Assert.Null(Manager.LoadAsset("UI/none.png"));
        Assert.Null(Manager.GetAssetFromCache("UI/none.png", null));
        Assert.False(Manager.IsCacheRes("UI/none.png", null));

        Assert.Equal(Enumerable.Repeat("No assetbundle at asset path :UI/none.png", 4), Log.Errors);
        Assert.Empty(Manager.assetbundleRefCount);
    }

    [Fact]
    public void TheStoredCopyIsPreferredTheMomentItAppears()
    {
        Initialized();
        var fromPackage = Manager.LoadAssetAsync("Lua/Game/Main.lua.bytes", null)!;
        Frames.StepUntil(() => fromPackage.isDone);
        Assert.Equal("return 'main'", ((TextAsset)fromPackage.asset!).Text);
        fromPackage.Dispose();
        // The bundle must be unloaded first, or the next load would be answered from the cache and
        // never look for the stored copy.
        Manager.TryUnloadAssetBundle("Lua/Game/Main.lua.bytes");
        Assert.False(Manager.IsAssetLoaded("Lua/Game/Main.lua.bytes"));

        // Builds a second bundle of the same name with different script text, so the text read
        // shows which copy was used.
        WriteContent(Folder["content2"], "return 'stored'");
        Build(Folder["content2"], Folder["built2"]);
        Directory.CreateDirectory(Folder["writable/AssetBundles/lua"]);
        File.Copy(Folder["built2/AssetBundles/lua/game.assetbundle"], Folder["writable/AssetBundles/lua/game.assetbundle"]);

        var fromStore = Manager.LoadAssetAsync("Lua/Game/Main.lua.bytes", null)!;
        Frames.StepUntil(() => fromStore.isDone);
        Assert.Equal("return 'stored'", ((TextAsset)fromStore.asset!).Text);
    }

    // Whether a queued request reads the stored copy is decided when it starts, unless its url was read before:
    // then the address read is the one it keeps. Both for the manager's own bundle requests and a caller's.
    [Theory]
    [InlineData(false, false, "return 'stored'")]
    [InlineData(false, true, "return 'main'")]
    [InlineData(true, false, "return 'stored'")]
    [InlineData(true, true, "return 'main'")]
    public void AQueuedRequestFindsAStoredCopyThatAppearedWhileItWaited(bool callersRequest, bool urlReadWhileQueued, string read)
    {
        Initialized();
        WriteContent(Folder["content2"], "return 'stored'");
        Build(Folder["content2"], Folder["built2"]);
        ResourceWebRequester request;
        BaseAssetAsyncLoader? load = null;
        if (callersRequest)
            request = Manager.RequestAssetBundleAsync(Lua)!;
        else
        {
            // The load queues the manager's own request, which is fetched here so that its url can
            // be read before it starts.
            load = Manager.LoadAssetAsync("Lua/Game/Main.lua.bytes", null)!;
            request = Manager.GetAssetBundleAsyncCreater(Lua)!;
        }

        var packageUrl = AssetBundleUtility.GetStreamingAssetsFilePath(Lua);
        // Merely reading url fixes the address, so this assertion is itself the step under test:
        // with it the package copy is read, without it the stored one.
        if (urlReadWhileQueued)
            Assert.Equal(packageUrl, request.url);
        Directory.CreateDirectory(Folder["writable/AssetBundles/lua"]);
        File.Copy(Folder["built2/AssetBundles/lua/game.assetbundle"], Folder["writable/AssetBundles/lua/game.assetbundle"]);
        // No step has run since the request was made, so the stored file appeared while the
        // request was still waiting.
        Assert.Same(request, Manager.webRequesterQueue.Single());

        if (load != null)
        {
            Frames.StepUntil(() => load.isDone);
            Assert.Equal(read, ((TextAsset)load.asset!).Text);
            return;
        }

        Frames.StepUntil(() => request.isDone);
        Assert.Equal(urlReadWhileQueued ? packageUrl : AssetBundleUtility.GetPersistentFilePath(Lua), request.url);
        // The manager does not cache the bundle of a caller's request, so the asset is loaded from
        // the request's own bundle, under its full asset path.
        Assert.Equal(read, ((TextAsset)request.assetbundle!.LoadAsset(AssetBundleUtility.PackagePathToAssetsPath("Lua/Game/Main.lua.bytes"))!).Text);
    }

    [Fact]
    public void LoadsDisposedWhileACallersRequestHeldTheirBundleLeaveNothingWaitingRoundAfterRound()
    {
        Initialized();

        for (var round = 0; round < 50; round++)
        {
            // The load makes no request of its own while the caller's is there, and is gone before that one ends.
            var request = Manager.RequestAssetBundleAsync(Images)!;
            // Disposing must also take the load off the list of those waiting for this name. If it
            // did not, each of the 50 rounds would leave an entry behind.
            Manager.LoadAssetBundleAsync(Images).Dispose();
            Frames.StepUntil(() => request.isDone);
            request.Dispose();
            Frames.StepUntil(() => Manager.webRequesting.Count == 0 && !Manager.IsProsessRunning);
        }

        Assert.Equal(0, Manager.bundleArrivals.AwaitedNames);
        Assert.Empty(Manager.assetbundleRefCount);
        // Ends with an ordinary load, to show that the name can still be requested and delivered
        // after all those abandoned waits.
        var load = Manager.LoadAssetBundleAsync(Images);
        Frames.StepUntil(() => load.isDone);
        Assert.NotNull(load.assetbundle);
        load.Dispose();
    }

    /// <summary>
    /// LoadAsset reads the bundle within the call, with no engine step. It takes one count on Top
    /// and loads none of its dependencies, so a single release brings everything back to empty.
    /// </summary>
    [Fact]
    public void ASynchronousLoadReadsTheBundleAtOnceWithoutDependencies()
    {
        Initialized();

        var template = Manager.LoadAsset("Prefabs/Top.prefab");

        Assert.IsType<Template>(template);
        Assert.Equal(1, Manager.GetReferenceCount(Top));
        Assert.False(Manager.IsAssetBundleLoaded(Base));
        Manager.TryUnloadAssetBundle("Prefabs/Top.prefab");
        Assert.Empty(Manager.assetbundleRefCount);
        Assert.False(Manager.IsAssetBundleLoaded(Top));
    }
    /// <summary>
    /// With 0 frames the request is disposed while queued, with 1 while running. Both must end as a
    /// failed load with one warning naming the bundle; a load left waiting would never finish and
    /// would keep IsProsessRunning true.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ABundleRequestDisposedByAScriptCountsAsFailedInsteadOfHangingItsLoads(int framesFirst)
    {
        Initialized();
        var handle = Manager.LoadAssetAsync("UI/Images/a.png", null)!;
        for (var i = 0; i < framesFirst; i++)
            EngineLoop.Step();

        Manager.GetAssetBundleAsyncCreater(Images)!.Dispose();
        Frames.StepUntil(() => handle.isDone);

        Assert.Null(handle.asset);
        Assert.False(Manager.IsProsessRunning);
        Assert.True(Manager.IsAssetBundleLoaded(Images));
        Assert.Single(Log.Records, r => r.Type == LogType.Warning && r.Text.Contains(Images));
        handle.Dispose();
        // Even a failed load keeps its reference, so it has to be released like a successful one.
        Manager.TryUnloadAssetBundle("UI/Images/a.png");
        Assert.Empty(Manager.assetbundleRefCount);
    }

    /// <summary>
    /// A direct load puts the bundle in the cache while a request for the same bundle is pending.
    /// When the request ends, the cached object must stay, as others may already hold it, and no
    /// second copy may remain loaded.
    /// </summary>
    [Fact]
    public void ABundleLoadedAtOnceWhileItsRequestRunsStaysTheOneCachedAndNoCopyIsLeftLoaded()
    {
        Initialized();
        var handle = Manager.LoadAssetAsync("UI/Images/a.png", null)!;
        Assert.IsType<Sprite>(Manager.LoadAsset("UI/Images/b.png"));
        var held = Manager.GetAssetBundleCache(Images);

        Frames.StepUntil(() => handle.isDone && !Manager.IsProsessRunning);

        Assert.Same(held, Manager.GetAssetBundleCache(Images));
        Assert.Single(Engine.Assets.AssetBundle.GetAllLoadedAssetBundles());
        handle.Dispose();
        // Each load took its own count on the shared bundle, so it takes two releases to unload
        // it.
        Manager.TryUnloadAssetBundle("UI/Images/a.png");
        Manager.TryUnloadAssetBundle("UI/Images/b.png");
        Assert.False(Manager.IsAssetBundleLoaded(Images));
        Assert.Empty(Engine.Assets.AssetBundle.GetAllLoadedAssetBundles());
    }
    /// <summary>
    /// Requests are keyed by name, so the load cannot queue its own while a plain file request
    /// holds that name. It has to wait for that one to end and still receive a bundle, though the
    /// first request was only for a file.
    /// </summary>
    [Fact]
    public void ABundleLoadThatMeetsAFileRequestOfTheSameNameGetsItsBundleOnceThatRequestEnds()
    {
        Initialized();
        var file = Manager.RequestAssetFileAsync(Images, false)!;
        var handle = Manager.LoadAssetAsync("UI/Images/a.png", null)!;
        Assert.Equal([Images], Queued);

        Frames.StepUntil(() => handle.isDone);

        Assert.IsType<Sprite>(handle.asset);
        // The file request still belongs to its caller, and its bytes remain readable after the
        // load has completed.
        Assert.NotEmpty(file.bytes!);
        file.Dispose();
        handle.Dispose();
        Manager.TryUnloadAssetBundle("UI/Images/a.png");
        Assert.Empty(Manager.assetbundleRefCount);
        Assert.False(Manager.IsAssetBundleLoaded(Images));
    }

    /// <summary>
    /// Two loads wait behind the file request and the first is disposed. Getting the bundle must
    /// not depend on that first load, or the second would wait forever.
    /// </summary>
    [Fact]
    public void WhenTheFirstLoadThatMetAFileRequestIsDisposedTheNextStillGetsItsBundle()
    {
        Initialized();
        var file = Manager.RequestAssetFileAsync(Images, false)!;
        var first = Manager.LoadAssetBundleAsync(Images);
        var second = Manager.LoadAssetBundleAsync(Images);
        first.Dispose();

        Frames.StepUntil(() => second.isDone);

        Assert.NotNull(second.assetbundle);
        file.Dispose();
        second.Dispose();
        Assert.Empty(Manager.assetbundleRefCount);
        Assert.False(Manager.IsAssetBundleLoaded(Images));
    }
}
