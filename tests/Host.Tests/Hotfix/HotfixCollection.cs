namespace Host.Tests.Hotfix;

/// <summary>
/// Slots are process-wide and the main thread is claimed per test, so tests that fill slots run alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HotfixCollection
{
    public const string Name = "hot-fix slots";
}
