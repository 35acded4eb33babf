using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hotfix;
using Engine.IO;
using Engine.Json;
using Engine.Platform.Analytics;
using Engine.UI;
using GameChannel;
using Host.Common;
using Host.Config;
using AssetBundles;
using Host.Scripting;
using Logger = Host.Common.Logger;

namespace Host.GameLaunch;

/// <summary>
/// The update check on the launch UI: the client's versions, the channel start-up, the update list, the server
/// manifest, then a new app through the channel, or the changed bundles downloaded five at a time, verified,
/// installed and the bundle manager restarted, or the game started at once.
/// </summary>
/// <remarks>
/// Every member has a hot-fix slot, so the class has exactly the members the scripts know; the mechanics of
/// prompts, the update-list request and folder checks live in the internal helpers beside it.
/// </remarks>
[Hotfix]
public class AssetbundleUpdater : Behaviour
{
    public const int MAX_DOWNLOAD_NUM = 5;
    public const int UPDATE_SIZE_LIMIT = 5242880;

    public string? manifestPath;
    public string? clientAppVersion;
    public string? serverAppVersion;
    public string? clientResVersion;
    public string? serverResVersion;
    public bool needDownloadGame;
    public bool needUpdateGame;
    public bool needDownloadManifest;
    public bool isDownloading;
    public bool hasError;
    public List<string> needDownloadList = [];
    public OrderedDictionary<string, PatchManifest.Patch> patches = new(StringComparer.Ordinal);
    public List<ResourceWebRequester> downloadingRequest = [];
    public int downloadSize;
    public int totalDownloadCount;
    public int finishedDownloadCount;
    public Text? statusText;
    public Slider? slider;
    public Text? versionText;
    public PatchManifest? localManifest;
    public PatchManifest remoteManifest = new();

    // The relative paths that wait on each download in flight, by content hash: equal content is fetched once and
    // written to every path that lists it.
    private readonly Dictionary<string, List<string>> downloadTargets = new(StringComparer.Ordinal);
    private Coroutine? check;
    private bool updateInstalled;

    /// <summary>The steps of a check reported to analytics as the event "hotfix".</summary>
    public enum HotFixEvent
    {
        HotFixStart = 1,
        HotFixNeedDownLoadApp = 2,
        HotFixNeedDownLoadRes = 3,
        HotFixProcessing = 4,
        HotFixSuccess = 5,
        HotFixStartGame = 6,
        Error_DownLoadManifest = 20,
        Error_DownLoadFiles = 21,
        Error_VerifyFiles = 22,
    }

    /// <summary>Starts the whole check; a call while one runs is ignored.</summary>
    public void StartCheckUpdate()
    {
        if (check is { IsDone: false })
        {
            Logger.LogWarning("AssetbundleUpdater: an update check is already running");
            return;
        }
        check = StartCoroutine(CheckUpdateOrDownloadGame());
    }

    public void TestHotfix() => Logger.Log("********** AssetbundleUpdater : Call TestHotfix in cs...");

    public IEnumerator InternalGetUrlList()
    {
        var channel = ZentrikSDK.instance.GetChannel();
        URLSetting.SERVER_RESOURCE_URL = channel?.GetResourceUrl();
        URLSetting.SERVER_MANIFEST_URL = channel?.GetManifestUrl();
        yield break;
    }

    public IEnumerator CheckUpdateOrDownloadGame()
    {
        // Each step runs guarded: an exception escaping it ends in the network-error prompt and the step again.
        var watch = Stopwatch.StartNew();
        yield return UpdateStepGuard.Run(InitLocalVersion, nameof(InitLocalVersion));
        Logger.Log("InitLocalVersion use {0}ms", watch.ElapsedMilliseconds);
        watch.Restart();
        yield return UpdateStepGuard.Run(InitSDK, nameof(InitSDK));
        UpLoadEvent(HotFixEvent.HotFixStart, null);
        Logger.Log("InitSDK use {0}ms", watch.ElapsedMilliseconds);
        if (ZentrikSDK.instance.SkipUpdate())
        {
            yield return StartGame();
            yield break;
        }

        serverAppVersion = clientAppVersion;
        serverResVersion = clientResVersion;
        yield return UpdateStepGuard.Run(GetUrlListAndCheckUpdate, nameof(GetUrlListAndCheckUpdate));
        if (needDownloadGame)
        {
            UpLoadEvent(HotFixEvent.HotFixNeedDownLoadApp, null);
            yield return UpdaterDialog.Ask(2, 3, 4);
            yield return UpdateStepGuard.Run(DownloadGame, nameof(DownloadGame));
            yield break;
        }
        if (needUpdateGame)
        {
            UpLoadEvent(HotFixEvent.HotFixNeedDownLoadRes, null);
            yield return UpdateStepGuard.Run(CheckGameUpdate, nameof(CheckGameUpdate));
        }
        yield return StartGame();
    }

    public IEnumerator InitLocalVersion()
    {
        manifestPath ??= AssetBundleUtility.GetPersistentDataPath(PatchManifest.FileName);
        clientAppVersion = ZentrikSDK.instance.appVersion;
        localManifest = new PatchManifest();
        try
        {
            localManifest.FromJson(GameUtility.SafeReadAllText(manifestPath));
        }
        catch (InvalidDataException e)
        {
            // A damaged stored manifest describes nothing: every server file then counts as changed.
            Logger.LogError("stored manifest {0} is unreadable, taken as empty: {1}", manifestPath, e.Message);
            localManifest = new PatchManifest();
        }
        clientResVersion = localManifest.version;
        var texts = AssetBundleUpdaterLanUtils.Instance;
        if (versionText != null)
            versionText.Value = texts.GetStringFromID(20) + clientResVersion + " " + texts.GetStringFromID(21) + clientAppVersion;
        yield break;
    }

    public IEnumerator InitSDK()
    {
        var completed = false;
        ZentrikSDK.instance.InitSDK(() => completed = true);
        while (!completed)
            yield return null;
    }

    public IEnumerator GetUrlListAndCheckUpdate()
    {
        yield return OutnetGetUrlList();
        needDownloadGame = BuildUtils.CheckIsNewAppVersion(clientAppVersion!, serverAppVersion!);
        needUpdateGame = BuildUtils.CheckIsNewVersion(clientResVersion!, serverResVersion!);
        needDownloadManifest = needDownloadGame || needUpdateGame;
        Logger.Log("通过服务器返回判断是否强更:{0},是否热更:{1}", needDownloadGame, needUpdateGame);
        if (needDownloadManifest)
            yield return DownloadServerManifest();
        needUpdateGame = BuildUtils.CheckIsNewVersion(clientResVersion!, serverResVersion!);
        Logger.Log("通过下载的列表文件判断是否强更:{0},是否热更:{1}", needDownloadGame, needUpdateGame);
        if (!needUpdateGame)
            needUpdateGame = HasFileInvalid();
        Logger.Log("检测热更新结果:"
            + "REPORT_ERROR_URL = " + URLSetting.REPORT_ERROR_URL + "\n"
            + "APP_DOWNLOAD_URL = " + URLSetting.APP_DOWNLOAD_URL + "\n"
            + "SERVER_RESOURCE_URL = " + URLSetting.SERVER_RESOURCE_URL + "\n"
            + "SERVER_MANIFEST_URL = " + URLSetting.SERVER_MANIFEST_URL + "\n"
            + "serverAppVersion = " + serverAppVersion + "\n"
            + "serverResVersion = " + serverResVersion + "\n");
    }

    /// <summary>Asks the update server for the versions and addresses until a usable reply arrives.</summary>
    public IEnumerator OutnetGetUrlList()
    {
        var sdk = ZentrikSDK.instance;
        while (true)
        {
            var hosts = AssetBundleManager.Instance.RequestAssetFileAsync("NetHosts.bytes", true);
            string? address = null;
            if (hosts != null)
            {
                try
                {
                    yield return hosts;
                    address = hosts.error == null ? hosts.text : null;
                }
                finally
                {
                    hosts.Dispose();
                }
            }
            if (string.IsNullOrEmpty(address))
            {
                address = sdk.GetDefaultStartUpURL();
                Logger.LogWarning("没有找到本地网络地址配置文件,改用读取本渠道默认设置 {0}", address);
            }
            URLSetting.APP_STARTUP_URL = address;
            var url = GameUtility.CombinePath(address, "updates");
            var body = UpdateListRequest.Body(sdk, out var logBody);

            string? fault;
            string reply = "";
            using (var www = WebRequest.Post(url, UpdateListRequest.FormEscape(body)))
            {
                if (www == null)
                {
                    fault = "not an http or https address";
                }
                else
                {
                    www.Send();
                    while (!www.IsDone)
                        yield return null;
                    fault = www.Error;
                    reply = www.Text;
                }
            }

            if (fault != null)
            {
                Logger.LogError("Get url list from {0} for args {1} with err : {2}", url, logBody, fault);
            }
            else if (reply.Length == 0)
            {
                Logger.LogError("Get url list from {0} for args {1} with err", url, logBody);
            }
            else
            {
                Logger.Log("服务器返回参数{0}", reply);
                var values = JsonReader.ParseObject(reply);
                if (values == null)
                {
                    Logger.LogError("Get url list from {0} for args {1} with err : {2}", url, logBody, "Deserialize url list null!");
                }
                else if (values.ContainsKey("error"))
                {
                    Logger.LogError("服务器拿不到对应渠道对应平台的信息,不更新 请求参数 {0} 地址 {1}", logBody, url);
                    serverAppVersion = clientAppVersion;
                    serverResVersion = clientResVersion;
                }
                else
                {
                    var manifestUrl = UpdateListRequest.Member(values, "manifest");
                    var resourceUrl = UpdateListRequest.Member(values, "resUrl");
                    if (UpdateListRequest.IsUsableAddress(manifestUrl) && UpdateListRequest.IsUsableAddress(resourceUrl))
                    {
                        serverAppVersion = UpdateListRequest.Member(values, "appVer") ?? serverAppVersion;
                        serverResVersion = UpdateListRequest.Member(values, "resVer") ?? serverResVersion;
                        URLSetting.APP_DOWNLOAD_URL = UpdateListRequest.Member(values, "appUrl") ?? URLSetting.APP_DOWNLOAD_URL;
                        URLSetting.SERVER_MANIFEST_URL = manifestUrl;
                        URLSetting.SERVER_RESOURCE_URL = resourceUrl;
                        yield break;
                    }
                    Logger.LogError("Get url list from {0} for args {1} with err : {2}", url, logBody, "no usable manifest or resource address");
                }
            }
            yield return ShowGetUrlListError();
        }
    }

    /// <summary>The network-error prompt; the caller asks again once it is answered.</summary>
    public IEnumerator ShowGetUrlListError()
    {
        yield return UpdaterDialog.Ask(6, 7, 8);
    }

    /// <summary>Fetches the server manifest until a valid one arrives; its versions become the server's.</summary>
    public IEnumerator DownloadServerManifest()
    {
        while (true)
        {
            var request = AssetBundleManager.Instance.DownloadManifestAsync(PatchManifest.FileName);
            // Given back however this round ends: a fault on the way (a script's replacement of a step, say) must
            // not keep the pooled request.
            try
            {
                string? fault = "the manifest request was refused";
                var fetched = new PatchManifest();
                if (request != null)
                {
                    yield return request;
                    fault = request.error;
                    if (fault == null)
                    {
                        var text = (request.text ?? "").Trim();
                        try
                        {
                            fetched.FromJson(text);
                            fault = text.Length == 0 ? "the manifest is empty" : ServerManifestRules.FindFault(fetched);
                        }
                        catch (InvalidDataException e)
                        {
                            fault = e.Message;
                        }
                    }
                }
                if (fault == null)
                {
                    remoteManifest = fetched;
                    serverAppVersion = remoteManifest.build;
                    serverResVersion = remoteManifest.version;
                    yield break;
                }

                UpLoadEvent(HotFixEvent.Error_DownLoadManifest, null);
                yield return UpdaterDialog.Ask(6, 7, 8);
                Logger.LogError("Download :  " + request?.assetbundleName + "\n from url : " + request?.url + "\n err : " + fault);
            }
            finally
            {
                request?.Dispose();
            }
        }
    }

    /// <summary>Whether a stored bundle differs from the hash its manifest lists.</summary>
    public bool HasFileInvalid()
    {
        var folder = AssetBundleUtility.GetPersistentDataPath("");
        var files = GameUtility.GetAllFilesInFolder(folder);
        if (files == null || localManifest == null)
            return false;
        foreach (var file in files)
        {
            var relative = file[(folder.Length + 1)..].Replace('\\', '/');
            if (relative == PatchManifest.FileName)
                continue;
            if (localManifest.patches.TryGetValue(relative, out var listed) && listed.hash != GameUtility.GetFileHash(file))
                return true;
        }
        return false;
    }

    public IEnumerator DownloadGame()
    {
        var sdk = ZentrikSDK.instance;
        sdk.DownloadGame(serverAppVersion ?? "", serverResVersion ?? "", sdk.channelName ?? "");
        yield break;
    }

    /// <summary>The resource update from the diff to the restart, again from the diff after a failed verification or install.</summary>
    public IEnumerator CheckGameUpdate()
    {
        while (true)
        {
            Logger.Log("Resource download url : " + URLSetting.SERVER_RESOURCE_URL);
            var watch = Stopwatch.StartNew();
            yield return CheckIfNeededUpdate();
            Logger.Log("CheckIfNeededUpdate use {0}ms", watch.ElapsedMilliseconds);
            if (needDownloadList.Count == 0)
            {
                Logger.Log("No resources to update...");
                yield return VerifyUpdateFiles();
                if (updateInstalled)
                    yield break;
                continue;
            }

            watch.Restart();
            yield return GetDownloadAssetBundlesSize();
            Logger.Log("GetDownloadAssetBundlesSize : {0}, use {1}ms", KBSizeToString(downloadSize), watch.ElapsedMilliseconds);
            var texts = AssetBundleUpdaterLanUtils.Instance;
            if (ShowUpdatePrompt(downloadSize))
                yield return UpdaterDialog.Ask(14, string.Format(CultureInfo.InvariantCulture, texts.GetStringFromID(15), KBSizeToString(downloadSize)), 4);

            UpLoadEvent(HotFixEvent.HotFixProcessing, null);
            if (statusText != null)
                statusText.Value = texts.GetStringFromID(16);
            if (slider != null)
            {
                slider.Value = 0;
                slider.GameObject.SetActive(true);
            }
            totalDownloadCount = needDownloadList.Count;
            finishedDownloadCount = 0;
            Logger.Log(totalDownloadCount.ToString(CultureInfo.InvariantCulture) + " resources to update...");

            watch.Restart();
            yield return StartUpdate();
            Logger.Log("Update use {0}ms", watch.ElapsedMilliseconds);
            if (slider != null)
                slider.Value = 1;

            watch.Restart();
            yield return VerifyUpdateFiles();
            Logger.Log("UpdateFinish use {0}ms", watch.ElapsedMilliseconds);
            if (updateInstalled)
                yield break;
        }
    }

    /// <summary>The changed set and what of it, and of the damaged stored files, the cache does not already hold.</summary>
    public IEnumerator CheckIfNeededUpdate()
    {
        needDownloadList.Clear();
        var local = localManifest ?? new PatchManifest();
        patches = local.CompareTo(remoteManifest);
        foreach (var (key, patch) in patches)
        {
            if (!IsCacheValid(FolderPath.UpdateCache, key, patch.hash))
                AddFileToDownloadList(key);
        }

        // Repair: a stored file that no longer matches its listed hash is fetched again, as the server manifest
        // lists it, or, when no server manifest was fetched, as the stored manifest lists it.
        var folder = AssetBundleUtility.GetPersistentDataPath("");
        foreach (var file in GameUtility.GetAllFilesInFolder(folder) ?? [])
        {
            var relative = file[(folder.Length + 1)..].Replace('\\', '/');
            if (relative == PatchManifest.FileName || patches.ContainsKey(relative) || !local.patches.TryGetValue(relative, out var listed))
                continue;
            if (listed.hash == GameUtility.GetFileHash(file) || IsCacheValid(FolderPath.UpdateCache, relative, listed.hash))
                continue;
            var wanted = needDownloadManifest ? remoteManifest.patches.GetValueOrDefault(relative) : listed;
            if (wanted != null)
                patches[relative] = wanted;
            AddFileToDownloadList(relative);
        }
        yield break;
    }

    public bool IsCacheValid(string cacheDir, string name, string? code)
    {
        var path = Paths.Inside(cacheDir, name);
        return path != null && File.Exists(path) && GameUtility.GetFileHash(path) == code;
    }

    public void AddFileToDownloadList(string filename)
    {
        if (!needDownloadList.Contains(filename))
            needDownloadList.Add(filename);
    }

    /// <summary>The size of what is listed for download, in KB, summed in 64 bits.</summary>
    public IEnumerator GetDownloadAssetBundlesSize()
    {
        long total = 0;
        foreach (var path in needDownloadList)
        {
            if (patches.TryGetValue(path, out var patch))
                total += Math.Max(patch.size, 0);
        }
        downloadSize = (int)Math.Min(total / 1024, int.MaxValue);
        yield break;
    }

    public bool ShowUpdatePrompt(int downloadSize) => downloadSize >= UPDATE_SIZE_LIMIT / 1024;

    public string KBSizeToString(int kbSize) => kbSize < 1024
        ? kbSize.ToString(CultureInfo.InvariantCulture) + "K"
        : (kbSize / 1024f).ToString("0.0", CultureInfo.InvariantCulture) + "M";

    /// <summary>Runs the download pump until the list is done, asking to retry after every run that left files.</summary>
    public IEnumerator StartUpdate()
    {
        while (true)
        {
            downloadingRequest.Clear();
            downloadTargets.Clear();
            isDownloading = true;
            hasError = false;
            while (isDownloading)
                yield return null;
            if (needDownloadList.Count == 0)
                yield break;
            UpLoadEvent(HotFixEvent.Error_DownLoadFiles, [.. needDownloadList]);
            yield return UpdaterDialog.Ask(12, 17, 8);
        }
    }

    /// <summary>Checks the changed set in the cache, installs it, saves the manifest and restarts on the new files.</summary>
    public IEnumerator VerifyUpdateFiles()
    {
        updateInstalled = false;
        var cache = FolderPath.UpdateCache;
        var failed = new List<string>();
        foreach (var (key, patch) in patches)
        {
            if (!IsCacheValid(cache, key, patch.hash))
                failed.Add(key);
        }
        if (failed.Count > 0)
        {
            UpLoadEvent(HotFixEvent.Error_VerifyFiles, failed);
            yield return UpdaterDialog.Ask(18, 19, 4);
            yield break;
        }

        // Without a server manifest (a repair of damaged files only) the stored manifest still describes the set.
        var describing = needDownloadManifest ? remoteManifest : localManifest ?? remoteManifest;
        if (!BundleInstall.Run(cache, AssetBundleUtility.GetPersistentDataPath(""), describing, patches))
        {
            yield return UpdaterDialog.Ask(12, 17, 8);
            yield break;
        }
        updateInstalled = true;
        yield return UpdateFinish();
    }

    /// <summary>After an install: the bundle manager and the Lua host start again on the new files.</summary>
    public IEnumerator UpdateFinish()
    {
        UpLoadEvent(HotFixEvent.HotFixSuccess, null);
        if (statusText != null)
            statusText.Value = AssetBundleUpdaterLanUtils.Instance.GetStringFromID(5);
        clientResVersion = serverResVersion;
        var manager = AssetBundleManager.Instance;
        var lua = LuaManager.Instance;
        string[] luaBundles = [lua.LuaFrameworkAssetbundleName, lua.LuaExtraAssetbundleName, lua.LuaGameAssetbundleName];
        foreach (var name in luaBundles)
            manager.SetAssetBundleResident(name, false);
        yield return manager.Cleanup();
        yield return manager.Initialize();
        foreach (var name in luaBundles)
        {
            manager.SetAssetBundleResident(name, true);
            var loader = manager.LoadAssetBundleAsync(name);
            yield return loader;
            loader.Dispose();
        }
        lua.Restart();
        lua.StartHotfix(false);
    }

    /// <summary>Hands over to the Lua game; the launcher's message box goes at once, the launch UI 5 seconds later.</summary>
    public IEnumerator StartGame()
    {
        UpLoadEvent(HotFixEvent.HotFixStartGame, null);
        if (statusText != null)
            statusText.Value = AssetBundleUpdaterLanUtils.Instance.GetStringFromID(5);
        Logger.clientVerstion = clientAppVersion ?? "";
        ZentrikSDK.instance.resVersion = clientResVersion;
        Localization.Localization.Instance.Reload();
        LuaManager.Instance.StartGame();
        Helper.Startup();
        UIMessageBox.Instance.DestroySelf();
        Destroy(GameObject, 5);
        yield break;
    }

    /// <summary>Reports one step of the check to analytics; <paramref name="files"/> travels as a JSON array.</summary>
    public void UpLoadEvent(HotFixEvent e, List<string>? files)
    {
        Logger.Log("上报hotfix step {0}", (int)e);
        var properties = GetEventProperties();
        properties["h_step"] = (int)e;
        properties["params"] = files == null ? "" : JsonWriter.Write(files);
        AnalyticsClient.Track("hotfix", properties);
    }

    public OrderedDictionary<string, object?> GetEventProperties()
    {
        var sdk = ZentrikSDK.instance;
        return new OrderedDictionary<string, object?>
        {
            ["game"] = sdk.GetProductName(),
            ["channel"] = sdk.GetChannelType().ToString(CultureInfo.InvariantCulture),
            ["appv"] = clientAppVersion,
            ["resv"] = clientResVersion,
            ["source"] = "client",
            ["plat"] = sdk.GetPlatform(),
            ["device"] = "deviceid",
            ["acc"] = "",
        };
    }

    protected override void Awake()
    {
        statusText = Transform.Find("ContentRoot/LoadingDesc")?.GetComponent<Text>();
        slider = Transform.Find("ContentRoot/SliderBar")?.GetComponent<Slider>();
        versionText = Transform.Find("ContentRoot/Version")?.GetComponent<Text>();
        slider?.GameObject.SetActive(false);
        versionText?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        manifestPath = AssetBundleUtility.GetPersistentDataPath(PatchManifest.FileName);
        if (statusText != null)
            statusText.Value = AssetBundleUpdaterLanUtils.Instance.GetStringFromID(1);
    }

    /// <summary>The download pump: collects finished downloads, last first, and keeps up to five in flight.</summary>
    /// <remarks>
    /// An exception inside it ends the run as a failed one (logged once): what was in flight goes back on the list
    /// and the download-failure prompt offers the retry, rather than the engine logging the same fault every frame.
    /// </remarks>
    protected override void Update()
    {
        if (!isDownloading)
            return;

        static string? CacheFile(string path) => Paths.Inside(FolderPath.UpdateCache, path.StartsWith('/') ? path[1..] : path);

        try
        {
            for (var i = downloadingRequest.Count - 1; i >= 0; i--)
            {
                var request = downloadingRequest[i];
                if (!request.isDone)
                    continue;
                var name = request.assetbundleName ?? "";
                var hash = name[(name.LastIndexOf('/') + 1)..];
                // The handle and its paths leave the tables only once handled, so that a fault on the way puts them back.
                var paths = downloadTargets.GetValueOrDefault(hash) ?? [];
                if (request.www is { BodyTooLarge: true })
                {
                    // Like a corrupt download: nothing valid lands in the cache, so verification fails and asks
                    // for the whole update again, rather than a retry of the same oversize answer.
                    Logger.LogError("Error when downloading file : " + name + "\n from url : " + request.url + "\n err : " + request.error);
                    foreach (var path in paths)
                    {
                        finishedDownloadCount++;
                        GameUtility.SafeDeleteFile(CacheFile(path) ?? "");
                    }
                }
                else if (request.error == null)
                {
                    Logger.Log("Finish downloading file : " + name + "\n from url : " + request.url);
                    var bytes = request.bytes ?? [];
                    foreach (var path in paths)
                    {
                        finishedDownloadCount++;
                        var target = CacheFile(path);
                        if (target == null || !GameUtility.SafeWriteAllBytes(target, bytes))
                        {
                            hasError = true;
                            AddFileToDownloadList(path);
                        }
                    }
                }
                else
                {
                    Logger.LogError("Error when downloading file : " + name + "\n from url : " + request.url + "\n err : " + request.error);
                    hasError = true;
                    foreach (var path in paths)
                        AddFileToDownloadList(path);
                }
                downloadTargets.Remove(hash);
                downloadingRequest.RemoveAt(i);
                request.Dispose();
            }

            while (!hasError && downloadingRequest.Count < MAX_DOWNLOAD_NUM && needDownloadList.Count > 0)
            {
                // The path leaves the list once its request exists, so that a fault on the way leaves it there.
                var path = needDownloadList[^1];
                var entry = patches.GetValueOrDefault(path) ?? remoteManifest.patches.GetValueOrDefault(path);
                var hash = entry?.hash;
                if (string.IsNullOrEmpty(hash))
                {
                    needDownloadList.RemoveAt(needDownloadList.Count - 1);
                    Logger.LogWarning("no content is known for {0}; it is not downloaded", path);
                    continue;
                }
                if (downloadTargets.TryGetValue(hash, out var sameContent))
                {
                    needDownloadList.RemoveAt(needDownloadList.Count - 1);
                    sameContent.Add(path);
                    continue;
                }
                var slash = path.LastIndexOf('/');
                var requestPath = slash < 0 ? hash : path[..(slash + 1)] + hash;
                if (requestPath.StartsWith('/'))
                    requestPath = requestPath[1..];
                var handle = AssetBundleManager.Instance.DownloadAssetBundleAsync(requestPath);
                needDownloadList.RemoveAt(needDownloadList.Count - 1);
                if (handle == null)
                {
                    hasError = true;
                    AddFileToDownloadList(path);
                    break;
                }
                // A body longer than its entry cannot be the listed content: it is cut off there.
                handle.maxBytes = Math.Max(entry!.size, 0);
                downloadingRequest.Add(handle);
                downloadTargets[hash] = [path];
            }

            if (downloadingRequest.Count == 0)
                isDownloading = false;
            if (slider != null && totalDownloadCount > 0)
                slider.Value = (finishedDownloadCount + downloadingRequest.Sum(r => r.progress)) / totalDownloadCount;
        }
        catch (Exception e)
        {
            isDownloading = false;
            hasError = true;
            Logger.LogError("The download pump failed; the run ends and is offered again: {0}", e);
            var inFlight = downloadingRequest.ToList();
            var waiting = downloadTargets.Values.SelectMany(paths => paths).ToList();
            downloadingRequest.Clear();
            downloadTargets.Clear();
            foreach (var request in inFlight)
                request.Dispose();
            foreach (var path in waiting)
                AddFileToDownloadList(path);
        }
    }
}
