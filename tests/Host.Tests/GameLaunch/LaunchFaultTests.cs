using Engine.Hotfix;
using AssetBundles;

namespace Host.Tests.GameLaunch;

/// <summary>A fault in a launcher step that holds a file request (here a script's replacement of its text) still gives the request back.</summary>
public sealed class LaunchFaultTests : StartSequenceTestBase
{
    protected override void OnDispose()
    {
        HotfixRegistry.ClearAll();
        base.OnDispose();
    }

    // Reading the text of the request under `key` throws, once; every other request reads as usual.
    private static void FailTextOf(string key)
    {
        HotfixHandler? replacement = null;
        replacement = args =>
        {
            var request = (ResourceWebRequester)args[0]!;
            HotfixRegistry.Clear(typeof(ResourceWebRequester), "get_text");
            if (request.assetbundleName == key)
                throw new InvalidOperationException("a script's replacement of the text of " + key + " failed");
            var text = request.text;
            HotfixRegistry.Fill(typeof(ResourceWebRequester), "get_text", replacement);
            return text;
        };
        HotfixRegistry.Fill(typeof(ResourceWebRequester), "get_text", replacement);
    }

    [Theory]
    [InlineData("manifest.bytes")]
    [InlineData("channel_name.bytes")]
    public void AFaultWhileReadingAPackageFileGivesItsRequestBackToThePool(string key)
    {
        var madeBefore = ResourceWebRequester.sequence;
        Package();
        FailTextOf(key);
        Boot();

        StepUntil(() => Log.Records.Any(r => r.Text.Contains("the text of " + key + " failed", StringComparison.Ordinal)));
        StepUntil(() => AssetBundleManager.Instance.webRequesting.Count == 0 && !AssetBundleManager.Instance.IsProsessRunning);

        // The pool was empty when the test began, so every request made since is new and must be back in it.
        Assert.True(ResourceWebRequester.sequence > madeBefore);
        Assert.Equal(ResourceWebRequester.sequence - madeBefore, ResourceWebRequester.pool.Count);
    }
}
