namespace Host.Tests.Channel;

/// <summary>The facade, the stand-in phone, the analytics sink and the engine are process-wide: these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ChannelCollection
{
    public const string Name = "store channels";
}
