/*
 * Pins how asset paths become bundle names and how bundle names become folders and file URLs. The
 * name rule is tested on plain strings; the URL tests use the package and writable folders that
 * BundleTestBase sets up. A stored copy under the writable folder takes precedence over the
 * packaged one. The last test loads real bundles through the manager to show that these URLs
 * survive odd folder names.
 */
using Engine.IO;
using AssetBundles;

namespace Host.Tests.Framework.AssetBundle;

public sealed class AssetBundleUtilityTests : BundleTestBase
{
    /// <summary>
    /// The package prefix is cut, the rest is lower-cased, spaces are dropped, dots become
    /// underscores and the suffix is added: "UI/My Panel.png" gives "ui/mypanel_png.assetbundle".
    /// An empty or null path gives null without an error.
    /// </summary>
    [Theory]
    [InlineData("Assets/AssetsPackage/Lua/Game", "lua/game.assetbundle")]
    [InlineData("Assets/AssetsPackage/AssetsMap.bytes", "assetsmap_bytes.assetbundle")]
    [InlineData("Assets/AssetsPackage/UI/My Panel.png", "ui/mypanel_png.assetbundle")]
    [InlineData("a.b.c", "a_b_c.assetbundle")]
    [InlineData("Lua/Game", "lua/game.assetbundle")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void BundleNameRule(string? path, string? expected)
    {
        Assert.Equal(expected, AssetBundleUtility.AssetBundlePathToAssetBundleName(path));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void AnAssetPathOutsideThePackageIsLoggedAndKept()
    {
        // The path is reported but still converted, and its "assets/" part stays because only the
        // package prefix is cut.
        Assert.Equal("assets/other/x_png.assetbundle", AssetBundleUtility.AssetBundlePathToAssetBundleName("Assets/Other/x.png"));
        Assert.Equal(
            ["Asset path is not a package path! assetpath = Assets/Other/x.png.\npackage path must starts with Assets/AssetsPackage/"],
            Log.Errors);
        Assert.False(AssetBundleUtility.IsPackagePath("Assets/Other/x.png"));
        Assert.Equal("Assets/AssetsPackage/UI/a.png", AssetBundleUtility.PackagePathToAssetsPath("UI/a.png"));
        Assert.Equal("UI/a.png", AssetBundleUtility.AssetsPathToPackagePath("Assets/AssetsPackage/UI/a.png"));
    }

    [Fact]
    public void FoldersAndUrlsOfThePackageAndTheStoredCopy()
    {
        Assert.Equal(Folder["package"] + "/AssetBundles", AssetBundleUtility.GetStreamingAssetsDataPath(""));
        Assert.Equal(Folder["package"] + "/AssetBundles/lua/game.assetbundle", AssetBundleUtility.GetStreamingAssetsDataPath(Lua));
        Assert.Equal("file://" + Folder["package"] + "/AssetBundles/lua/game.assetbundle", AssetBundleUtility.GetStreamingAssetsFilePath(Lua));
        Assert.Equal(Folder["writable"] + "/AssetBundles", AssetBundleUtility.GetPersistentDataPath(""));
        Assert.Equal("file://" + Folder["writable"] + "/AssetBundles/x", AssetBundleUtility.GetPersistentFilePath("x"));
    }

    [Fact]
    public void TheStoredCopyWinsTheMomentItExists()
    {
        // Nothing is stored yet, so the URL points into the package.
        Assert.Equal(AssetBundleUtility.GetStreamingAssetsFilePath(Lua), AssetBundleUtility.GetAssetBundleFileUrl(Lua));
        Assert.False(AssetBundleUtility.CheckPersistentFileExsits(Lua));

        Folder.Write("writable/AssetBundles/lua/game.assetbundle", "stored");

        Assert.True(AssetBundleUtility.CheckPersistentFileExsits(Lua));
        Assert.Equal("file://" + Folder["writable"] + "/AssetBundles/lua/game.assetbundle", AssetBundleUtility.GetAssetBundleFileUrl(Lua));
        // Deleting the stored file switches the URL back, so the choice is made at each call and
        // must not be cached.
        File.Delete(Folder["writable/AssetBundles/lua/game.assetbundle"]);
        Assert.Equal(AssetBundleUtility.GetStreamingAssetsFilePath(Lua), AssetBundleUtility.GetAssetBundleFileUrl(Lua));
    }

    [Theory]
    [InlineData("with #hash")]
    [InlineData("with ?query")]
    [InlineData("with %41 escape")]
    [InlineData("with %zz and 100%")]
    public void BundlesAndFilesAreReadFromFoldersWhoseNamesLookLikeUrlParts(string name)
    {
        // Each name breaks a careless URL: "#" or "?" would cut the path short, and "%41" would be
        // decoded to "A" and lead to another folder.
        Build(Folder["content"], Folder[name + "/package"]);
        Paths.PackageDataPath = Folder[name + "/package"];
        Paths.WritableDataPath = Folder[name + "/writable"];
        Folder.Write(name + "/writable/AssetBundles/note.bytes", "stored note");
        Initialized();

        var bundle = Manager.LoadAssetBundleAsync(Lua);
        // The flag picks the folder: true reads the package, false the stored copy. The package
        // has its own note.bytes with another text, so a mix-up would show.
        var package = Manager.RequestAssetFileAsync("channel_name.bytes", true)!;
        var stored = Manager.RequestAssetFileAsync("note.bytes", false)!;
        Frames.StepUntil(() => bundle.isDone && package.isDone && stored.isDone);

        Assert.NotNull(bundle.assetbundle);
        Assert.Equal(("package channel", "stored note"), (package.text, stored.text));
        Assert.Empty(Log.Errors);
    }
}
