namespace EndToEnd.Tests;

/// <summary>The player updates its bundles from the dev server, runs the new scripts, and keeps them.</summary>
public sealed class HotUpdateTests(HotUpdateServer setup) : IClassFixture<HotUpdateServer>
{
    [Fact]
    public void ThePlayerDownloadsInstallsAndRunsVersion2ThenStartsFromTheStoredBundles() =>
        HotUpdateRuns.UpdateThenStartFromStore(setup);
}
