using System.Collections;
using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.Hotfix;
using Host.Common;
using Host.Config;
using EngineBundle = Engine.Assets.AssetBundle;

namespace AssetBundles;

/// <summary>
/// The one way the host reads files: bundles with their dependencies, the assets inside them, and plain files of
/// the package or the update server, all through a request queue that the per-frame pump advances (at most
/// <see cref="MAX_ASSETBUNDLE_CREATE_NUM"/> requests at once). Keeps the bundle and asset caches, one reference
/// count per bundle, and the resident set. Main thread only.
/// </summary>
/// <remarks>
/// Every member has a hot-fix slot. Each loaded bundle records the dependency references it took, so that a
/// load takes them once and an unload gives back exactly those.
/// </remarks>
[Hotfix]
public class AssetBundleManager : MonoSingleton<AssetBundleManager>
{
    public const int MAX_ASSETBUNDLE_CREATE_NUM = 5;

    public Manifest? manifest;
    public AssetsPathMapping? assetsPathMapping;
    public readonly HashSet<string> assetbundleResident = new(StringComparer.Ordinal);
    public readonly Dictionary<string, EngineBundle?> assetbundlesCaching = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> assetbundleRefCount = new(StringComparer.Ordinal);
    public readonly Dictionary<string, EngineObject?> assetsCaching = new(StringComparer.Ordinal);
    public readonly Dictionary<string, ResourceWebRequester> webRequesting = new(StringComparer.Ordinal);
    public readonly Queue<ResourceWebRequester> webRequesterQueue = new();
    public readonly List<ResourceWebRequester> prosessingWebRequester = [];
    public readonly List<AssetBundleAsyncLoader> prosessingAssetBundleAsyncLoader = [];
    public readonly List<AssetAsyncLoader> prosessingAssetAsyncLoader = [];
    public readonly List<string> tmpStringList = new(8);
    public bool initialize;
    public bool isAtlasLoaderAsync;

    /// <summary>The dependencies whose references each bundle's load took, to be given back once at its unload.</summary>
    public readonly Dictionary<string, string[]> assetbundleDependencies = new(StringComparer.Ordinal);

    internal readonly BundleArrivals bundleArrivals = new();

    private readonly PumpSchedule<AssetBundleAsyncLoader> bundleLoads = new();
    private readonly PumpSchedule<AssetAsyncLoader> assetLoads = new();

    public AssetBundleManager()
    {
        isAtlasLoaderAsync = true;
        SpriteAtlasManager.AtlasRequested += OnRequestAtlas;
    }

    public static string ManifestBundleName { get; set; } = "AssetBundles";

    public Manifest? curManifest => manifest;

    public string DownloadUrl
    {
        get => URLSetting.SERVER_RESOURCE_URL ?? "";
        set => URLSetting.SERVER_RESOURCE_URL = value;
    }

    public string ManifestUrl
    {
        get => URLSetting.SERVER_MANIFEST_URL ?? "";
        set => URLSetting.SERVER_MANIFEST_URL = value;
    }

    /// <summary>Something runs: a request, a bundle load or an asset load. Requests still queued do not count.</summary>
    public bool IsProsessRunning =>
        prosessingWebRequester.Count > 0 || prosessingAssetBundleAsyncLoader.Count > 0 || prosessingAssetAsyncLoader.Count > 0;

    /// <summary>Loads the dependency manifest and the asset map (stored copies first). Run it and wait.</summary>
    public IEnumerator Initialize()
    {
        manifest = new Manifest();
        assetsPathMapping = new AssetsPathMapping();
        var manifestRequest = RequestAssetBundleAsync(manifest.AssetbundleName);
        var mapRequest = RequestAssetBundleAsync(assetsPathMapping.AssetbundleName);
        // Both requests are given back however the sequence ends: one kept by a fault (a script's replacement of
        // a step, say) would refuse the next start-up's request of the same name.
        try
        {
            if (manifestRequest != null)
                yield return manifestRequest;
            var manifestBundle = manifestRequest?.assetbundle;
            manifest.LoadFromAssetbundle(manifestBundle);
            manifestBundle?.Unload(false);
            manifestRequest?.Dispose();
            manifestRequest = null;

            if (mapRequest != null)
                yield return mapRequest;
            var mapBundle = mapRequest?.assetbundle;
            if (mapBundle?.LoadAsset<TextAsset>(assetsPathMapping.AssetName) is { } map)
                assetsPathMapping.Initialize(map.Text);
            mapBundle?.Unload(true);
        }
        finally
        {
            manifestRequest?.Dispose();
            mapRequest?.Dispose();
        }

        initialize = true;
    }

    /// <summary>Takes the configured bundle key; bundles are read as they are.</summary>
    public void SetAssetBundleEncryptKey(string key)
    {
    }

    public void TestHotfix()
    {
    }

    public bool MapAssetPath(string? assetPath, out string? assetbundleName, out string? assetName)
    {
        assetbundleName = null;
        assetName = null;
        return assetsPathMapping != null && assetsPathMapping.MapAssetPath(assetPath, out assetbundleName, out assetName);
    }

    /// <summary>An asset handle for a package path (none when the map does not list it); takes one reference of its bundle.</summary>
    public BaseAssetAsyncLoader? LoadAssetAsync(string assetPath, Type? assetType)
    {
        if (!MapAssetPath(assetPath, out var assetbundleName, out var assetName))
        {
            Logger.LogError("No assetbundle at asset path :" + assetPath);
            return null;
        }

        var loader = AssetAsyncLoader.Get();
        assetLoads.Enter(prosessingAssetAsyncLoader, loader, this);
        IncreaseReferenceCount(assetbundleName!);
        if (assetsCaching.TryGetValue(assetName!, out var cached))
            loader.Init(assetName!, cached);
        else
            loader.Init(assetName!, LoadAssetBundleAsync(assetbundleName!));
        return loader;
    }

    public BaseAssetBundleAsyncLoader LoadAssetBundleAsync(string assetbundleName)
    {
        // Checked before anything enters the pump's lists: a half-made loader there would fail every frame.
        if (string.IsNullOrEmpty(assetbundleName))
            throw new ArgumentException("LoadAssetBundleAsync needs a bundle name", nameof(assetbundleName));
        var loader = AssetBundleAsyncLoader.Get();
        bundleLoads.Enter(prosessingAssetBundleAsyncLoader, loader, this);
        string[]? dependancies = null;
        if (manifest != null)
        {
            dependancies = manifest.GetAllDependencies(assetbundleName);
            // Filled in place: usually every dependency is taken and the array is kept as it is.
            var taken = assetbundleDependencies.ContainsKey(assetbundleName) ? null : new string[dependancies.Length];
            var takenCount = 0;
            foreach (var dependance in dependancies)
            {
                if (string.IsNullOrEmpty(dependance) || dependance == assetbundleName)
                    continue;
                CreateAssetBundleAsync(dependance);
                if (taken != null)
                {
                    IncreaseReferenceCount(dependance);
                    taken[takenCount++] = dependance;
                }
            }

            if (taken != null)
                assetbundleDependencies[assetbundleName] = takenCount == taken.Length ? taken : taken[..takenCount];
        }

        loader.Init(assetbundleName, dependancies);
        CreateAssetBundleAsync(assetbundleName);
        IncreaseReferenceCount(assetbundleName);
        return loader;
    }

    /// <summary>Loads an asset at once, without its dependencies; takes one reference of its bundle.</summary>
    public EngineObject? LoadAsset(string assetPath)
    {
        if (!MapAssetPath(assetPath, out var assetbundleName, out var assetName))
        {
            Logger.LogError("No assetbundle at asset path :" + assetPath);
            return null;
        }

        IncreaseReferenceCount(assetbundleName!);
        if (assetsCaching.TryGetValue(assetName!, out var cached))
            return cached;
        if (!assetbundlesCaching.TryGetValue(assetbundleName!, out var assetbundle))
        {
            assetbundle = EngineBundle.LoadFromFile(AssetBundleUtility.GetAssetBundleFileUrl(assetbundleName!));
            AddAssetBundleCache(assetbundleName!, assetbundle);
        }

        var asset = assetbundle?.LoadAsset(AssetBundleUtility.PackagePathToAssetsPath(assetName!));
        assetsCaching[assetName!] = asset;
        return asset;
    }

    public EngineObject? GetAssetCache(string assetName) => assetsCaching.GetValueOrDefault(assetName);

    public bool IsAssetLoaded(string assetName) => assetsCaching.ContainsKey(assetName);

    public void AddAssetCache(string assetName, EngineObject? asset) => assetsCaching[assetName] = asset;

    public EngineObject? GetAssetFromCache(string assetPath, Type? assetType)
    {
        if (!MapAssetPath(assetPath, out _, out var assetName))
        {
            Logger.LogError("No assetbundle at asset path :" + assetPath);
            return null;
        }

        return assetsCaching.GetValueOrDefault(assetName!);
    }

    public bool IsCacheRes(string assetPath, Type? assetType)
    {
        if (!MapAssetPath(assetPath, out _, out var assetName))
        {
            Logger.LogError("No assetbundle at asset path :" + assetPath);
            return false;
        }

        return assetsCaching.ContainsKey(assetName!);
    }

    /// <summary>Loads the bundle's mapped assets (those ending in <paramref name="postfix"/>, when given) into the asset cache.</summary>
    public void AddAssetbundleAssetsCache(string assetbundleName, string? postfix)
    {
        if (!assetbundlesCaching.TryGetValue(assetbundleName, out var assetbundle))
        {
            Logger.LogError("Try to add assets cache from unloaded assetbundle : " + assetbundleName);
            return;
        }

        foreach (var assetName in assetsPathMapping?.GetAllAssetNames(assetbundleName) ?? [])
        {
            if (assetsCaching.ContainsKey(assetName) || (!string.IsNullOrEmpty(postfix) && !assetName.EndsWith(postfix, StringComparison.Ordinal)))
                continue;
            assetsCaching[assetName] = assetbundle?.LoadAsset(AssetBundleUtility.PackagePathToAssetsPath(assetName));
        }
    }

    public EngineBundle? GetAssetBundleCache(string assetbundleName) => assetbundlesCaching.GetValueOrDefault(assetbundleName);

    public bool IsAssetBundleLoaded(string assetbundleName) => assetbundlesCaching.ContainsKey(assetbundleName);

    public ResourceWebRequester? GetAssetBundleAsyncCreater(string assetbundleName) => webRequesting.GetValueOrDefault(assetbundleName);

    internal void AddAssetBundleCache(string assetbundleName, EngineBundle? assetbundle)
    {
        assetbundlesCaching[assetbundleName] = assetbundle;
        bundleArrivals.Arrived(assetbundleName);
    }

    internal int IncreaseReferenceCount(string assetbundleName)
    {
        var count = assetbundleRefCount.GetValueOrDefault(assetbundleName) + 1;
        assetbundleRefCount[assetbundleName] = count;
        return count;
    }

    internal int DecreaseReferenceCount(string assetbundleName)
    {
        var count = assetbundleRefCount.GetValueOrDefault(assetbundleName) - 1;
        if (count <= 0)
            assetbundleRefCount.Remove(assetbundleName);
        else
            assetbundleRefCount[assetbundleName] = count;
        return count;
    }

    internal int GetReferenceCount(string assetbundleName) => assetbundleRefCount.GetValueOrDefault(assetbundleName);

    internal bool CreateAssetBundleAsync(string assetbundleName)
    {
        if (assetbundlesCaching.ContainsKey(assetbundleName) || webRequesting.ContainsKey(assetbundleName))
            return false;
        RequestQueue.AddBundleFile(this, assetbundleName, false);
        IncreaseReferenceCount(assetbundleName);
        return true;
    }

    // The pump. Lists are walked from the end so that a finished handle is removed where it stands; handles their
    // owners disposed early are dropped (and only then pooled), giving back what they held.
    protected override void Update()
    {
        // A bundle load that met a caller's file request under its bundle's name made no request of its own;
        // once that request is gone, the bundle is asked for properly, or, when those loads are all gone too,
        // nothing waits for it any more.
        void RequestAwaitedBundle(string name)
        {
            if (assetbundlesCaching.ContainsKey(name))
                return;
            if (bundleArrivals.IsAwaited(name))
                CreateAssetBundleAsync(name);
            else
                bundleArrivals.Forget(name);
        }

        // A bundle request is the manager's own: one that a script disposed ends as a failed request, so the
        // loads waiting on it finish and its reference is given back.
        void DropDisposed(ResourceWebRequester creater)
        {
            var name = creater.assetbundleName!;
            webRequesting.Remove(name);
            creater.InPump = false;
            var owned = !creater.noCache;
            ResourceWebRequester.Recycle(creater);
            if (!owned)
            {
                RequestAwaitedBundle(name);
                return;
            }

            Logger.LogWarning("The bundle request of {0} was disposed by someone else; the bundle counts as failed", name);
            if (!assetbundlesCaching.ContainsKey(name))
                AddAssetBundleCache(name, null);
            if (DecreaseReferenceCount(name) <= 0)
                UnloadAssetBundle(name, false, false, true);
        }

        for (var i = prosessingWebRequester.Count - 1; i >= 0; i--)
        {
            var creater = prosessingWebRequester[i];
            if (!creater.DisposeRequested)
                HandleGuard.Update(creater);
            if (!creater.IsDone())
                continue;
            prosessingWebRequester.RemoveAt(i);
            if (creater.DisposeRequested)
            {
                DropDisposed(creater);
                continue;
            }

            webRequesting.Remove(creater.assetbundleName!);
            creater.InPump = false;
            if (creater.noCache)
            {
                RequestAwaitedBundle(creater.assetbundleName!);
                continue;
            }

            var assetbundleName = creater.assetbundleName!;
            var assetbundle = creater.assetbundle;
            // A synchronous load may have cached the bundle while this request ran: the cached one and the assets
            // taken from it stay, and this second copy is closed rather than left open behind the cache's back.
            if (assetbundlesCaching.TryGetValue(assetbundleName, out var cached) && cached != null)
                assetbundle?.Unload(false);
            else
                AddAssetBundleCache(assetbundleName, assetbundle);
            var count = DecreaseReferenceCount(assetbundleName);
            Logger.Assert(count > 0, "AssetBundle creater done but no one need it!!!");
            if (count <= 0)
                UnloadAssetBundle(assetbundleName, false, false, true);
            creater.Dispose();
        }

        while (prosessingWebRequester.Count < MAX_ASSETBUNDLE_CREATE_NUM && webRequesterQueue.Count > 0)
        {
            var creater = webRequesterQueue.Dequeue();
            if (creater.DisposeRequested)
            {
                DropDisposed(creater);
                continue;
            }

            HandleGuard.Start(creater);
            prosessingWebRequester.Add(creater);
        }

        // Only loads with something to do are visited, each once, last woken first.
        var bundleWalk = bundleLoads.TakeWoken();
        for (var i = bundleWalk.Count - 1; i >= 0; i--)
        {
            var loader = bundleWalk[i];
            loader.Woken = false;
            if (!loader.InPump)
                continue;
            if (!loader.DisposeRequested)
                HandleGuard.Update(loader);
            if (!loader.IsDone())
                continue;
            PumpSchedule<AssetBundleAsyncLoader>.Leave(prosessingAssetBundleAsyncLoader, loader);
            if (loader.waitingAsset is { InPump: true } waiting && waiting.assetbundleLoader == loader)
                assetLoads.Wake(waiting);
            var assetbundleName = loader.DisposeRequested ? loader.releaseOnDrop : loader.assetbundleName;
            if (loader.DisposeRequested)
                AssetBundleAsyncLoader.Recycle(loader);
            if (assetbundleName != null && DecreaseReferenceCount(assetbundleName) <= 0)
                UnloadAssetBundle(assetbundleName, false, false, true);
        }

        var assetWalk = assetLoads.TakeWoken();
        for (var i = assetWalk.Count - 1; i >= 0; i--)
        {
            var loader = assetWalk[i];
            loader.Woken = false;
            if (!loader.InPump)
                continue;
            if (!loader.DisposeRequested)
                HandleGuard.Update(loader);
            if (!loader.IsDone())
                continue;
            PumpSchedule<AssetAsyncLoader>.Leave(prosessingAssetAsyncLoader, loader);
            if (loader.DisposeRequested)
                AssetAsyncLoader.Recycle(loader);
        }
    }

    /// <summary>Marks a bundle or asset load this pump holds as due for an update.</summary>
    internal void Wake(ResourceAsyncOperation handle)
    {
        if (handle is AssetBundleAsyncLoader bundleLoad)
            bundleLoads.Wake(bundleLoad);
        else if (handle is AssetAsyncLoader assetLoad)
            assetLoads.Wake(assetLoad);
    }

    public override void Dispose()
    {
        SpriteAtlasManager.AtlasRequested -= OnRequestAtlas;
        ClearAssetsCache();
        foreach (var assetbundle in assetbundlesCaching.Values)
            assetbundle?.Unload(false);
        assetbundlesCaching.Clear();
        assetbundleRefCount.Clear();
        assetbundleResident.Clear();
        assetbundleDependencies.Clear();
        Resources.UnloadUnusedAssets();
    }

    /// <summary>Gives back the reference that loading <paramref name="assetPath"/> took.</summary>
    public void TryUnloadAssetBundle(string assetPath)
    {
        if (!MapAssetPath(assetPath, out var assetbundleName, out var assetName))
        {
            Logger.LogError("No assetbundle at asset path :" + assetPath);
            return;
        }

        UnloadAssetBundleForName(assetName!, assetbundleName!);
    }

    /// <summary>Unloads a bundle at count 0, resident or not (a bundle that is not resident is also reported).</summary>
    public bool UnloadUnusedAssetBundle(string assetbundleName, bool unloadAllLoadedObjects, bool unloadDependencies)
    {
        if (GetReferenceCount(assetbundleName) > 0)
            return false;
        Logger.Assert(IsAssetBundleResident(assetbundleName), "Only resident abs can exist with ref count 0 !!!");
        return UnloadAssetBundle(assetbundleName, true, unloadAllLoadedObjects, unloadDependencies);
    }

    /// <summary>
    /// Unloads every cached bundle at count 0, pass after pass while a pass removed one (unloading dependencies
    /// can bring more to 0). Answers the number of those bundles it really unloaded; the dependencies that go along
    /// with one are not counted apart.
    /// </summary>
    public int UnloadAllUnusedResidentAssetBundles(bool unloadAllLoadedObjects, bool unloadDependencies)
    {
        var unloaded = 0;
        bool removedAny;
        do
        {
            removedAny = false;
            tmpStringList.Clear();
            tmpStringList.AddRange(assetbundlesCaching.Keys.Where(name => GetReferenceCount(name) <= 0));
            foreach (var assetbundleName in tmpStringList)
            {
                if (!assetbundlesCaching.ContainsKey(assetbundleName) || !UnloadUnusedAssetBundle(assetbundleName, unloadAllLoadedObjects, unloadDependencies))
                    continue;
                // A failed request's entry answers true but stays cached: nothing was unloaded.
                if (assetbundlesCaching.ContainsKey(assetbundleName))
                    continue;
                unloaded++;
                removedAny = true;
            }
        }
        while (removedAny);
        tmpStringList.Clear();
        return unloaded;
    }

    public void SetAssetBundleResident(string assetbundleName, bool resident)
    {
        if (resident)
            assetbundleResident.Add(assetbundleName);
        else
            assetbundleResident.Remove(assetbundleName);
    }

    public void SetAssetResident(string assetPath, bool resident)
    {
        if (MapAssetPath(assetPath, out var assetbundleName, out _))
            SetAssetBundleResident(assetbundleName!, resident);
    }

    public bool IsAssetBundleResident(string assebundleName) => assetbundleResident.Contains(assebundleName);

    public void RemoveAssetCache(string assetName) => assetsCaching.Remove(assetName);

    public void RemoveAssetbundleAssetsCache(string assetbundleName, string? postfix)
    {
        if (IsAssetBundleResident(assetbundleName))
            return;
        foreach (var assetName in assetsPathMapping?.GetAllAssetNames(assetbundleName) ?? [])
        {
            if (string.IsNullOrEmpty(postfix) || assetName.EndsWith(postfix, StringComparison.Ordinal))
                assetsCaching.Remove(assetName);
        }
    }

    /// <summary>Empties the asset cache but for assets of resident bundles and entries the map does not list.</summary>
    public void ClearAssetsCache()
    {
        tmpStringList.Clear();
        foreach (var assetName in assetsCaching.Keys)
        {
            if (assetsPathMapping?.GetAssetBundleName(assetName) is { } assetbundleName && !IsAssetBundleResident(assetbundleName))
                tmpStringList.Add(assetName);
        }

        foreach (var assetName in tmpStringList)
            assetsCaching.Remove(assetName);
        tmpStringList.Clear();
    }

    /// <summary>Waits until nothing runs, then unloads every bundle and forgets counts and residents. Run it and wait.</summary>
    public IEnumerator Cleanup()
    {
        while (IsProsessRunning)
            yield return null;
        ClearAssetsCache();
        foreach (var assetbundle in assetbundlesCaching.Values)
            assetbundle?.Unload(false);
        assetbundlesCaching.Clear();
        assetbundleRefCount.Clear();
        assetbundleResident.Clear();
        assetbundleDependencies.Clear();
    }

    public ResourceWebRequester? DownloadWebResourceAsync(string url) => RequestQueue.Add(this, url, url, true);

    public ResourceWebRequester? DownloadManifestAsync(string filePath)
    {
        if (string.IsNullOrEmpty(ManifestUrl))
        {
            Logger.LogError("You should set download url first!!!");
            return null;
        }

        return RequestQueue.Add(this, filePath, ManifestUrl, true);
    }

    public ResourceWebRequester? DownloadAssetFileAsync(string filePath)
    {
        if (string.IsNullOrEmpty(DownloadUrl))
        {
            Logger.LogError("You should set download url first!!!");
            return null;
        }

        return RequestQueue.Add(this, filePath, GameUtility.CombinePath(DownloadUrl, filePath), true);
    }

    public ResourceWebRequester? DownloadAssetBundleAsync(string filePath) => DownloadAssetFileAsync(filePath);

    /// <summary>A file of the "AssetBundles" folders: the package copy only, or the stored copy when there is one.</summary>
    public ResourceWebRequester? RequestAssetFileAsync(string filePath, bool streamingAssetsOnly) =>
        streamingAssetsOnly
            ? RequestQueue.Add(this, filePath, AssetBundleUtility.GetStreamingAssetsFilePath(filePath), true)
            : RequestQueue.AddBundleFile(this, filePath, true);

    public ResourceWebRequester? RequestAssetBundleAsync(string assetbundleName) => RequestQueue.AddBundleFile(this, assetbundleName, true);

    internal bool UnloadAssetBundle(string assetbundleName, bool unloadResident, bool unloadAllLoadedObjects, bool unloadDependencies)
    {
        if (GetReferenceCount(assetbundleName) > 0)
            return false;
        if (IsAssetBundleResident(assetbundleName) && !unloadResident)
            return false;
        if (assetbundlesCaching.TryGetValue(assetbundleName, out var assetbundle) && assetbundle != null)
        {
            assetbundle.Unload(unloadAllLoadedObjects);
            RemoveAssetBundleCache(assetbundleName);
        }

        if (unloadDependencies && assetbundleDependencies.Remove(assetbundleName, out var dependancies))
        {
            foreach (var dependance in dependancies)
            {
                if (DecreaseReferenceCount(dependance) <= 0)
                    UnloadAssetBundle(dependance, unloadResident, unloadAllLoadedObjects, true);
            }
        }

        return true;
    }

    internal void UnloadAssetBundleForName(string assetName, string assetbundleName)
    {
        if (GetReferenceCount(assetbundleName) <= 0)
        {
            Logger.LogWarning("尝试卸载引用计数为0的AssetBundle {0}", assetbundleName);
            return;
        }

        if (DecreaseReferenceCount(assetbundleName) <= 0 && UnloadAssetBundle(assetbundleName, false, false, true))
            RemoveAssetCache(assetName);
    }

    internal void RemoveAssetBundleCache(string assetbundleName)
    {
        assetbundlesCaching.Remove(assetbundleName);
        RemoveAssetbundleAssetsCache(assetbundleName, null);
    }

    internal void OnRequestAtlas(string tag, Action<SpriteAtlas?>? callback)
    {
        var assetPath = string.Format(CultureInfo.InvariantCulture, "Atlas/{0}.spriteatlas", tag);
        if (isAtlasLoaderAsync)
        {
            StartCoroutine(LoadAtlas(assetPath, callback));
            return;
        }

        var asset = LoadAsset(assetPath);
        callback?.Invoke(asset as SpriteAtlas);
    }

    internal IEnumerator LoadAtlas(string assetPath, Action<SpriteAtlas?>? callback)
    {
        while (!initialize)
            yield return null;
        EngineObject? obj = null;
        if (MapAssetPath(assetPath, out var assetbundleName, out var assetName))
        {
            if (assetsCaching.TryGetValue(assetName!, out var cached))
                obj = cached;
            else if (LoadAssetAsync(assetPath, typeof(SpriteAtlas)) is { } loader)
            {
                yield return loader;
                obj = loader.asset;
                loader.Dispose();
                // The atlas keeps its bundle loaded with no reference left for it, until something unloads it.
                DecreaseReferenceCount(assetbundleName!);
            }
        }

        if (obj == null)
        {
            Logger.LogError("加载Atlas失败 {0}", assetPath);
            yield break;
        }

        callback?.Invoke(obj as SpriteAtlas);
    }
}
