/*
 * Puts Lua functions into the hot-fix slots of Calculator, ByRefCases and Ledger, then calls those
 * C# members directly to see the replacement take effect. Scripts fill and clear slots through the
 * hotfix module, which the constructor registers and loads as a global. HotfixRegistry is static,
 * so what it holds can outlive a test: it is cleared before the facility is made and again
 * afterwards. Slots must be empty before the environment closes, because filled ones make Dispose
 * throw.
 */
using Engine.Core;
using Engine.Hotfix;
using HotfixFixture;
using LuaBinding;
using LuaBinding.Hotfix;

namespace Lua.Tests;

/// <summary>
/// Classes in this collection run one after another and not beside other collections, which they
/// rely on because HotfixRegistry and MainThread are shared by the whole process.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HotfixSlots
{
    public const string Name = "hot-fix slots";
}

[Collection(HotfixSlots.Name)]
public sealed class HotfixFacilityTests : IDisposable
{
    private readonly LuaEnv env = new();
    private readonly HotfixFacility facility;

    public HotfixFacilityTests()
    {
        // Repeated for each test, since xunit may run them on different threads.
        MainThread.Claim();
        HotfixRegistry.ClearAll();
        facility = new HotfixFacility(env);
        // Must come before the require below, which finds the module through this registration.
        env.AddBuildin(facility);
        env.ExportType(typeof(Calculator));
        env.ExportType(typeof(ByRefCases));
        env.ExportType(typeof(Ledger));
        env.DoString("hotfix = require('hotfix')");
    }

    public void Dispose()
    {
        // Emptying the slots has to come before env.Dispose, which refuses while any are filled.
        facility.ClearAll();
        HotfixRegistry.ClearAll();
        env.Dispose();
    }

    [Fact]
    public void AFilledSlotReplacesTheBodyAndClearingRestoresIt()
    {
        var calculator = new Calculator(1, "c");
        Assert.Equal(1L, env.DoString("return hotfix.set(CS.Calculator, 'Add', function(self, a, b) return a * b + self.Seed end)")[0]);
        // The replacement gives 3 * 4 + 1, with self.Seed being 1, where the original body gives
        // 7.
        Assert.Equal(13, calculator.Add(3, 4));
        // The original body records its name in Calls, so its absence shows that the body was
        // skipped altogether.
        Assert.DoesNotContain("Add", calculator.Calls);

        env.DoString("hotfix.clear(CS.Calculator, 'Add')");
        Assert.Equal(7, calculator.Add(3, 4));
        Assert.Contains("Add", calculator.Calls);
        Assert.Equal(0, env.FilledSlots);
    }

    [Fact]
    public void OneNameFillsEveryOverloadEachWithItsOwnArguments()
    {
        env.DoString("""
            seen = {}
            hotfix.set('HotfixFixture.Calculator', 'Describe', function(self, ...)
              local n = select('#', ...)
              seen[#seen + 1] = n
              return 'patched ' .. table.concat({...}, '+')
            end)
            """);
        var calculator = new Calculator(0, "c");
        Assert.Equal("patched 5", calculator.Describe(5));
        Assert.Equal("patched five", calculator.Describe("five"));
        Assert.Equal("patched 5+kg", calculator.Describe(5, "kg"));
        // Describe has three overloads and the one name filled a slot for each. The counts below
        // leave out self, hence 1, 1 and 2.
        Assert.Equal(3, env.FilledSlots);
        Assert.Equal("1,1,2", env.DoString("return table.concat(seen, ',')")[0]);
    }

    [Fact]
    public void StaticMembersAndAccessorsHaveSlots()
    {
        // A static method's function gets no self, only v; a property is replaced through its
        // accessor name, get_Name.
        env.DoString("""
            hotfix.set(CS.Calculator, 'Twice', function(v) return v * 3 end)
            hotfix.set(CS.Calculator, 'get_Name', function(self) return 'renamed' end)
            """);
        Assert.Equal(9, Calculator.Twice(3));
        Assert.Equal("renamed", new Calculator(0, "original").Name);
    }

    [Fact]
    public void RefAndOutValuesComeBackAsExtraResults()
    {
        // An out parameter is not passed in, so TryParse's function sees just text. Results come
        // in order: the return value first, then the ref and out values; the void Swap returns
        // only its two refs.
        env.DoString("""
            hotfix.set(CS.ByRefCases, 'TryParse', function(text) return true, #text end)
            hotfix.set(CS.ByRefCases, 'Swap', function(a, b) return b .. '!', a .. '!' end)
            """);
        Assert.True(ByRefCases.TryParse("abcd", out int value));
        Assert.Equal(4, value);
        string first = "one", second = "two";
        ByRefCases.Swap(ref first, ref second);
        Assert.Equal(("two!", "one!"), (first, second));
    }

    [Fact]
    public void TheConstructorSlotSeesTheFinishedObject()
    {
        // The constructor goes by the type's name and its function runs after the original body,
        // so the entries are already there to be counted.
        env.DoString("""
            hotfix.set(CS.Ledger, 'Ledger', function(self, entries, stopEarly)
              seenCount = self.Entries.Count
              self.Entries:Add('patched ' .. tostring(entries) .. ' ' .. tostring(stopEarly))
            end)
            """);
        var ledger = new Ledger(1, false);
        // The filter drops entries that contain a comma or start with 'a'. The patched entry is
        // last, and the 6 below was counted before it was added.
        Assert.Equal(["entry 0 of 1", "done", "patched 1 false"], ledger.Entries.Where(e => !e.Contains(',') && !e.StartsWith('a')));
        Assert.Equal(6L, env.GetGlobal("seenCount"));
    }

    [Fact]
    public void ReplacementErrorsReachTheCallerAndBadRequestsAreScriptErrors()
    {
        env.DoString("hotfix.set(CS.Calculator, 'Reveal', function() error('patched failure') end)");
        var error = Assert.Throws<LuaException>(() => new Calculator(0, "c").Reveal());
        Assert.Contains("patched failure", error.Message);

        foreach (var (lua, message) in new[]
                 {
                     ("hotfix.set(CS.Calculator, 'NoSuchMember', function() end)", "has no hot-fix slot named NoSuchMember"),
                     ("hotfix.set('System.String', 'Trim', function() end)", "is not hot-fixable"),
                     ("hotfix.set(CS.Calculator, 'Add', 42)", "function or nil expected"),
                     ("hotfix.set('No.Such.Type', 'Add', function() end)", "unknown type 'No.Such.Type'"),
                 })
        {
            var raised = Assert.Throws<LuaException>(() => env.DoString(lua, "fix"));
            Assert.Contains(message, raised.Message);
            Assert.StartsWith("[string \"fix\"]:1:", raised.Message);
        }
    }

    [Fact]
    public void FilledSlotsKeepTheEnvironmentFromBeingDisposed()
    {
        env.DoString("hotfix.set(CS.Calculator, 'Describe', function() return '' end)");
        // Three, because Describe fills one slot for each of its overloads.
        var refused = Assert.Throws<InvalidOperationException>(env.Dispose);
        Assert.Contains("3 filled hot-fix slot", refused.Message);
        env.DoString("hotfix.clear(CS.Calculator, 'Describe')");
        // The class's own Dispose still runs after this, so clearing the facility and disposing a
        // second time must both be accepted.
        env.Dispose();
        Assert.True(env.IsDisposed);
    }
}
