/*
 * Checks when bundles and their cached assets leave memory: on the last release, on a deliberate
 * unload, on cleanup and when the manager is destroyed. A finished asset load leaves one reference
 * that TryUnloadAssetBundle gives back, and at 0 a bundle goes together with its mapped assets
 * unless it is resident. Unloading a bundle also releases the references it took on its
 * dependencies, which can bring those to 0 in turn.
 */
using Engine.Assets;
using Engine.Core;

namespace Host.Tests.Framework.AssetBundle;

public sealed class UnloadTests : BundleTestBase
{
    /// <summary>
    /// Loads an asset and drops only the handle. The reference stays, so each call must be matched
    /// by one TryUnloadAssetBundle before the bundle can go.
    /// </summary>
    private static void Loaded(string assetPath)
    {
        var handle = Manager.LoadAssetAsync(assetPath, null)!;
        Frames.StepUntil(() => handle.isDone);
        handle.Dispose();
    }

    [Fact]
    public void TheLastReleaseUnloadsTheBundleAndItsMappedAssets()
    {
        Initialized();
        Loaded("UI/Images/a.png");
        Loaded("UI/Images/a.png");

        // Two loads gave a count of 2. The first release leaves 1 and changes nothing else; the
        // second reaches 0 and also drops b.png, which was cached only because it shares the
        // bundle.
        Manager.TryUnloadAssetBundle("UI/Images/a.png");
        Assert.Equal(1, Manager.GetReferenceCount(Images));
        Assert.True(Manager.IsAssetLoaded("UI/Images/b.png"));

        Manager.TryUnloadAssetBundle("UI/Images/a.png");
        Assert.False(Manager.IsAssetBundleLoaded(Images));
        Assert.False(Manager.IsAssetLoaded("UI/Images/a.png"));
        Assert.False(Manager.IsAssetLoaded("UI/Images/b.png"));

        // A release too many only warns and does not push the count below 0, while a path missing
        // from the map is logged as an error.
        Manager.TryUnloadAssetBundle("UI/Images/a.png");
        Manager.TryUnloadAssetBundle("UI/none.png");
        Assert.Contains(Log.Records, r => r.Type == LogType.Warning && r.Text == "尝试卸载引用计数为0的AssetBundle " + Images);
        Assert.Equal(["No assetbundle at asset path :UI/none.png"], Log.Errors);
    }

    [Fact]
    public void AResidentBundleStaysLoadedAtZeroUntilUnloadedOnPurpose()
    {
        Initialized();
        // Marking one asset resident marks its whole bundle.
        Manager.SetAssetResident("UI/Images/a.png", true);
        Assert.True(Manager.IsAssetBundleResident(Images));
        Loaded("UI/Images/a.png");

        Manager.TryUnloadAssetBundle("UI/Images/a.png");
        Assert.True(Manager.IsAssetBundleLoaded(Images));
        Assert.True(Manager.IsAssetLoaded("UI/Images/a.png"));
        // Clearing the asset cache passes over assets of resident bundles.
        Manager.ClearAssetsCache();
        Assert.True(Manager.IsAssetLoaded("UI/Images/a.png"));

        // A direct unload overrides residency once the count is 0. The bundle goes but its cached
        // assets stay, so a loaded asset does not prove a loaded bundle.
        Assert.True(Manager.UnloadUnusedAssetBundle(Images, false, true));
        Assert.False(Manager.IsAssetBundleLoaded(Images));
        Assert.True(Manager.IsAssetLoaded("UI/Images/a.png"));
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// The resident mark can be set before the bundle exists. The loader leaves no reference, so at
    /// count 0 this mark alone keeps the bundle and its assets cached.
    /// </summary>
    [Fact]
    public void ABundleMarkedResidentBeforeItsLoadStaysAfterItsLoaderCompletes()
    {
        Initialized();
        Manager.SetAssetBundleResident(Lua, true);

        var loader = Manager.LoadAssetBundleAsync(Lua);
        Frames.StepUntil(() => loader.isDone);

        Assert.NotNull(loader.assetbundle);
        Assert.Equal(0, Manager.GetReferenceCount(Lua));
        Assert.IsType<TextAsset>(Manager.GetAssetCache("Lua/Game/Main.lua.bytes"));
        Manager.SetAssetBundleResident(Lua, false);
        Assert.False(Manager.IsAssetBundleResident(Lua));
    }

    /// <summary>
    /// Base depends on Images but was never loaded, so it took no reference there. Unloading it
    /// answers true and logs an error, yet must leave the count of Images at 1, which belongs to
    /// the a.png load.
    /// </summary>
    [Fact]
    public void UnloadingABundleThatIsNotLoadedReleasesNoDependencies()
    {
        Initialized();
        Loaded("UI/Images/a.png");

        Assert.True(Manager.UnloadUnusedAssetBundle(Base, false, true));

        Assert.Single(Log.Errors, e => e.Contains("Only resident abs can exist with ref count 0 !!!"));
        Assert.Equal(1, Manager.GetReferenceCount(Images));
        Assert.True(Manager.IsAssetBundleLoaded(Images));
        // Refused because Images is still referenced.
        Assert.False(Manager.UnloadUnusedAssetBundle(Images, false, true));
    }

    [Fact]
    public void UnloadingAllUnusedResidentsRepeatsWhileDependenciesFall()
    {
        Initialized();
        Manager.SetAssetBundleResident(Top, true);
        Manager.SetAssetBundleResident(Base, true);
        // Leaves Top at 0, kept by its mark, while its dependencies keep the references Top's load
        // took on them.
        var loader = Manager.LoadAssetBundleAsync(Top);
        Frames.StepUntil(() => loader.isDone);
        // Makes the next load fail, which leaves a cache entry without a bundle.
        File.Delete(Folder["package/AssetBundles/lua/game.assetbundle"]);
        Loaded("Lua/Game/Main.lua.bytes");
        Manager.TryUnloadAssetBundle("Lua/Game/Main.lua.bytes");
        Assert.Equal([AtlasBundle, Lua, Base, Top, Images], Manager.assetbundlesCaching.Keys.Order(StringComparer.Ordinal));

        var unloaded = Manager.UnloadAllUnusedResidentAssetBundles(false, true);

        // Top is at 0 and takes its dependencies along, the resident Base too; the failed Lua entry answers true
        // in each of the two passes but stays cached, so it is no unload, and a pass that removes nothing ends the
        // repeats.
        Assert.Equal([Lua], Manager.assetbundlesCaching.Keys);
        // Counts Top alone; the three bundles that went through its released references are not
        // added.
        Assert.Equal(1, unloaded);
        Assert.Empty(Manager.assetbundleRefCount);
        Assert.Equal(0, Manager.UnloadAllUnusedResidentAssetBundles(false, true));
    }

    [Fact]
    public void CleanupWaitsForRunningLoadsThenForgetsBundlesCountsAndResidents()
    {
        Initialized();
        Manager.SetAssetBundleResident(Images, true);
        var held = Manager.LoadAssetAsync("Prefabs/Base.prefab", null)!;
        var cleanup = Manager.StartCoroutine(Manager.Cleanup());

        // Base is still loading, so cleanup has to wait; clearing the counts now would pull them
        // from under a running load.
        EngineLoop.Step();
        Assert.False(cleanup.IsDone);
        Assert.NotEmpty(Manager.assetbundleRefCount);
        Frames.StepUntil(() => cleanup.IsDone);

        Assert.True(held.isDone);
        Assert.Empty(Manager.assetbundlesCaching);
        Assert.Empty(Manager.assetbundleRefCount);
        Assert.Empty(Manager.assetbundleResident);
        // Assets of what was resident when the cache was cleared stay, and a new load does not replace them.
        var kept = Manager.GetAssetCache("UI/Images/a.png");
        Assert.IsType<Sprite>(kept);
        Assert.False(Manager.IsAssetLoaded("Prefabs/Base.prefab"));
        // The manager stays initialized, so the next load works without reading the manifest and
        // map again.
        Assert.True(Manager.initialize);
        Loaded("UI/Images/a.png");
        Assert.Same(kept, Manager.GetAssetCache("UI/Images/a.png"));
    }

    [Fact]
    public void RemovingCachedAssetsSparesResidentBundlesAndScriptEntries()
    {
        Initialized();
        Loaded("UI/Images/a.png");
        Loaded("Lua/Game/Main.lua.bytes");
        Manager.SetAssetBundleResident(Lua, true);
        // This entry belongs to no bundle, so clearing by bundle does not touch it and it has to
        // be removed by name.
        Manager.AddAssetCache("script/own", null);

        // The name limits the removal to b.png; with null, as used for Lua below, there is no such
        // limit, but the resident mark protects that bundle.
        Manager.RemoveAssetbundleAssetsCache(Images, "b.png");
        Assert.False(Manager.IsAssetLoaded("UI/Images/b.png"));
        Assert.True(Manager.IsAssetLoaded("UI/Images/a.png"));
        Manager.RemoveAssetbundleAssetsCache(Lua, null);
        Assert.True(Manager.IsAssetLoaded("Lua/Game/Main.lua.bytes"));

        Manager.ClearAssetsCache();
        Assert.Equal(["Lua/Game/Main.lua.bytes", "Lua/Game/Util.lua.bytes", "script/own"], Manager.assetsCaching.Keys.Order(StringComparer.Ordinal));
        Manager.RemoveAssetCache("script/own");
        Assert.False(Manager.IsAssetLoaded("script/own"));
    }

    [Fact]
    public void DisposingTheManagerUnloadsEverything()
    {
        Initialized();
        Loaded("UI/Images/a.png");
        // Taken before the manager is destroyed, so that the check can show this very object now
        // compares equal to null.
        var bundle = Manager.GetAssetBundleCache(Images)!;

        Manager.DestroySelf();

        Assert.True(bundle == null);
        Assert.Empty(Engine.Assets.AssetBundle.GetAllLoadedAssetBundles());
    }
}
