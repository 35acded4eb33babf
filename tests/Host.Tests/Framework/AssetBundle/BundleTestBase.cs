/*
 * Prepares the content, bundles and clean static state that the bundle tests share. The
 * constructor resets the engine, points the data paths at temporary folders, writes the content
 * and builds it; Dispose undoes this after each test. Start-up of the manager is left to the test,
 * which calls Initialized once its own paths or URLs are set. Many expected names, counts and
 * dependencies in the derived tests follow from WriteContent and the rules, so a change there
 * reaches them all.
 */
using System.Collections;
using BundleBuilder;
using Engine.Core;
using Engine.IO;
using AssetBundles;

namespace Host.Tests.Framework.AssetBundle;

/// <summary>
/// Real bundles made by the builder from a small content folder in a temporary folder, which becomes the
/// package data folder; the stored folder is a second temporary folder. Each test gets a fresh engine and manager.
/// </summary>
[Collection(EngineStateCollection.Name)]
public abstract class BundleTestBase : IDisposable
{
    /// <summary>A 2 x 2 RGBA PNG.</summary>
    protected static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR42mP4z8DwHwyBNAg0AABJSQl4nFEXkgAAAABJRU5ErkJggg==");

    /// <summary>
    /// A "folder" rule puts a whole folder into one bundle, as in lua/game.assetbundle; a "file"
    /// rule gives each file its own, as in prefabs/base_prefab.assetbundle.
    /// </summary>
    protected const string Rules = "folder Lua/Game\nfile Prefabs\nfolder UI/Images\nfile Atlas\nfile Data\n";

    protected const string Lua = "lua/game.assetbundle";
    protected const string Images = "ui/images.assetbundle";
    protected const string Base = "prefabs/base_prefab.assetbundle";
    protected const string Top = "prefabs/top_prefab.assetbundle";
    protected const string AtlasBundle = "atlas/common_spriteatlas.assetbundle";

    protected BundleTestBase()
    {
        EngineLoop.Reset();
        Log = new LogCapture();
        Paths.PackageDataPath = Folder["package"];
        Paths.WritableDataPath = Folder["writable"];
        // The content must exist before the build reads it.
        WriteContent(Folder["content"]);
        Build(Folder["content"], Folder["package"]);
        // Pools and counters are static and outlive a test. Emptied and set to 0, they make the
        // first handle of each kind a new one with number 1.
        AssetAsyncLoader.pool.Clear();
        AssetBundleAsyncLoader.pool.Clear();
        ResourceWebRequester.pool.Clear();
        AssetAsyncLoader.sequence = AssetBundleAsyncLoader.sequence = ResourceWebRequester.sequence = 0;
    }

    protected TempFolder Folder { get; } = new();

    protected LogCapture Log { get; }

    protected static AssetBundleManager Manager => AssetBundleManager.Instance;

    public void Dispose()
    {
        // The engine is reset before the folder is deleted, so that no running load still needs
        // its files.
        EngineLoop.Reset();
        Log.Dispose();
        Folder.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Passing another main text changes the Lua bundle and leaves the other content as it was.
    /// </summary>
    protected static void WriteContent(string content, string mainText = "return 'main'")
    {
        void Write(string relative, byte[] bytes)
        {
            var path = Path.Combine(content, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }

        void Text(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

        Text("bundles.rules", Rules);
        Text("AssetsPackage/Lua/Game/Main.lua", mainText);
        Text("AssetsPackage/Lua/Game/Util.lua", "return 'util'");
        Write("AssetsPackage/UI/Images/a.png", Png);
        Write("AssetsPackage/UI/Images/b.png", Png);
        // The references make a chain: Top needs Base and the atlas, and Base needs the images
        // bundle through a.png.
        Text("AssetsPackage/Prefabs/Base.prefab", """{ "name": "Base", "components": [ { "type": "Probe", "fields": { "icon": { "$asset": "UI/Images/a.png" } } } ] }""");
        Text("AssetsPackage/Prefabs/Top.prefab", """{ "name": "Top", "components": [ { "type": "Probe", "fields": { "base": { "$asset": "Prefabs/Base.prefab" }, "atlas": { "$asset": "Atlas/Common.spriteatlas" } } } ] }""");
        Write("AssetsPackage/Atlas/Common.spriteatlas/x.png", Png);
        for (var i = 1; i <= 7; i++)
            Text($"AssetsPackage/Data/d{i}.bytes", $"data {i}");
        // These are copied as plain files, not bundled. The stored folder gets no note.bytes
        // unless a test writes one.
        Text("Package/channel_name.bytes", "package channel");
        Text("Package/note.bytes", "package note");
    }

    protected void Build(string content, string outDir) =>
        Builder.Build(new BuildOptions(content, outDir, Folder["keys"]));

    /// <summary>Starts <paramref name="sequence"/> on the manager and runs frames until it ends.</summary>
    protected static int Run(IEnumerator sequence)
    {
        var coroutine = Manager.StartCoroutine(sequence);
        return Frames.StepUntil(() => coroutine.IsDone);
    }

    protected static void Initialized()
    {
        Run(Manager.Initialize());
        // A coroutine also ends when its sequence throws, so the flag is what proves that start-up
        // succeeded.
        Assert.True(Manager.initialize);
    }
}
