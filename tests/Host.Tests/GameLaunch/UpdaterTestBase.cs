using System.Globalization;
using System.Text;
using BundleBuilder;
using DevServer.Http;
using Engine.Core;
using Engine.Json;
using Engine.Platform.Analytics;
using Engine.UI;
using GameChannel;
using Host.Config;
using AssetBundles;
using Host.Scripting;
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

/// <summary>
/// A real update: content built into the package folder (the installed set, already stored as the launcher leaves
/// it), a newer set built into a dev server's folder, the server answering the update list, the GP channel, the
/// launch UI carrying the updater and the launcher's message box bound to the demo template.
/// </summary>
public abstract class UpdaterTestBase : MessageBoxTestBase
{
    private readonly EncryptMode savedMode = AppConst.LuaEncrypt;

    protected UpdaterTestBase()
    {
        AppConst.LuaEncrypt = EncryptMode.NONE;
        ResourceWebRequester.pool.Clear();
        Server = new HttpServer(Folder["server"]);
        Server.Map("POST", "/updates", request =>
        {
            lock (Bodies)
                Bodies.Add(Encoding.UTF8.GetString(request.Body));
            var reply = Replies.Count > 0 ? Replies.Dequeue() : Reply;
            return HttpResponse.Text(200, reply);
        });
        Server.Start();
        Reply = JsonWriter.Write(new OrderedDictionary<string, object?>
        {
            ["appVer"] = "100",
            ["resVer"] = "1.0.1",
            ["appUrl"] = "https://store.example/app",
            ["manifest"] = Server.BaseUrl + "manifest.bytes",
            ["resUrl"] = Server.BaseUrl,
        });
    }

    protected HttpServer Server { get; }

    /// <summary>The update-list reply once <see cref="Replies"/> is used up.</summary>
    protected string Reply { get; set; } = "";

    /// <summary>Replies given before <see cref="Reply"/>, one per request.</summary>
    protected Queue<string> Replies { get; } = new();

    /// <summary>The bodies of the update-list requests, as sent.</summary>
    protected List<string> Bodies { get; } = [];

    protected string Stored => Folder["writable/AssetBundles"];

    protected string Cache => Folder["writable/AssetBundles-Cache"];

    protected AssetbundleUpdater Updater { get; private set; } = null!;

    protected GameObject BoxUI { get; private set; } = null!;

    /// <summary>The steps of the "hotfix" events so far.</summary>
    protected static IEnumerable<int> Steps => HotfixEvents.Select(e => Convert.ToInt32(e["h_step"], CultureInfo.InvariantCulture));

    protected static IEnumerable<AnalyticsEvent> HotfixEvents => AnalyticsClient.Events.Where(e => e.Name == "hotfix");

    protected override void OnDispose()
    {
        Server.Dispose();
        AppConst.LuaEncrypt = savedMode;
        base.OnDispose();
    }

    /// <summary>
    /// Content in the build folder's form: the three Lua bundles, whose game entry records the content's version in
    /// the global "StartedVersion", and one bundle per data asset ("Data/a.bytes" and so on).
    /// </summary>
    protected static void WriteContent(string folder, string version, IReadOnlyDictionary<string, string> data, string build = "100")
    {
        void Write(string relative, string text)
        {
            var path = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        Write("bundles.rules", $"lua plain\nbuild {build}\nversion {version}\nfolder Lua/Lua-Framework\nfolder Lua/Game\nfolder Lua/Extra\nfile Data\n");
        Write("AssetsPackage/Lua/Lua-Framework/Common/Common.lua", "Common = {}\nreturn Common");
        Write("AssetsPackage/Lua/Game/Main.lua", $"Main = {{}}\nfunction Main.Start() StartedVersion = '{version}' end\nreturn Main");
        Write("AssetsPackage/Lua/Game/Game.lua", "local Game = {}\nfunction Game:GetInstance() return self end\nfunction Game:Startup() end\nreturn Game");
        Write("AssetsPackage/Lua/Game/Hotfix/HotfixMain.lua", "HotfixMain = {}\nfunction HotfixMain.Start() end\nfunction HotfixMain.Stop() end\nreturn HotfixMain");
        Write("AssetsPackage/Lua/Extra/Extra.lua", "Extra = {}\nreturn Extra");
        foreach (var (name, text) in data)
            Write(Path.Combine("AssetsPackage/Data", name), text);
    }

    /// <summary>The version that the running game's entry script was built with, or null before the game started.</summary>
    protected static string? StartedVersion => LuaManager.Instance.GetLuaEnv()?.DoString("return StartedVersion")[0] as string;

    /// <summary>Builds the installed set into the package, stores its manifest as the launcher does, and the newer set for the server.</summary>
    protected void Install(IReadOnlyDictionary<string, string> installed, IReadOnlyDictionary<string, string> offered, string offeredVersion = "1.0.1")
    {
        WriteContent(Folder["installed"], "1.0.0", installed);
        Builder.Build(new BuildOptions(Folder["installed"], Folder["package"], Folder["keys"]));
        WriteContent(Folder["offered"], offeredVersion, offered);
        Builder.Build(new BuildOptions(Folder["offered"], Folder["offered-out"], Folder["keys"]) { ServerDir = Folder["server"] });
        File.WriteAllText(Folder["package/AssetBundles/NetHosts.bytes"], Server.BaseUrl);
        Directory.CreateDirectory(Stored);
        File.Copy(Folder["package/AssetBundles/manifest.bytes"], Path.Combine(Stored, "manifest.bytes"));
    }

    /// <summary>The channel started, the launch UI with its updater placed and the message box bound, as the launcher leaves them.</summary>
    protected void Launch(string channel = "GP")
    {
        ZentrikSDK.instance.Init(channel);
        ZentrikSDK.instance.appVersion = "100";
        BoxUI = PlaceUI();
        UIMessageBox.Instance.UIGameObject = BoxUI;
        var launch = new GameObject("UILaunch");
        launch.AddComponent<RectTransform>().SetParent(Canvas.Transform, false);
        foreach (var (name, add) in new (string, Action<GameObject>)[]
        {
            ("LoadingDesc", o => o.AddComponent<Text>()),
            ("SliderBar", o => o.AddComponent<Slider>()),
            ("Version", o => o.AddComponent<Text>()),
        })
        {
            var child = new GameObject(name);
            child.AddComponent<RectTransform>().SetParent(launch.Transform.Find("ContentRoot") ?? NewChild(launch, "ContentRoot"), false);
            add(child);
        }
        Updater = launch.AddComponent<AssetbundleUpdater>();
        EngineLoop.Step();
        StartScripts();
    }

    // What the launcher does before the update check: bundle manager, resident Lua bundles, the Lua host and its hot-fix script.
    private static void StartScripts()
    {
        var manager = AssetBundleManager.Instance;
        Run(manager.Initialize());
        var lua = LuaManager.Instance;
        foreach (var name in new[] { lua.LuaFrameworkAssetbundleName, lua.LuaGameAssetbundleName, lua.LuaExtraAssetbundleName })
        {
            manager.SetAssetBundleResident(name, true);
            using var loader = manager.LoadAssetBundleAsync(name);
            Frames.WaitUntil(() => loader.isDone);
        }
        lua.OnInit();
        lua.StartHotfix(false);
    }

    private static void Run(System.Collections.IEnumerator sequence)
    {
        var coroutine = Start(sequence);
        Frames.WaitUntil(() => coroutine.IsDone);
    }

    /// <summary>Waits for the message box to ask, checks its message, and presses its button.</summary>
    protected void Answer(string message)
    {
        Frames.WaitUntil(() => UIMessageBox.Instance.IsShowing);
        Assert.Equal(message, TextOf(BoxUI, "ContentRoot/NoticeInfo"));
        Click(SlotPoints[1]);
    }

    /// <summary>Answers two prompts of the same failure, the server's faults cleared before the second press.</summary>
    protected void AnswerTwiceThenRecover(string message)
    {
        Answer(message);
        Frames.WaitUntil(() => UIMessageBox.Instance.IsShowing);
        Server.ClearFaults();
        Answer(message);
    }

    protected static bool GameStarted => Steps.Contains(6);

    protected static string Md5(string path) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(path)));

    private static Transform NewChild(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.AddComponent<RectTransform>().SetParent(parent.Transform, false);
        return child.Transform;
    }
}
