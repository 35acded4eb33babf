using Engine.IO;
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

[Collection(EngineStateCollection.Name)]
public sealed class ManifestFileTests : HostEngineTest
{
    private readonly TempFolder folder = new();

    public ManifestFileTests() => Paths.WritableDataPath = folder.Path;

    private string StoredPath => Path.Combine(folder.Path, "AssetBundles", "manifest.bytes");

    protected override void OnDispose() => folder.Dispose();

    [Fact]
    public void Saving_makes_the_stored_folder_replaces_the_old_copy_and_leaves_no_temporary_file()
    {
        var manifest = new PatchManifest { build = "3", version = "1.0.2" };
        manifest.UpdateAsset(new PatchManifest.Patch { name = "a.assetbundle", size = 5, hash = "0123456789abcdef0123456789abcdef" });

        Assert.True(new PatchManifest().SaveToDiskCahce());
        Assert.True(manifest.SaveToDiskCahce());

        Assert.Equal(manifest.ToJson(), File.ReadAllText(StoredPath));
        Assert.Equal([StoredPath], Directory.GetFiles(folder.Path, "*", SearchOption.AllDirectories));
        var back = new PatchManifest();
        back.FromJson(File.ReadAllText(StoredPath));
        Assert.Equal(["a.assetbundle"], back.patches.Keys);
    }

    [Fact]
    public void A_failed_save_answers_false_and_logs()
    {
        Directory.CreateDirectory(StoredPath);

        Assert.False(new PatchManifest { build = "2" }.SaveToDiskCahce());

        Assert.True(Directory.Exists(StoredPath));
        Assert.Contains(Log.Errors, e => e.StartsWith("SafeWriteAllText failed! path = " + StoredPath, StringComparison.Ordinal));
    }
}
