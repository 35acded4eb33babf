namespace BundleBuilder;

/// <summary>
/// What one build reads and writes. <see cref="Lua"/> overrides the rules file's "lua" setting; with
/// <see cref="PlayerConfig"/> the player's configuration document is written beside the bundle folder.
/// </summary>
public sealed record BuildOptions(string ContentDir, string OutDir, string KeysDir)
{
    public string? ServerDir { get; init; }

    public LuaMode? Lua { get; init; }

    public bool PlayerConfig { get; init; }
}
