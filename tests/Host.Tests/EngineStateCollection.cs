namespace Host.Tests;

/// <summary>
/// Tests that touch process-wide engine or host state (scenes, the frame loop, preferences, the shared string
/// buffer, singletons) run in this collection, one at a time and never beside the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineStateCollection
{
    public const string Name = "engine state";
}
