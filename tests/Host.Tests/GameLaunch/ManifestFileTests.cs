/*
 * Checks that saving a PatchManifest writes it whole to the writable folder, and that a failed
 * save is reported by its result and the log rather than by an exception.
 */
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

public sealed class ManifestFileTests : LaunchTestBase
{
    private string StoredPath => Path.Combine(Folder["writable"], "AssetBundles", "manifest.bytes");

    [Fact]
    public void SavingMakesTheStoredFolderReplacesTheOldCopyAndLeavesNoTemporaryFile()
    {
        var manifest = new PatchManifest { build = "3", version = "1.0.2" };
        manifest.UpdateAsset(new PatchManifest.Patch { name = "a.assetbundle", size = 5, hash = "0123456789abcdef0123456789abcdef" });

        // The first save has to create the folder, and the second then finds a file to replace.
        Assert.True(new PatchManifest().SaveToDiskCahce());
        Assert.True(manifest.SaveToDiskCahce());

        Assert.Equal(manifest.ToJson(), File.ReadAllText(StoredPath));
        // The search covers the whole temporary folder, so a leftover beside the target would show
        // up.
        Assert.Equal([StoredPath], Directory.GetFiles(Folder.Path, "*", SearchOption.AllDirectories));
        var back = new PatchManifest();
        back.FromJson(File.ReadAllText(StoredPath));
        Assert.Equal(["a.assetbundle"], back.patches.Keys);
    }

    [Fact]
    public void AFailedSaveAnswersFalseAndLogs()
    {
        // A folder in the file's place makes the write fail.
        Directory.CreateDirectory(StoredPath);

        Assert.False(new PatchManifest { build = "2" }.SaveToDiskCahce());

        Assert.True(Directory.Exists(StoredPath));
        Assert.Contains(Log.Errors, e => e.StartsWith("SafeWriteAllText failed! path = " + StoredPath, StringComparison.Ordinal));
    }
}
