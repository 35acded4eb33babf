/*
 * Runs the update check against the test server through to the game start, once with a newer
 * resource version and once for the request alone. Install sets up the installed and the offered
 * content, Launch brings up the updater, and StartCheckUpdate begins the check, which advances
 * while Frames.WaitUntil steps. The results are then read from the stored folder, the reported
 * hotfix steps and the server's request log.
 */
using AssetBundles;
using Engine.Json;
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

public sealed class UpdateCheckTests : UpdaterTestBase
{
    /// <summary>
    /// Against V2, a and c change, d is new and b stays the same, so b must not be downloaded.
    /// </summary>
    private static readonly Dictionary<string, string> V1 = new() { ["a.bytes"] = "a one", ["b.bytes"] = "b one", ["c.bytes"] = "c one" };
    private static readonly Dictionary<string, string> V2 = new() { ["a.bytes"] = "a two", ["b.bytes"] = "b one", ["c.bytes"] = "c two", ["d.bytes"] = "d new" };

    [Fact]
    public void ANewerResourceVersionDownloadsTheChangedBundlesInstallsThemAndStartsTheGame()
    {
        Install(V1, V2);
        Launch();

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => GameStarted);

        var serverManifest = File.ReadAllText(Folder["server/manifest.bytes"]);
        Assert.Equal(serverManifest, File.ReadAllText(Path.Combine(Stored, "manifest.bytes")));
        var manifest = new PatchManifest();
        manifest.FromJson(serverManifest);
        foreach (var name in new[] { "data/a_bytes.assetbundle", "data/c_bytes.assetbundle", "data/d_bytes.assetbundle" })
            Assert.Equal(manifest.patches[name].hash, Md5(Path.Combine(Stored, name)));
        // The unchanged bundle is not copied into the stored folder; it remains in the package
        // only.
        Assert.False(File.Exists(Path.Combine(Stored, "data/b_bytes.assetbundle")));
        Assert.False(Directory.Exists(Cache));
        Assert.Equal([1, 3, 4, 5, 6], Steps);
        // The five events carry the resource version current at their time, so only the last one,
        // sent after the install, has 1.0.1.
        Assert.Equal(["1.0.0", "1.0.0", "1.0.0", "1.0.0", "1.0.1"], HotfixEvents.Select(e => (string)e["resv"]!));
        Assert.True(AssetBundleManager.Instance.initialize);
        Assert.Equal("1.0.1", StartedVersion);
        Assert.Equal(1, Updater.slider!.Value);
        Assert.Equal("Preparing resources...", Updater.statusText!.Value);
        Assert.Equal([], Log.Errors.Where(e => !e.StartsWith("MapAssetPath failed : ", StringComparison.Ordinal)));

        var installed = new PatchManifest();
        installed.FromJson(File.ReadAllText(Folder["package/AssetBundles/manifest.bytes"]));
        var changed = installed.CompareTo(manifest);
        Assert.Contains("data/a_bytes.assetbundle", changed.Keys);
        Assert.DoesNotContain("data/b_bytes.assetbundle", changed.Keys);
        // Both sides are sorted because the order of the downloads is not what is tested here.
        // Equality also rules out a repeated or needless fetch.
        Assert.Equal(
            changed.Keys.Select(k => "GET /" + BundleBuilder.Builder.ServerPath(k, changed[k].hash!)).Order(),
            Server.RequestLog.Where(r => r.StartsWith("GET /", StringComparison.Ordinal) && r != "GET /manifest.bytes").Order());
        Assert.Contains(changed.Count + " resources to update...", Log.Infos);
        Assert.Equal(1, Server.RequestLog.Count(r => r == "POST /updates"));
        Assert.Contains("GET /manifest.bytes", Server.RequestLog);
        Assert.True(BoxUI == null);
    }

    [Fact]
    public void TheUpdateListRequestIsOneFormEncodedJSONObjectOfThreeTexts()
    {
        Install(V1, V1, "1.0.0");
        Launch();

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => GameStarted);

        var body = Assert.Single(Bodies);
        // None of these characters may appear raw, so the whole JSON text has to be
        // percent-encoded.
        Assert.DoesNotContain(body, c => c is '{' or '"' or ':' or ',' or ' ');
        var json = JsonReader.ParseObject(Uri.UnescapeDataString(body))!;
        Assert.Equal(["channel", "deviceId", "platform"], json.Keys);
        Assert.Equal(("3", "4"), ((string)json["channel"]!, (string)json["platform"]!));
        // Decoding accepts hex digits of either case, so this line is what holds the escapes to
        // lower case.
        Assert.StartsWith("%7b%22channel%22%3a%223%22%2c%22deviceId%22%3a%22", body);
    }
}
