namespace BundleBuilder;

/// <summary>What one build reads and writes. <see cref="Lua"/> overrides the rules file's "lua" setting.</summary>
public sealed record BuildOptions(string ContentDir, string OutDir, string KeysDir)
{
    public string? ServerDir { get; init; }

    public LuaMode? Lua { get; init; }
}
