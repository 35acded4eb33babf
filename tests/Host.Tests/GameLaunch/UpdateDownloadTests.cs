/*
 * Puts a server fault, a spoiled manifest or prepared local files in the way of an update and
 * checks that it still ends in a complete install. The order matters: Install writes both sides,
 * the test then changes files or sets faults, and only after that come Launch and
 * StartCheckUpdate. Where a prompt is expected, the cause is removed while the box is showing and
 * before Answer, since the answer starts the retry. The request log shows what was fetched again,
 * and the reported step numbers show the path taken.
 */
using System.Globalization;
using DevServer.Http;
using Engine.Core;
using Engine.Json;
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

/// <summary>The resource update: server manifest, downloads, the cache, verification and installation, with their failures.</summary>
public sealed class UpdateDownloadTests : UpdaterTestBase
{
    private const string A = "data/a_bytes.assetbundle";
    private const string C = "data/c_bytes.assetbundle";
    private const string D = "data/d_bytes.assetbundle";
    private const string NetworkError = "Check update failed, please make sure network is connected!";
    private const string DownloadFailed = "Game update failed, please make sure network is connected!";

    private static readonly Dictionary<string, string> V1 = new() { ["a.bytes"] = "a one", ["b.bytes"] = "b one", ["c.bytes"] = "c one" };
    private static readonly Dictionary<string, string> V2 = new() { ["a.bytes"] = "a two", ["b.bytes"] = "b one", ["c.bytes"] = "c two", ["d.bytes"] = "d new" };

    /// <summary>
    /// The file is read anew on each call, so a test that rewrites the server manifest must call
    /// this afterwards to compare with what was served.
    /// </summary>
    private PatchManifest ServerManifest()
    {
        var manifest = new PatchManifest();
        manifest.FromJson(File.ReadAllText(Folder["server/manifest.bytes"]));
        return manifest;
    }

    /// <summary>
    /// The leading slash fits the request log and SetFault. Log messages and bundle names lack it,
    /// which is why callers cut it off with [1..].
    /// </summary>
    private static string ServerFile(PatchManifest manifest, string key) => "/" + BundleBuilder.Builder.ServerPath(key, manifest.patches[key].hash!);

    private int Gets(string path) => Server.RequestLog.Count(r => r == "GET " + path);

    /// <summary>
    /// The manifest must match the server's text exactly, the three bundles must match their listed
    /// hashes, and the cache folder must be gone, since a finished install leaves none behind.
    /// </summary>
    private void AssertInstalled(PatchManifest manifest)
    {
        Assert.True(GameStarted);
        Assert.Equal(File.ReadAllText(Folder["server/manifest.bytes"]), File.ReadAllText(Path.Combine(Stored, "manifest.bytes")));
        foreach (var key in new[] { A, C, D })
            Assert.Equal(manifest.patches[key].hash, Md5(Path.Combine(Stored, key)));
        Assert.False(Directory.Exists(Cache));
    }

    /// <summary>
    /// The params value is itself a JSON text holding a list, so it is parsed a second time. Single
    /// makes the call throw if the step was reported more than once or not at all.
    /// </summary>
    private static List<string> FilesOfEvent(int step) =>
        ((List<object?>)JsonReader.Parse((string)HotfixEvents.Single(e => Convert.ToInt32(e["h_step"], CultureInfo.InvariantCulture) == step)["params"]!)!).Cast<string>().ToList();

    [Fact]
    public void FailedManifestDownloadsAreReportedEachTimeAndRetriedAfterThePress()
    {
        Install(V1, V2);
        Server.SetFault(Fault.Status500, "/manifest.bytes");
        Launch();

        Updater.StartCheckUpdate();
        AnswerTwiceThenRecover(NetworkError);
        Frames.WaitUntil(() => GameStarted);

        // Step 20 stands once for each failed attempt, and step 1 is not repeated by the retries.
        Assert.Equal([1, 20, 20, 3, 4, 5, 6], Steps);
        Assert.Equal(2, Log.Errors.Count(e => e.StartsWith("Download :  manifest.bytes\n from url : " + Server.BaseUrl + "manifest.bytes\n err : ", StringComparison.Ordinal)));
        AssertInstalled(ServerManifest());
    }

    [Theory]
    [InlineData("../../evil.bytes", "is not a plain relative path")]
    [InlineData("manifest.bytes", "would replace the stored manifest")]
    [InlineData("data/x.bytes", "not 32 lower-case hex digits")]
    [InlineData("data/\0x.bytes", "holds a control character")]
    [InlineData("data/\u001b.bytes", "holds a control character")]
    [InlineData("data/\\ud800.bytes", "manifest is not JSON")]
    public void AServerManifestThatBreaksTheRulesIsAFailedDownload(string key, string reason)
    {
        // Attribute texts cannot carry lone surrogates, so that key is written as an escape.
        key = System.Text.RegularExpressions.Regex.Unescape(key);
        // Only data/x.bytes gets a malformed hash. The other keys come with a well-formed one, so
        // the key is the only thing wrong with their entries and the expected reason must come
        // from it.
        AssertAFailedManifestDownload(reason, bad => ((OrderedDictionary<string, object?>)bad["assets"]!)[key] = new OrderedDictionary<string, object?>
        {
            ["name"] = key, ["size"] = 1, ["md5"] = key == "data/x.bytes" ? "XYZ" : "0123456789abcdef0123456789abcdef",
        });
        Assert.False(File.Exists(Folder["evil.bytes"]));
    }

    [Theory]
    [InlineData("build")]
    [InlineData("version")]
    public void AServerManifestWhoseVersionsAreNoStringsIsAFailedDownload(string member)
    {
        // The number 101 is valid JSON, so the rejection has to come from the check of the
        // member's type and not from the parser.
        AssertAFailedManifestDownload($"manifest member \"{member}\" is not a string", bad => bad[member] = 101L);
    }

    /// <summary>
    /// Spoils one thing in an otherwise good manifest, waits for the prompt, puts the good text
    /// back and answers. One failed attempt therefore gives one step 20, and the update must then
    /// complete as if nothing had happened.
    /// </summary>
    private void AssertAFailedManifestDownload(string reason, Action<OrderedDictionary<string, object?>> spoil)
    {
        Install(V1, V2);
        var good = File.ReadAllText(Folder["server/manifest.bytes"]);
        var bad = JsonReader.ParseObject(good)!;
        spoil(bad);
        File.WriteAllText(Folder["server/manifest.bytes"], JsonWriter.Write(bad));
        Launch();

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => UIMessageBox.Instance.IsShowing);
        // The good file has to be back before the answer, or the retry would read the spoiled one
        // again and raise a second prompt.
        File.WriteAllText(Folder["server/manifest.bytes"], good);
        Answer(NetworkError);
        Frames.WaitUntil(() => GameStarted);

        Assert.Contains(Log.Errors, e => e.Contains(reason, StringComparison.Ordinal));
        Assert.Equal([1, 20, 3, 4, 5, 6], Steps);
        AssertInstalled(ServerManifest());
    }

    [Fact]
    public void AFailedFileReportsWhatIsLeftAndTheRetryFetchesOnlyThat()
    {
        Install(V1, V2);
        var manifest = ServerManifest();
        Server.SetFault(Fault.Status500, ServerFile(manifest, A));
        Launch();

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => UIMessageBox.Instance.IsShowing);
        Assert.Equal(DownloadFailed, TextOf(BoxUI, "ContentRoot/NoticeInfo"));
        Assert.Equal("Download failed", TextOf(BoxUI, "ContentRoot/BgParent/Image_TitleBg/WinTitle"));
        var left = FilesOfEvent(21);
        // The list holds what was still left when the download stopped, which may be more than the
        // failed file, so only the presence of A is checked.
        Assert.Contains(A, left);
        Server.ClearFaults();
        Answer(DownloadFailed);
        Frames.WaitUntil(() => GameStarted);

        // A was requested twice and C once: files that had arrived before the prompt are not
        // fetched again.
        Assert.Equal(2, Gets(ServerFile(manifest, A)));
        Assert.Equal(1, Gets(ServerFile(manifest, C)));
        Assert.Contains(Log.Errors, e => e.StartsWith("Error when downloading file : " + ServerFile(manifest, A)[1..] + "\n from url : ", StringComparison.Ordinal));
        // Step 4 is reported once here, as the retry carries on with the same download. After a
        // failed verification it is reported a second time.
        Assert.Equal([1, 3, 4, 21, 5, 6], Steps);
        AssertInstalled(manifest);
    }

    [Fact]
    public void AFileThatFailsVerificationIsReportedAndFetchedAgainAlone()
    {
        Install(V1, V2);
        var manifest = ServerManifest();
        Server.SetFault(Fault.Corrupt, ServerFile(manifest, C));
        Launch();

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => UIMessageBox.Instance.IsShowing);
        Server.ClearFaults();
        Answer("File verification failed, please redownload files");
        Frames.WaitUntil(() => GameStarted);

        // The corrupt file arrives in full and is caught by its hash only at verification, so the
        // step is 22 instead of 21 and names that file alone.
        Assert.Equal([C], FilesOfEvent(22));
        Assert.Equal(2, Gets(ServerFile(manifest, C)));
        Assert.Equal(1, Gets(ServerFile(manifest, A)));
        Assert.Equal([1, 3, 4, 22, 4, 5, 6], Steps);
        AssertInstalled(manifest);
    }

    [Fact]
    public void ABodyLongerThanItsEntryIsCutOffThereAndFailsVerificationLikeACorruptOne()
    {
        Install(V1, V2);
        var manifest = ServerManifest();
        var served = Folder["server" + ServerFile(manifest, C)];
        var good = File.ReadAllBytes(served);
        // The good bytes come first and 2,000,000 zero bytes follow, so only the length gives the
        // body away before verification.
        File.WriteAllBytes(served, [.. good, .. new byte[2_000_000]]);
        Launch();

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => UIMessageBox.Instance.IsShowing);
        // Nothing of the oversized body is left in the cache under the bundle's name, so the retry
        // has to fetch the file anew.
        Assert.False(File.Exists(Path.Combine(Cache, C)));
        Assert.Contains(Log.Errors, e => e.StartsWith("Error when downloading file : " + ServerFile(manifest, C)[1..], StringComparison.Ordinal)
            && e.EndsWith($"err : Body larger than {manifest.patches[C].size} bytes", StringComparison.Ordinal));
        File.WriteAllBytes(served, good);
        Answer("File verification failed, please redownload files");
        Frames.WaitUntil(() => GameStarted);

        Assert.Equal([C], FilesOfEvent(22));
        Assert.Equal(2, Gets(ServerFile(manifest, C)));
        Assert.Equal(1, Gets(ServerFile(manifest, A)));
        AssertInstalled(manifest);
    }

    [Fact]
    public void FilesAlreadyValidInTheCacheAreNotFetchedAndAnAllCachedUpdateJustInstalls()
    {
        Install(V1, V2);
        var manifest = ServerManifest();
        var changed = new PatchManifest();
        changed.FromJson(File.ReadAllText(Path.Combine(Stored, "manifest.bytes")));
        // The server stores a file under a path built from its hash, while the cache uses the
        // manifest key. The copy therefore goes from one naming to the other, as a finished
        // download would.
        foreach (var key in changed.CompareTo(manifest).Keys)
        {
            var target = Path.Combine(Cache, key);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Folder["server" + ServerFile(manifest, key)], target);
        }
        // No manifest lists this file. It must neither disturb the update nor be carried into the
        // stored folder.
        File.WriteAllText(Path.Combine(Cache, "data/stale.bin"), "left by an older run");
        Launch();

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => GameStarted);

        Assert.Contains("No resources to update...", Log.Infos);
        Assert.DoesNotContain(Server.RequestLog, r => r.StartsWith("GET /data/", StringComparison.Ordinal));
        // Step 4 is missing because there is nothing to download; the update goes from 3 straight
        // to installing.
        Assert.Equal([1, 3, 5, 6], Steps);
        Assert.False(File.Exists(Path.Combine(Stored, "data/stale.bin")));
        AssertInstalled(manifest);
    }

    [Fact]
    public void AFailedInstallKeepsTheCacheAndTheOldManifestAndTheRetryInstallsFromTheCache()
    {
        Install(V1, V2);
        var manifest = ServerManifest();
        var oldManifest = File.ReadAllText(Path.Combine(Stored, "manifest.bytes"));
        // A directory at the path of bundle D blocks the file that should be put there, which
        // makes the install fail after the downloads have succeeded.
        Directory.CreateDirectory(Path.Combine(Stored, D));
        Launch();

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => UIMessageBox.Instance.IsShowing);
        // The old manifest is still in place after the failure, so the stored folder does not
        // claim a version it holds only in part.
        Assert.Equal(oldManifest, File.ReadAllText(Path.Combine(Stored, "manifest.bytes")));
        Assert.True(File.Exists(Path.Combine(Cache, D)));
        Directory.Delete(Path.Combine(Stored, D));
        Answer(DownloadFailed);
        Frames.WaitUntil(() => GameStarted);

        // A single request for D over both attempts shows that the retry installed it from the
        // cache.
        Assert.Equal(1, Gets(ServerFile(manifest, D)));
        Assert.Contains(Log.Errors, e => e.StartsWith("installing " + D, StringComparison.Ordinal));
        AssertInstalled(manifest);
    }

    [Fact]
    public void ADamagedStoredFileWithEqualVersionsIsRepairedAndTheStoredManifestKept()
    {
        Install(V1, V1, "1.0.0");
        // The server's reply is set to the installed version, so the check has no newer version to
        // act on and only the damaged file can cause a download.
        Reply = Reply.Replace("1.0.1", "1.0.0", StringComparison.Ordinal);
        var storedManifest = File.ReadAllText(Path.Combine(Stored, "manifest.bytes"));
        var listed = new PatchManifest();
        listed.FromJson(storedManifest);
        var damaged = Path.Combine(Stored, "data/b_bytes.assetbundle");
        Directory.CreateDirectory(Path.GetDirectoryName(damaged)!);
        File.WriteAllText(damaged, "damaged");
        // A file that the manifest does not list must not count as damaged, or there would be a
        // second request.
        File.WriteAllText(Path.Combine(Stored, "unlisted.bytes"), "not in the manifest");
        Launch();

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => GameStarted);

        Assert.Equal(listed.patches["data/b_bytes.assetbundle"].hash, Md5(damaged));
        Assert.Equal(storedManifest, File.ReadAllText(Path.Combine(Stored, "manifest.bytes")));
        // With equal versions the hashes come from the manifest already stored, so the server's is
        // not requested. The one GET counted below is the damaged bundle.
        Assert.DoesNotContain("GET /manifest.bytes", Server.RequestLog);
        Assert.Equal(1, Server.RequestLog.Count(r => r.StartsWith("GET /", StringComparison.Ordinal)));
        Assert.Equal([1, 3, 4, 5, 6], Steps);
    }

    [Fact]
    public void EntriesWithEqualContentAreFetchedOnceAndWrittenToEveryPath()
    {
        Install(V1, V2);
        var content = "the same bytes"u8.ToArray();
        // Lower case is required, as a manifest hash in any other form is rejected. The hash also
        // names the file on the server, so both entries lead to /extra/ plus this hash.
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(content));
        Directory.CreateDirectory(Folder["server/extra"]);
        File.WriteAllBytes(Folder["server/extra/" + hash], content);
        var served = JsonReader.ParseObject(File.ReadAllText(Folder["server/manifest.bytes"]))!;
        foreach (var key in new[] { "extra/one.bin", "extra/two.bin" })
            ((OrderedDictionary<string, object?>)served["assets"]!)[key] = new OrderedDictionary<string, object?> { ["name"] = key, ["size"] = content.Length, ["md5"] = hash };
        File.WriteAllText(Folder["server/manifest.bytes"], JsonWriter.Write(served));
        Launch();

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => GameStarted);

        // The two entries share one server path and so one request, yet both target paths must
        // receive the bytes.
        Assert.Equal(1, Gets("/extra/" + hash));
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(Stored, "extra/one.bin")));
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(Stored, "extra/two.bin")));
        AssertInstalled(ServerManifest());
    }

    [Fact]
    public void AtMostFiveDownloadsAreInFlightTakenFromTheEndOfTheList()
    {
        var offered = new Dictionary<string, string>(V2);
        for (var i = 0; i < 4; i++)
            offered[$"n{i}.bytes"] = "new " + i;
        Install(V1, offered);
        // Every changed file hangs, not only those under "data/": the Lua game bundle and the top-level files change
        // too, and one that finished would make room for the next entry of the list.
        var manifest = ServerManifest();
        foreach (var key in manifest.patches.Keys)
            Server.SetFault(Fault.Hang, ServerFile(manifest, key));
        Launch();

        Updater.StartCheckUpdate();
        Frames.WaitUntil(() => Updater.downloadingRequest.Count == 5);
        // A few more frames give a sixth request the chance to appear if the limit did not hold.
        EngineLoop.StepFrames(3);

        var changed = Updater.patches.Keys.ToList();
        Assert.Equal(10, changed.Count);
        Assert.Equal(changed.Count, Updater.totalDownloadCount);
        // With the ten keys numbered 0 to 9, entries 0 to 4 are still waiting in their order, and
        // 9, 8, 7, 6, 5 are in flight in that order. The first request is thus the last entry of
        // the list.
        Assert.Equal(changed.SkipLast(5), Updater.needDownloadList);
        Assert.Equal(changed.TakeLast(5).Reverse().Select(key => ServerFile(manifest, key)[1..]), Updater.downloadingRequest.Select(r => r.assetbundleName));
        Assert.Equal(0, Updater.finishedDownloadCount);
    }
}
