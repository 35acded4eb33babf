/*
 * Exports types into an environment and reads them back with chunks, by short name, by namespace
 * path and through luanet. Dials is the awkward case, being both a namespace and a type in it:
 * CS.Dials has to answer for the type's own members and for the namespace's other types, whichever
 * was exported first.
 */
using LuaBinding;

namespace Lua.Tests;

/// <summary>Exported types under <c>CS</c> by their short names and by their full names.</summary>
public sealed class ExportNameTests : IDisposable
{
    private readonly LuaEnv env = new();

    public void Dispose() => env.Dispose();

    public static TheoryData<string, object> Reads => new()
    {
        { "return CS.Dials.Count", 3L },
        { "return CS.Dials.Dials.Count", 3L },
        { "return CS.Dials.Needle.Name", "needle" },
        { "return CS.Needle.Name", "needle" },
        { "return CS.Dials.Dials == CS.Dials and CS.Dials.Needle == CS.Needle", true },
        { "return CS.Lua.Tests.ExportNameTests == CS.ExportNameTests", true },
        { "return luanet.import_type('Dials.Needle') ~= nil", true },
        // A type of a known namespace that was not exported is found as luanet.import_type finds it.
        { "return CS.Dials.Scale.Unit", "mm" },
        { "return CS.Dials.Dials.Scale == CS.Dials.Scale and rawget(CS, 'Scale') == nil", true },
        { "return CS.Lua.Tests.NoSuchType == nil and CS.Lua.Tests[1] == nil", true },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void BothNamesReachTheTypeWhicheverIsExportedFirst(string chunk, object expected)
    {
        // With true, Needle introduces the namespace before the type Dials arrives; with false,
        // the type comes first. Needle is exported twice in the first case, which must change
        // nothing.
        foreach (bool namespaceFirst in new[] { false, true })
        {
            using var fresh = new LuaEnv();
            if (namespaceFirst)
                fresh.ExportType(typeof(Dials.Needle));
            fresh.ExportType(typeof(Dials.Dials));
            fresh.ExportType(typeof(Dials.Needle));
            fresh.ExportType(typeof(ExportNameTests));
            Assert.Equal(expected, fresh.DoString(chunk)[0]);
        }
    }

    [Fact]
    public void ATypeNamedLikeANamespaceStillRefusesWhatNeitherHas()
    {
        env.ExportType(typeof(Dials.Dials));
        env.ExportType(typeof(Dials.Needle));
        var result = env.DoString("""
            local ok, e = pcall(function() return CS.Dials.Missing end)
            return ok, tostring(e)
            """);
        // A member missing from both type and namespace raises an error, whereas a plain namespace
        // such as CS.Lua.Tests gives nil for an unknown name.
        Assert.Equal(false, result[0]);
        Assert.Contains("Unknown member name Missing", (string)result[1]!);
    }

    [Fact]
    public void ExportingAgainKeepsTheNamespaceReachableThroughTheNewType()
    {
        env.ExportType(typeof(Dials.Dials));
        env.ExportType(typeof(Dials.Needle));
        // The second export must not cut CS.Dials off from Needle, which was attached after the
        // first.
        env.ExportType(typeof(Dials.Dials));
        Assert.Equal("needle", env.DoString("return CS.Dials.Needle.Name")[0]);
    }

    [Fact]
    public void ANestedTypeKeepsOnlyItsShortName()
    {
        env.ExportType(typeof(Probe));
        // This environment exports only Probe, so an absent 'Lua' entry shows that no namespace
        // path was made for a nested type.
        Assert.Equal(true, env.DoString("return CS.Probe ~= nil and rawget(CS, 'Lua') == nil")[0]);
    }

    public static class Probe;
}
