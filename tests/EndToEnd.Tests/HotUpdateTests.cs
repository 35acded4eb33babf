namespace EndToEnd.Tests;

/// <summary>The player updates its bundles from the dev server, runs the new scripts, and keeps them.</summary>
public sealed class HotUpdateTests(HotUpdateServer setup) : IClassFixture<HotUpdateServer>
{
    [Fact]
    public void The_player_downloads_installs_and_runs_version_2_then_starts_from_the_stored_bundles() =>
        HotUpdateRuns.UpdateThenStartFromStore(setup);
}
