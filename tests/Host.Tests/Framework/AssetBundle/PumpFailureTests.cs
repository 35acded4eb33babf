/*
 * Makes single loads fail on purpose and checks that the manager's pump keeps serving the rest.
 * Faults come from bad arguments, from a cleared field, or from HotfixRegistry slots filled with
 * code that throws. After each fault the tests look at the log, at queues and reference counts,
 * and at a later load that must still succeed. Filled slots are shared by the process and are
 * cleared in a finally block. The last tests turn to a request's url, which is looked up when
 * first needed, even from another thread.
 */
using AssetBundles;
using Engine.Assets;
using Engine.Hotfix;

namespace Host.Tests.Framework.AssetBundle;

/// <summary>A script's mistake with one load never stops the pump for the others.</summary>
public sealed class PumpFailureTests : BundleTestBase
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void ABundleLoadWithoutANameIsRefusedBeforeAnythingEntersThePump(string? name)
    {
        Initialized();

        // The exception comes out of the call itself, so the caller learns of it and no handle
        // exists to wait on.
        Assert.ThrowsAny<ArgumentException>(() => Manager.LoadAssetBundleAsync(name!));

        Assert.Empty(Manager.prosessingAssetBundleAsyncLoader);
        Assert.Empty(Manager.webRequesterQueue);
        // A count raised before the refusal would have no owner to give it back.
        Assert.Empty(Manager.assetbundleRefCount);
        var later = Manager.LoadAssetAsync("UI/Images/a.png", null)!;
        Frames.StepUntil(() => later.isDone);
        Assert.IsType<Sprite>(later.asset);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void MappingNoPathAnswersFalseWithBothOutputsCleared()
    {
        Initialized();

        // The manager and the map are both asked, since each has its own entry point and both must
        // clear the outputs.
        Assert.False(Manager.MapAssetPath(null!, out var bundle, out var asset));
        Assert.Null(bundle);
        Assert.Null(asset);
        Assert.False(Manager.assetsPathMapping!.MapAssetPath(null!, out bundle, out asset));
        Assert.Null(bundle);
        Assert.Null(asset);
        Assert.Null(Manager.LoadAssetAsync(null!, null));
        // Single also shows that the two lookups above logged nothing; the one error is from the
        // load.
        Assert.Contains("No assetbundle at asset path :", Log.Errors.Single());
    }

    [Fact]
    public void AnAssetLoadWhoseUpdateThrowsFailsAloneAndTheOthersGoOn()
    {
        Initialized();
        var other = Manager.LoadAssetAsync("UI/Images/a.png", null)!;
        var broken = (AssetAsyncLoader)Manager.LoadAssetAsync("Prefabs/Base.prefab", null)!;
        // Kept in a local, because the handle loses it below and the test must still wait for this
        // bundle load to finish.
        var bundleLoad = broken.assetbundleLoader!;
        // A script cleared what the handle waits on: its update now throws. It sits last in the pump's list,
        // so it is updated before the other one.
        broken.assetbundleLoader = null;
        var resumed = false;
        Manager.StartCoroutine(WaitOn(broken, () => resumed = true));

        // Waiting on resumed as well shows that a coroutine yielding the broken handle is released
        // and does not hang.
        Frames.StepUntil(() => other.isDone && resumed);

        Assert.IsType<Sprite>(other.asset);
        // A failed handle counts as done with no asset, so callers must check the asset and not
        // just isDone.
        Assert.True(broken.isDone);
        Assert.Null(broken.asset);
        Assert.Contains("AssetAsyncLoader of Prefabs/Base.prefab threw in its update", Log.Errors.Single());
        // Later loads still complete, and the broken handle was updated (and logged) once.
        Frames.StepUntil(() => bundleLoad.isDone);
        // Top depends on the same base bundle as the broken load, so this also shows that the
        // bundle was left usable.
        var later = Manager.LoadAssetAsync("Prefabs/Top.prefab", null)!;
        Frames.StepUntil(() => later.isDone);
        Assert.IsType<Template>(later.asset);
        Assert.Single(Log.Errors);
    }

    [Fact]
    public void WhatWaitsOnABundleLoadWhoseUpdateThrowsSeesAFailureAndItsReferenceIsGivenBack()
    {
        Initialized();
        // The slot stays filled for the whole test, so a bundle load that is updated at all
        // throws.
        HotfixRegistry.Fill(typeof(AssetBundleAsyncLoader), "Update", _ => throw new InvalidOperationException("replaced badly"));
        try
        {
            var handle = Manager.LoadAssetAsync("UI/Images/a.png", null)!;

            Frames.StepUntil(() => handle.isDone);

            // The asset handle has no fault of its own; it ends without an asset because the load
            // beneath it failed.
            Assert.Null(handle.asset);
            Assert.Contains("AssetBundleAsyncLoader of ui/images.assetbundle threw in its update and ends as a failure", Log.Errors.Single());
            Assert.True(Manager.prosessingAssetBundleAsyncLoader.Count == 0);
            // What is left is the caller's own reference, given back as usual.
            Frames.StepUntil(() => !Manager.IsProsessRunning);
            // The failed loader has returned its own reference. Had it not, the count would be 2
            // and the unload below would leave the bundle referenced.
            Assert.Equal(1, Manager.GetReferenceCount(Images));
            handle.Dispose();
            Manager.TryUnloadAssetBundle("UI/Images/a.png");
            Assert.Empty(Manager.assetbundleRefCount);
        }
        finally
        {
            HotfixRegistry.Clear(typeof(AssetBundleAsyncLoader), "Update");
        }
    }

    [Fact]
    public void AStartUpCutShortByAFaultGivesBothItsRequestsBackAndTheNextStartUpLoadsTheMap()
    {
        HotfixRegistry.Fill(typeof(Manifest), nameof(Manifest.LoadFromAssetbundle), _ =>
        {
            // The replacement removes itself before throwing, so the first start-up fails and the
            // second runs the real method.
            HotfixRegistry.Clear(typeof(Manifest), nameof(Manifest.LoadFromAssetbundle));
            throw new InvalidOperationException("replaced badly");
        });
        try
        {
            // Started directly, because Initialized asserts success and this start-up is meant to
            // fail.
            var cut = Manager.StartCoroutine(Manager.Initialize());
            Frames.StepUntil(() => cut.IsDone);
            Frames.StepUntil(() => Manager.webRequesting.Count == 0 && !Manager.IsProsessRunning);

            Assert.Contains(Log.Records, r => r.Text.Contains("replaced badly", StringComparison.Ordinal));
            // The sequence counts the requesters ever made and the pool those given back. Both
            // start at 0 in the base constructor, so equal numbers mean that none was lost.
            Assert.Equal(ResourceWebRequester.sequence, ResourceWebRequester.pool.Count);
            Initialized();
            var handle = Manager.LoadAssetAsync("UI/Images/a.png", null)!;
            Frames.StepUntil(() => handle.isDone);
            Assert.IsType<Sprite>(handle.asset);
            // A request left over from the cut start-up would still hold its name and block the
            // new one.
            Assert.DoesNotContain(Log.Errors, e => e.StartsWith("Request refused", StringComparison.Ordinal));
        }
        finally
        {
            HotfixRegistry.Clear(typeof(Manifest), nameof(Manifest.LoadFromAssetbundle));
        }
    }

    [Fact]
    public void AnAddressLookupThatThrewWhenAScriptReadTheUrlIsAskedAgainWhenTheRequestStarts()
    {
        Initialized();
        HotfixRegistry.Fill(typeof(AssetBundleUtility), nameof(AssetBundleUtility.GetAssetBundleFileUrl), _ =>
        {
            // Clears itself, so one lookup throws and the next one gets the real address.
            HotfixRegistry.Clear(typeof(AssetBundleUtility), nameof(AssetBundleUtility.GetAssetBundleFileUrl));
            throw new InvalidOperationException("replaced badly");
        });
        try
        {
            var request = Manager.RequestAssetBundleAsync(Lua)!;

            // Reading the url triggers the lookup. The failure must not be remembered as the
            // address, or the request could never start.
            Assert.ThrowsAny<Exception>(() => request.url);
            Frames.StepUntil(() => request.isDone);

            Assert.Null(request.error);
            // No stored copy exists, so the second lookup gives the package address.
            Assert.Equal(AssetBundleUtility.GetStreamingAssetsFilePath(Lua), request.url);
            Assert.NotNull(request.assetbundle);
            request.Dispose();
        }
        finally
        {
            HotfixRegistry.Clear(typeof(AssetBundleUtility), nameof(AssetBundleUtility.GetAssetBundleFileUrl));
        }
    }

    [Fact]
    public void TheUrlOfAQueuedRequestReadOnTwoThreadsAtOnceIsTheSameAddressOnBoth()
    {
        Initialized();
        const int rounds = 2000;
        var requests = new ResourceWebRequester[rounds];
        // No frame is stepped in this test, so the requests stay queued and the made-up bundle
        // names are never opened.
        for (var i = 0; i < rounds; i++)
            requests[i] = Manager.RequestAssetBundleAsync($"race/{i}.assetbundle")!;
        var otherReads = new string?[rounds];
        // Each round both threads wait here for the other, so their first reads of the same url
        // fall as close together as possible. A request is good for one try, hence the many
        // rounds.
        using var together = new Barrier(2);
        var other = new Thread(() =>
        {
            for (var i = 0; i < rounds; i++)
            {
                together.SignalAndWait();
                otherReads[i] = requests[i].url;
            }
        });
        other.Start();

        var mainReads = new string?[rounds];
        for (var i = 0; i < rounds; i++)
        {
            together.SignalAndWait();
            mainReads[i] = requests[i].url;
        }
        // Waits until the other thread has written its last result before the arrays are compared.
        other.Join();

        for (var i = 0; i < rounds; i++)
        {
            var expected = AssetBundleUtility.GetStreamingAssetsFilePath($"race/{i}.assetbundle");
            // Both reads are checked, since a half-finished lookup could give one thread null or
            // another address.
            Assert.Equal((expected, expected), (mainReads[i], otherReads[i]));
        }

        foreach (var request in requests)
            request.Dispose();
    }

    private static System.Collections.IEnumerator WaitOn(ResourceAsyncOperation handle, Action done)
    {
        // Resumes once the handle is done, whether it succeeded or failed, so done also runs after
        // a failure.
        yield return handle;
        done();
    }
}
