/*
 * Tests the manifest that lists the built bundles with their hashes and dependencies. Load reads
 * one from a build's output folder, and the tests query it, compare two builds, or feed it a
 * hand-made document with bad names. Without a loaded manifest, queries give empty answers instead
 * of failing. The remaining tests cover storing its bytes and the check of its bundle name.
 */
using Engine.Assets;
using AssetBundles;
using EngineBundle = Engine.Assets.AssetBundle;

namespace Host.Tests.Framework.AssetBundle;

public sealed class ManifestTests : BundleTestBase
{
    private static Manifest Load(string outDir)
    {
        var manifest = new Manifest();
        // The manifest's bundle has the same name as the folder that holds it.
        var bundle = EngineBundle.LoadFromFile(Path.Combine(outDir, "AssetBundles", "AssetBundles"));
        manifest.LoadFromAssetbundle(bundle);
        // Passing false frees the bundle but keeps the loaded manifest usable after this method
        // returns.
        bundle!.Unload(false);
        return manifest;
    }

    [Fact]
    public void TheBuiltManifestAnswersItsFiveQuestions()
    {
        var manifest = Load(Folder["package"]);

        Assert.Equal("AssetBundles", manifest.AssetbundleName);
        // One Lua, one images, two prefab, one atlas and seven data bundles make 12; the asset map
        // is the 13th.
        Assert.Equal(13, manifest.Length);
        Assert.Contains(Top, manifest.GetAllAssetBundleNames());
        Assert.Empty(manifest.GetAllAssetBundlesWithVariant());
        Assert.Equal([AtlasBundle, Base], manifest.GetDirectDependencies(Top));
        // The images come in through the base template, and each bundle stands after the ones it
        // needs.
        Assert.Equal([AtlasBundle, Images, Base], manifest.GetAllDependencies(Top));
        Assert.True(manifest.GetAssetBundleHash(Top).IsValid);
        Assert.NotNull(manifest.assetbundleManifest);
    }

    [Fact]
    public void WithoutAManifestEveryQuestionHasTheEmptyAnswer()
    {
        var manifest = new Manifest();
        manifest.LoadFromAssetbundle(null);

        Assert.Equal(["Manifest LoadFromAssetbundle assetbundle null!"], Log.Errors);
        Assert.Equal(0, manifest.Length);
        // The same shared array is returned each time, so callers must not write to it.
        Assert.Same(manifest.emptyStringArray, manifest.GetAllDependencies(Top));
        Assert.Same(manifest.emptyStringArray, manifest.GetAllAssetBundleNames());
        Assert.Equal(default, manifest.GetAssetBundleHash(Top));
        Assert.Empty(new Manifest().CompareTo(manifest));
    }

    [Fact]
    public void CompareToNamesNewAndChangedBundlesOnly()
    {
        var before = Load(Folder["package"]);
        WriteContent(Folder["content"], "return 'main, changed'");
        File.WriteAllText(Path.Combine(Folder["content"], "AssetsPackage", "Data", "d8.bytes"), "new");
        // The removed bundle must not show up in the comparison, which reports what is to be
        // fetched.
        File.Delete(Path.Combine(Folder["content"], "AssetsPackage", "Data", "d1.bytes"));
        // A second output folder keeps the first build intact for the comparison.
        Build(Folder["content"], Folder["next"]);
        var after = Load(Folder["next"]);

        Assert.Empty(before.CompareTo(Load(Folder["package"])));
        // The asset map changes too, because it lists the added and removed data files.
        Assert.Equal(["assetsmap_bytes.assetbundle", "data/d8_bytes.assetbundle", Lua], before.CompareTo(after).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void NamesThatCouldLeaveTheBundleFolderAreLeftOut()
    {
        var document = new ManifestDocument();
        // Only the bad dependency is dropped; the bundle that names it stays.
        document.Add("good.assetbundle", new Hash128(1, 1), ["../evil.assetbundle", "dep.assetbundle"]);
        document.Add("dep.assetbundle", new Hash128(1, 2), []);
        document.Add("/abs.assetbundle", new Hash128(1, 3), []);
        var writer = new BundleWriter("AssetBundles");
        writer.Add("AssetBundleManifest", AssetKind.Manifest, document.ToBytes());
        var manifest = new Manifest();

        manifest.LoadFromAssetbundle(EngineBundle.LoadFromMemory(writer.ToArray()));

        Assert.Equal(["good.assetbundle", "dep.assetbundle"], manifest.GetAllAssetBundleNames());
        Assert.Equal(["dep.assetbundle"], manifest.GetAllDependencies("good.assetbundle"));
        // One error is for the dependency with "..", the other for the bundle with an absolute
        // name.
        Assert.Equal(2, Log.Errors.Count());
    }

    [Fact]
    public void SavedBytesGoToTheStoredManifestBundle()
    {
        var manifest = new Manifest();
        // With no bytes saved yet, the call writes no file.
        manifest.SaveToDiskCahce();
        Assert.False(File.Exists(Folder["writable/AssetBundles/AssetBundles"]));

        manifest.SaveBytes([1, 2, 3]);
        manifest.SaveToDiskCahce();

        // The bytes are written as given, without being read as a bundle.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Folder["writable/AssetBundles/AssetBundles"]));
    }

    [Fact]
    public void AnEmptyManifestBundleNameIsReported()
    {
        AssetBundleManager.ManifestBundleName = "";
        try
        {
            _ = new Manifest();
        }
        finally
        {
            // The name is static, so leaving it empty would reach the tests that follow.
            AssetBundleManager.ManifestBundleName = "AssetBundles";
        }

        Assert.Equal(["You should set ManifestBundleName first!"], Log.Errors);
    }
}
