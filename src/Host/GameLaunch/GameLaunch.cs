/*
 * Runs the launch as one coroutine: Start begins Sequence, which yields on each Init step in turn,
 * so a step sees what the earlier ones finished. Configuration and the stored manifest are settled
 * before the bundle manager is initialised, and the script bundles are loaded before the scripts
 * start. The screens all pass through InstantiateGameObject, which scales them by the shared
 * resolution field. The updater field links the launch screen to the last step: InitLaunchPrefab
 * sets it, and either Sequence or the privacy dialog's confirm button starts the update check
 * through it.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Hotfix;
using Engine.Platform;
using Engine.UI;
using GameChannel;
using Host.Common;
using Host.Config;
using AssetBundles;
using Host.Framework.UI;
using Host.Scripting;
using Logger = Host.Common.Logger;

namespace Host.GameLaunch;

/// <summary>
/// The boot scene's one component that starts the host: when the engine starts it, it brings up the services in
/// their fixed order, settles the stored bundles against the package's, starts the channel and the scripts, shows
/// the channel's splashes, places the launch UI and the message box, asks for the privacy terms when needed and
/// hands over to the update check.
/// </summary>
[Hotfix]
public class GameLaunch : Behaviour
{
    /// <summary>
    /// Looked up by this exact text, so its spelling must match the object in the boot scene; both
    /// Sequence and InstantiateGameObject depend on it.
    /// </summary>
    private const string LayerPath = "UIRoot/LuanchLayer";
    /// <summary>
    /// Stored as 1 once the terms are confirmed; a missing entry reads as 0, and any value other
    /// than 1 brings the dialog up again.
    /// </summary>
    private const string PrivacyKey = "privacy";
    private static readonly Vector2 DesignResolution = new(640, 1136);

    public string launchPrefabPath = "Prefabs/UI/Update/UILaunch.prefab";
    public string noticeTipPrefabPath = "Prefabs/UI/Update/UIMessageBox.prefab";
    /// <summary>
    /// Asset paths that Sequence marks as resident, after the script bundles are loaded and before
    /// the scripts are initialised.
    /// </summary>
    public List<string> residentRes = [];
    /// <summary>
    /// May be left unset: InitAppConfig then logs a warning and leaves the static AppConst values
    /// as they are.
    /// </summary>
    public AppConst? appConst;
    private Template? launchPrefab;
    private Template? noticeTipPrefab;
    /// <summary>
    /// Null until InitLaunchPrefab has placed the launch screen, and still null if that failed, so
    /// both places that start the update check test it first.
    /// </summary>
    private AssetbundleUpdater? updater;
    /// <summary>
    /// Sequence replaces an unusable value before the first screen is placed; InstantiateGameObject
    /// divides by both components and relies on that.
    /// </summary>
    public Vector2 resolution = DesignResolution;

    protected override void Start()
    {
        StartCoroutine(Sequence());

        IEnumerator Sequence()
        {
            // Inactive or missing makes no difference to what follows: a null result ends the
            // sequence before any service has been started.
            var layer = GameObject.Find(LayerPath);
            if (layer == null)
            {
                // Every screen of the launcher is placed under this layer: without it there is nothing to show.
                Logger.LogError("The boot scene has no " + LayerPath + "; the launcher stops");
                yield break;
            }
            // Written as a negated "all good" test so that NaN fails too, since every comparison
            // with NaN is false. Infinity would pass the test against zero, hence IsFinite. For
            // example (640, NaN) and (640, 0) both fall back to 640 x 1136.
            if (!(resolution.X > 0 && resolution.Y > 0 && float.IsFinite(resolution.X) && float.IsFinite(resolution.Y)))
            {
                // Every screen is scaled by this size: a zero or negative one would scale them out of sight.
                Logger.LogWarning("The launcher's design resolution {0} is not a positive size; {1} is used", resolution, DesignResolution);
                resolution = DesignResolution;
            }
            GameUtility.InitScreenMacthMode(layer.GetComponent<CanvasScaler>(), resolution);
            var manager = AssetBundleManager.Instance;
            // Must come before InitAppVersion and InitChannel, which already request files through
            // the manager although Initialize runs later.
            manager.Startup();
            yield return InitAppConfig();

            var watch = Stopwatch.StartNew();
            // Has to finish before manager.Initialize: it may clear the stored folder or replace
            // its manifest, which must not happen once bundles are being loaded from there.
            yield return InitAppVersion();
            Logger.Log("InitAppVersion use {0}ms", (long)watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            yield return InitChannel();
            Logger.Log("InitChannel use {0}ms", (long)watch.Elapsed.TotalMilliseconds);

            LoggerHelper.Instance.Startup();
            // The key comes from InitAppConfig and is handed over before Initialize and the first
            // bundle load.
            manager.SetAssetBundleEncryptKey(AppConst.ABEncryptKey);
            yield return manager.Initialize();

            var lua = LuaManager.Instance;
            lua.Startup();
            // The three script bundles are loaded one after another, each waited for, so all the
            // loads have ended when OnInit and StartHotfix run below.
            foreach (var name in new[] { lua.LuaFrameworkAssetbundleName, lua.LuaGameAssetbundleName, lua.LuaExtraAssetbundleName })
            {
                manager.SetAssetBundleResident(name, true);
                var loader = manager.LoadAssetBundleAsync(name);
                yield return loader;
                loader.Dispose();
            }
            foreach (var path in residentRes)
                manager.SetAssetResident(path, true);
            SafeArea.instance.Get();
            lua.OnInit();
            lua.StartHotfix(false);

            if (ZentrikSDK.instance.GetSplashes() != null)
                yield return InitSplash();
            yield return InitLaunchPrefab();
            yield return null;
            yield return InitNoticeTipPrefab();
            yield return null;

            if (ZentrikSDK.instance.GetPrivacy() != null && GameUtility.GetInt(PrivacyKey, 0) != 1)
            {
                // The sequence ends here without starting the update check; from now on the
                // dialog's confirm button does that.
                yield return InitPrivacy();
                yield break;
            }
            if (updater != null)
                updater.StartCheckUpdate();
        }
    }

    /// <summary>
    /// Copies the settings of the assigned asset into static AppConst fields, where code without a
    /// reference to this component can read them.
    /// </summary>
    private IEnumerator InitAppConfig()
    {
        if (appConst != null)
        {
            AppConst.LuaByteCode = appConst.useLuaByteCode;
            AppConst.xxteakey = appConst.xxtea_key;
            AppConst.publickey = appConst.public_key;
            AppConst.LuaEncrypt = appConst.encryptMode;
            AppConst.ABEncryptKey = appConst.AssetBundleEncryptKey;
        }
        else
        {
            Logger.LogWarning("没有配置AppConst.asset,请从[Tools/Config/创建AppConst配置文件]创建,并且拖到GameLaunch上");
        }
        // Nothing is waited for; this statement makes the method an iterator, so Sequence can
        // yield on it like the other steps.
        yield break;
    }

    /// <summary>
    /// Compares the package's manifest with the stored one and decides whether the stored bundles
    /// may stay. They are cleared when their manifest is missing, empty or unreadable, or when the
    /// package is newer by resource version or by build.
    /// </summary>
    private IEnumerator InitAppVersion()
    {
        // Before anything reads the stored set: an install cut short is finished or undone, never used as a mix.
        BundleInstall.Settle(FolderPath.UpdateCache, AssetBundleUtility.GetPersistentDataPath(""));
        var packageManifest = new PatchManifest();
        var storedManifest = new PatchManifest();
        // A null request leaves packageManifest with the defaults of a new object, and the
        // comparison below works with those.
        var request = AssetBundleManager.Instance.RequestAssetFileAsync(PatchManifest.FileName, true);
        if (request != null)
        {
            try
            {
                yield return request;
                // C# allows no yield return inside a try that has a catch, so the wait sits in the
                // outer try/finally and this inner one covers the parsing alone.
                try
                {
                    packageManifest.FromJson(request.text);
                }
                catch (InvalidDataException e)
                {
                    Logger.LogError("The package's {0} is unreadable ({1}); its defaults stand", PatchManifest.FileName, e.Message);
                    // A fresh object drops anything the failed parse may already have filled in.
                    packageManifest = new PatchManifest();
                }
            }
            finally
            {
                request.Dispose();
            }
        }
        var packageBuild = packageManifest.build;
        var packageVersion = packageManifest.version;

        var path = AssetBundleUtility.GetPersistentDataPath(PatchManifest.FileName);
        var folder = AssetBundleUtility.GetPersistentDataPath("");
        // A missing file gives null and an empty one an empty string; both count as unusable, just
        // as unreadable JSON does below.
        var storedText = GameUtility.CheckFileExists(path) ? GameUtility.SafeReadAllText(path) : null;
        var storedUsable = !string.IsNullOrEmpty(storedText);
        if (storedUsable)
        {
            try
            {
                storedManifest.FromJson(storedText);
            }
            catch (InvalidDataException e)
            {
                Logger.LogWarning("The stored {0} is unreadable ({1}); the package's takes its place", path, e.Message);
                storedUsable = false;
            }
        }
        if (!storedUsable)
        {
            // Without a usable manifest nothing tells which stored bundles belong to which set: none are kept.
            storedManifest = new PatchManifest();
            // The package's manifest is saved only after the folder was cleared, so it never
            // describes leftover bundles. Going through JSON gives storedManifest its own copy of
            // the values; if either step fails it keeps the defaults.
            if (StoredBundleReset.Clear(folder) && packageManifest.SaveToDiskCahce())
                storedManifest.FromJson(packageManifest.ToJson());
        }
        var storedBuild = storedManifest.build;
        var storedVersion = storedManifest.version;

        Logger.Log("streamingAppVersion = {0}, persistentAppVersion = {1}", packageBuild, storedBuild);
        Logger.Log("streamingResVersion = {0}, persistentResVersion = {1}", packageVersion, storedVersion);
        // An empty stored version or build skips its comparison, so a blank value alone never
        // causes the folder to be cleared. The stored value is passed first, the package's second.
        var newRes = !string.IsNullOrEmpty(storedVersion) && BuildUtils.CheckIsNewVersion(storedVersion, packageVersion ?? "");
        var newApp = !string.IsNullOrEmpty(storedBuild) && BuildUtils.CheckIsNewAppVersion(storedBuild, packageBuild ?? "");
        if (newRes || newApp)
        {
            Logger.Log("包体版本高于缓存内的版本,是否新的app版本 {0},是否新的资源版本 {1},删除缓存目录 {2}", newApp, newRes, folder);
            // If clearing fails the old manifest stays, because saving the package's over it would
            // label the old bundles as the package's set.
            if (StoredBundleReset.Clear(folder))
                packageManifest.SaveToDiskCahce();
        }
        // The channel is given the package's build, not the stored one, and gets it before
        // InitChannel calls Init.
        ZentrikSDK.instance.appVersion = packageBuild;
    }

    /// <summary>
    /// Reads the channel name from the package and initialises the channel with it; without a
    /// request or text the name is empty and Init is still called.
    /// </summary>
    private IEnumerator InitChannel()
    {
        var name = "";
        var request = AssetBundleManager.Instance.RequestAssetFileAsync("channel_name.bytes", true);
        if (request != null)
        {
            try
            {
                yield return request;
                name = request.text ?? "";
            }
            finally
            {
                request.Dispose();
            }
        }
        ZentrikSDK.instance.Init(name);
        Logger.Log("channelName = {0}", name);
    }

    /// <summary>
    /// Shows the splashes one at a time in list order. The first that cannot be loaded ends the
    /// loop and skips the rest, while Sequence carries on with the launch screen.
    /// </summary>
    private IEnumerator InitSplash()
    {
        var splashes = ZentrikSDK.instance.GetSplashes() ?? [];
        foreach (var path in splashes)
        {
            var watch = Stopwatch.StartNew();
            var loader = AssetBundleManager.Instance.LoadAssetAsync(path, typeof(Template));
            Template? template = null;
            if (loader != null)
            {
                yield return loader;
                template = loader.asset as Template;
                Logger.Log("Load Splash use {0}ms", (long)watch.Elapsed.TotalMilliseconds);
                loader.Dispose();
            }
            if (template == null)
            {
                Logger.LogError("LoadAssetAsync Splash err : " + path);
                yield break;
            }
            var splash = InstantiateGameObject(template);
            yield return new WaitForSeconds(3);
            // The delayed removal keeps this splash up for two more seconds, during which the next
            // screen can load and be placed in front of it.
            Destroy(splash, 2);
        }
    }

    private IEnumerator InitLaunchPrefab()
    {
        var watch = Stopwatch.StartNew();
        var loader = AssetBundleManager.Instance.LoadAssetAsync(launchPrefabPath, typeof(Template));
        if (loader != null)
        {
            yield return loader;
            launchPrefab = loader.asset as Template;
            Logger.Log("Load launchPrefabPath use {0}ms", (long)watch.Elapsed.TotalMilliseconds);
            loader.Dispose();
        }
        if (launchPrefab == null)
        {
            Logger.LogError("LoadAssetAsync launchPrefabPath err : " + launchPrefabPath);
            yield break;
        }
        var instance = InstantiateGameObject(launchPrefab);
        // The update component lives on the launch screen's object, so without that screen there
        // is no updater and Sequence starts no check.
        if (instance != null)
            updater = instance.AddComponent<AssetbundleUpdater>();
    }

    private IEnumerator InitNoticeTipPrefab()
    {
        var watch = Stopwatch.StartNew();
        var loader = AssetBundleManager.Instance.LoadAssetAsync(noticeTipPrefabPath, typeof(Template));
        if (loader != null)
        {
            yield return loader;
            noticeTipPrefab = loader.asset as Template;
            Logger.Log("Load noticeTipPrefabPath use {0}ms", (long)watch.Elapsed.TotalMilliseconds);
            loader.Dispose();
        }
        if (noticeTipPrefab == null)
        {
            Logger.LogError("LoadAssetAsync noticeTipPrefabPath err : " + noticeTipPrefabPath);
            yield break;
        }
        // Placed after the launch screen and made the last sibling, so the message box is drawn
        // over it.
        UIMessageBox.Instance.UIGameObject = InstantiateGameObject(noticeTipPrefab);
    }

    /// <summary>
    /// Shows the terms dialog and wires its buttons, then returns; the launch continues from the
    /// confirm handler. Children are looked up with null checks, so one that is absent is skipped
    /// without an exception.
    /// </summary>
    private IEnumerator InitPrivacy()
    {
        var path = ZentrikSDK.instance.GetPrivacy() ?? "";
        var loader = AssetBundleManager.Instance.LoadAssetAsync(path, typeof(Template));
        Template? template = null;
        if (loader != null)
        {
            yield return loader;
            template = loader.asset as Template;
            loader.Dispose();
        }
        var dialog = template == null ? null : InstantiateGameObject(template);
        if (dialog == null)
        {
            Logger.LogError("LoadAssetAsync privacy err : " + path);
            yield break;
        }
        var info = dialog.Transform;
        var terms = info.Find("ContentRoot/Main/Scroll View/Viewport/Content/Text_Content")?.GetComponent<UIRichText>();
        var main = info.Find("ContentRoot/Main")?.GameObject;
        var infoPrivacy = info.Find("ContentRoot/InfoPrivacy")?.GameObject;
        var infoAgreement = info.Find("ContentRoot/InfoAgreement")?.GameObject;
        var confirm = info.Find("ContentRoot/InfoPrivacy/Button_Confirm")?.GetComponent<Button>();
        var refuse = info.Find("ContentRoot/InfoPrivacy/Button_Refuse")?.GetComponent<Button>();
        terms?.onHrefClick.AddListener(target =>
        {
            // Links with other targets are ignored. For the two known ones the main page is hidden
            // and exactly one panel shown: "privacy" opens InfoPrivacy, which holds both buttons,
            // and "agreement" opens InfoAgreement.
            if (target is not ("agreement" or "privacy"))
                return;
            main?.SetActive(false);
            infoPrivacy?.SetActive(target == "privacy");
            infoAgreement?.SetActive(target == "agreement");
        });
        confirm?.OnClick.AddListener(() =>
        {
            infoPrivacy?.SetActive(false);
            if (updater != null)
                updater.StartCheckUpdate();
            // This is the value Sequence compares with, so later starts go straight to the update
            // check.
            GameUtility.SetInt(PrivacyKey, 1);
            GameUtility.Save();
            Destroy(dialog, 2);
        });
        // The refusal is on disk before the application goes, so the next start asks again.
        refuse?.OnClick.AddListener(static () =>
        {
            GameUtility.SetInt(PrivacyKey, 0);
            GameUtility.Save();
            GameUtility.RestartGame();
        });
    }

    /// <summary>
    /// Places a copy of the template under the launch layer, in front of its siblings, stretched to
    /// its anchors, then fits two optional children: BgRoot covers the whole screen and ContentRoot
    /// keeps within the safe area. Returns null when no copy could be made.
    /// </summary>
    private GameObject? InstantiateGameObject(Template template)
    {
        var watch = Stopwatch.StartNew();
        var layer = GameObject.Find(LayerPath);
        var copy = template.Instantiate(layer?.Transform);
        Logger.Log("Instantiate use {0}ms", (long)watch.Elapsed.TotalMilliseconds);
        if (copy == null)
            return null;
        var transform = copy.Transform;
        transform.SetAsLastSibling();
        if (transform is RectTransform rect)
        {
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
        transform.LocalScale = Vector3.One;
        transform.LocalPosition = Vector3.Zero;

        float width = Screen.Width, height = Screen.Height;
        var background = transform.Find("BgRoot");
        if (background != null)
        {
            // The larger ratio makes the background cover both directions, cropping rather than
            // leaving bars. On a 1080 x 2400 screen with a 640 x 1136 design the ratios are 1.69
            // and 2.11, so 2.11 is taken. Dividing by the canvas's own scale, say 1.69, leaves
            // about 1.25, as the canvas multiplies it back in.
            var cover = MathF.Max(width / resolution.X, height / resolution.Y);
            var factor = layer?.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
            if (factor <= 0)
                factor = 1f;
            background.LocalScale = new Vector3(cover / factor, cover / factor, 1);
        }

        if (transform.Find("ContentRoot") is RectTransform content)
        {
            var r = SafeArea.instance.Get();
            // Converts screen pixels to design units, taking the larger ratio so that insets are
            // not too small. For 1080 x 2400 and 640 x 1136 it is max(0.593, 0.473) = 0.593.
            var k = MathF.Max(resolution.X / width, resolution.Y / height);
            switch (Screen.Orientation)
            {
                // Upright, the right edge keeps the template's own offset. With r.Y = 60 and
                // r.Height = 2240 on a height of 2400, 100 pixels remain at the top, so at 0.593
                // the top offset is about -59 and the bottom one about 36. Offsets at the upper
                // right are negative because they point inwards.
                case ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown:
                    content.OffsetMin = new Vector2(r.X * k, r.Y * k);
                    content.OffsetMax = new Vector2(content.OffsetMax.X, -k * (height - r.Height - r.Y));
                    break;
                case ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight:
                    // Right and top edges are inset by what the safe area leaves there, as the lower-left corner is.
                    content.OffsetMin = new Vector2(r.X * k, r.Y * k);
                    content.OffsetMax = new Vector2(-k * (width - r.Width - r.X), -k * (height - r.Height - r.Y));
                    break;
            }
        }
        return copy;
    }

    protected override void OnDestroy()
    {
        // Searched for in the scene, since the manager may already be gone when this object is
        // destroyed; then there is nothing to unload.
        var manager = FindObjectOfType<AssetBundleManager>();
        if (manager == null)
            return;
        manager.TryUnloadAssetBundle(noticeTipPrefabPath);
        manager.TryUnloadAssetBundle(launchPrefabPath);
        foreach (var path in ZentrikSDK.instance.GetSplashes() ?? [])
            manager.TryUnloadAssetBundle(path);
    }
}
