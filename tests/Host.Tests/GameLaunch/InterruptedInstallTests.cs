using BundleBuilder;
using DevServer.Http;
using Engine.Core;
using Host.GameLaunch;
using Host.Scripting;

namespace Host.Tests.GameLaunch;

/// <summary>
/// An install cut short (a fault injected after each file, and after the manifest is saved), then the next start
/// with the update server down: the scripts never run from a mix of the two sets.
/// </summary>
public sealed class InterruptedInstallTests : StartSequenceTestBase
{
    private const string Marks = "CommonBuiltFor, HotfixBuiltFor";
    private readonly HttpServer server;

    public InterruptedInstallTests()
    {
        Package(channel: "GP");
        // The offered set changes a script in each Lua bundle.
        foreach (var file in Directory.EnumerateFiles(Folder["content"], "*", SearchOption.AllDirectories))
        {
            var copy = Folder[Path.Combine("offered", Path.GetRelativePath(Folder["content"], file))];
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        MarkScripts("content", "1.0.0");
        MarkScripts("offered", "1.0.1");
        var rules = Folder["offered/bundles.rules"];
        File.WriteAllText(rules, File.ReadAllText(rules).Replace("version 1.0.0", "version 1.0.1", StringComparison.Ordinal));
        Builder.Build(new BuildOptions(Folder["offered"], Folder["offered-package"], Folder["keys"]) { ServerDir = Folder["server"] });

        server = new HttpServer(Folder["server"]);
        UpdateListReply.Load(Folder["server/" + Builder.UpdateListReplyName], out _)!.MapOn(server, TextWriter.Null);
        server.Start();
        Content("Package/NetHosts.bytes", server.BaseUrl);
        Builder.Build(new BuildOptions(Folder["content"], Folder["package"], Folder["keys"]) { PlayerConfig = true });
    }

    protected override void OnDispose()
    {
        BundleInstall.StepDone = null;
        server.Dispose();
        base.OnDispose();
    }

    private int restartedAt;

    private string Cache => Folder["writable/AssetBundles-Cache"];

    private bool LoggedSinceRestart(string start) => Log.Records.Skip(restartedAt).Any(r => r.Text.StartsWith(start, StringComparison.Ordinal));

    private void MarkScripts(string content, string version)
    {
        foreach (var (file, mark) in new[] { ("Lua-Framework/Common/Common.lua", "CommonBuiltFor"), ("Game/Hotfix/HotfixMain.lua", "HotfixBuiltFor"), ("Extra/Extra.lua", "ExtraBuiltFor") })
        {
            var path = Folder[Path.Combine(content, "AssetsPackage/Lua", file)];
            File.WriteAllText(path, $"{mark} = '{version}'\n" + File.ReadAllText(path));
        }
    }

    private static PatchManifest Read(string path)
    {
        var manifest = new PatchManifest();
        manifest.FromJson(File.ReadAllText(path));
        return manifest;
    }

    // The steps an install reports, in order: each changed file, then the saved manifest.
    private List<string> InstallSteps()
    {
        var steps = Read(Folder["package/AssetBundles/manifest.bytes"]).CompareTo(Read(Folder["server/manifest.bytes"])).Keys.ToList();
        steps.Add(PatchManifest.FileName);
        return steps;
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> with the engine's clock standing still. Here that clock is the
    /// virtual one, which the downloads' thirty-second time-out counts: frames that each moved it on, run as fast as a
    /// test runs them, would use those thirty seconds up within a fraction of a real second of a slow transfer on a
    /// busy machine. A transfer that never ends still fails the wait's own deadline.
    /// </summary>
    private void WaitUntil(Func<bool> done) => StepUntil(done, seconds: 0);

    /// <summary>Runs <paramref name="count"/> frames as <see cref="WaitUntil"/> runs them, a deadline for each frame and none for the count.</summary>
    private void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var frame = Time.FrameCount;
            WaitUntil(() => Time.FrameCount > frame);
        }
    }

    /// <summary>
    /// Starts from a fresh data folder and runs until the install has done <paramref name="step"/>, where it is cut
    /// short; with <paramref name="heldFrames"/>, the server manifest's answer is held back for that many frames.
    /// </summary>
    private void InstallUntil(string step, bool first, int heldFrames = 0)
    {
        if (Directory.Exists(Folder["writable"]))
            Directory.Delete(Folder["writable"], true);
        server.ClearFaults();
        if (heldFrames > 0)
        {
            server.SlowBodyPause = Timeout.InfiniteTimeSpan;
            server.SetFault(Fault.SlowBody, "/" + PatchManifest.FileName);
        }
        var stopped = false;
        BundleInstall.StepDone = done =>
        {
            if (done != step)
                return;
            stopped = true;
            throw new IOException("the process was killed after " + done);
        };
        if (first)
            Boot(build: false);
        else
            Restart();
        if (heldFrames > 0)
        {
            WaitUntil(() => server.RequestLog.Contains("GET /" + PatchManifest.FileName));
            RunFrames(heldFrames);
        }
        WaitUntil(() =>
        {
            // Each frame: an answer that reaches its pause after a release waits for the next one.
            if (heldFrames > 0)
                server.ReleaseSlowBodies();
            return stopped;
        });
        BundleInstall.StepDone = null;
    }

    /// <summary>The next start, with the update server down, up to the point where the scripts have run.</summary>
    private object?[] RestartWithoutServer()
    {
        server.SetFault(Fault.Status500);
        restartedAt = Log.Records.Count;
        Restart();
        WaitUntil(() => LoggedSinceRestart("[game] HotfixMain.Start"));
        return LuaManager.Instance.GetLuaEnv()!.DoString("return " + Marks);
    }

    private void AssertStoredSetIsWhole(string version)
    {
        var stored = Read(Path.Combine(Stored, "manifest.bytes"));
        Assert.Equal(version, stored.version);
        foreach (var (key, patch) in stored.patches)
        {
            var file = Path.Combine(Stored, key);
            if (File.Exists(file))
                Assert.Equal(patch.hash, Md5(file));
        }
        Assert.Empty(Directory.EnumerateFiles(Stored, "*.tmp", SearchOption.AllDirectories));
        Assert.False(Directory.Exists(Cache));
    }

    private static string Md5(string path) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(path)));

    [Fact]
    public void AnInstallCutShortAtAnyStepIsFinishedFromTheCacheBeforeAScriptRuns()
    {
        var steps = InstallSteps();
        Assert.True(steps.Count >= 4, string.Join(", ", steps));

        for (var i = 0; i < steps.Count; i++)
        {
            InstallUntil(steps[i], first: i == 0);
            // What a kill inside a copy leaves beside its target.
            Folder.Write("writable/AssetBundles/lua/.game.assetbundle.0123456789ab.tmp", "half a copy");

            var marks = RestartWithoutServer();

            AssertStoredSetIsWhole("1.0.1");
            Assert.True(marks.SequenceEqual(["1.0.1", "1.0.1"]), "cut short after " + steps[i]);
            Assert.Equal(File.ReadAllText(Folder["server/manifest.bytes"]), File.ReadAllText(Path.Combine(Stored, "manifest.bytes")));
            Assert.True(LoggedSinceRestart("An interrupted install of resource version 1.0.1 was completed from the cache"), steps[i]);
        }
    }

    [Fact]
    public void ADownloadWhoseAnswerIsHeldBackForThousandsOfFramesStillArrives()
    {
        // Two thousand frames of a fiftieth of a second would be forty seconds: past the download's time-out if the
        // frames of a test moved the engine's clock. They take a second of real time, a few on a busy machine.
        InstallUntil(InstallSteps()[0], first: true, heldFrames: 2000);

        var marks = RestartWithoutServer();

        Assert.Equal(["1.0.1", "1.0.1"], marks);
        AssertStoredSetIsWhole("1.0.1");
        Assert.DoesNotContain(Log.Failures, f => f.Contains(Engine.IO.WebRequest.TimeoutError, StringComparison.Ordinal));
    }

    [Fact]
    public void AnInstallTheCacheCanNoLongerFinishGivesWayToThePackageSet()
    {
        var steps = InstallSteps();
        InstallUntil(steps[0], first: true);
        foreach (var file in Directory.EnumerateFiles(Cache, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != "manifest.bytes"))
            File.Delete(file);

        var marks = RestartWithoutServer();

        Assert.Equal(["1.0.0", "1.0.0"], marks);
        Assert.Equal(PackageManifest, File.ReadAllText(Path.Combine(Stored, "manifest.bytes")));
        Assert.Equal(["manifest.bytes"], Directory.EnumerateFileSystemEntries(Stored).Select(Path.GetFileName));
        Assert.False(Directory.Exists(Cache));
        Assert.True(LoggedSinceRestart("An interrupted install could not be completed"));
    }

    [Fact]
    public void ACacheWithoutAnInstallInProgressIsKeptForTheNextUpdateAndStrayTemporaryFilesGo()
    {
        Folder.Write("writable/AssetBundles/manifest.bytes", PackageManifest);
        Folder.Write("writable/AssetBundles-Cache/lua/game.assetbundle", "a download of an earlier run");
        Folder.Write("writable/AssetBundles/.manifest.bytes.00aa11bb22cc.tmp", "half a manifest");
        Folder.Write("writable/AssetBundles/.keep.tmp", "not a temporary file of ours");
        server.SetFault(Fault.Status500);
        Boot(build: false);

        WaitUntil(() => Logged("[game] HotfixMain.Start"));

        Assert.True(File.Exists(Folder["writable/AssetBundles-Cache/lua/game.assetbundle"]));
        Assert.False(File.Exists(Folder["writable/AssetBundles/.manifest.bytes.00aa11bb22cc.tmp"]));
        Assert.True(File.Exists(Folder["writable/AssetBundles/.keep.tmp"]));
    }
}
