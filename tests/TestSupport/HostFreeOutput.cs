using Xunit;

namespace TestSupport;

/// <summary>
/// The engine and the tools build without the host program: no reference may bring the host, or the Lua binding
/// and NLua that come with it, into their output.
/// </summary>
public static class HostFreeOutput
{
    private static readonly string[] HostAssemblies = ["Host.dll", "LuaBinding.dll", "NLua.dll", "KeraLua.dll"];

    /// <summary>Fails, naming each one, when a host assembly lies beside the running test assembly.</summary>
    public static void AssertNoHostAssemblies() =>
        Assert.All(HostAssemblies, name => Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, name)), name + " is in the output"));
}
