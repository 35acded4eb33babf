/*
 * Checks the hotfix slots of LuaManager and LuaUpdater: how many there are, and how a Lua function
 * put into one takes over the host method. The hotfix tests start a host, export LuaManager to
 * scripts, fill a slot through the hotfix module, call the method from C# and then read
 * HotfixRegistry. A filled slot ties its environment to the registry, so closing that environment
 * depends on the slot being emptied first.
 */
using Engine.Hotfix;
using Host.Scripting;
using Host.Scripting.Support;
using Host.Tests.Hotfix;

namespace Host.Tests.Scripting;

[Collection(HotfixCollection.Name)]
public sealed class ScriptingSlotTests : LuaHostTestBase
{
    /// <summary>
    /// Prefix for test scripts. An existing journal table is kept rather than replaced, so entries
    /// from several chunks add up in order.
    /// </summary>
    private const string Record = "journal = journal or {} local function note(s) journal[#journal + 1] = s end ";

    /// <summary>
    /// The registry is static and outlives a test, so slots left filled earlier would upset the
    /// counts below.
    /// </summary>
    public ScriptingSlotTests() => HotfixRegistry.ClearAll();

    /// <summary>
    /// Each count is the members plus one for the constructor: 28 + 1 gives 29 slots, 7 + 1 gives
    /// 8. Adding or removing a slotted member means changing the number here.
    /// </summary>
    public static TheoryData<Type, int> SlotCounts => new()
    {
        { typeof(LuaManager), 28 + 1 },
        { typeof(LuaUpdater), 7 + 1 },
    };

    [Theory]
    [MemberData(nameof(SlotCounts))]
    public void EachClassHasASlotPerMemberAndOneForItsConstructor(Type type, int count)
    {
        SlotAssert.OnePerMember(type, count);
        // The constructor's slot is registered under the class name.
        Assert.Single(HotfixRegistry.SlotsOf(type), s => s.Member == type.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHotFixThatClearsItsSlotsOnStopLetsTheRestartCloseTheOldEnvironment(bool clearsOnStop)
    {
        Script("Game", "Hotfix/HotfixMain.lua", Record + $$"""
            local hotfix = require('hotfix')
            HotfixMain = {
              Start = function()
                hotfix.set(CS.LuaManager, 'StartGame', function(self) note('patched start') end)
              end,
              Stop = function()
                note('stop')
                if {{(clearsOnStop ? "true" : "false")}} then hotfix.clear(CS.LuaManager, 'StartGame') end
              end,
            }
            """);
        StartHost();
        Env.ExportType(typeof(LuaManager));
        Host.StartHotfix();

        // The replacement only writes a note, so the compiled body does not run and HasGameStart
        // stays false.
        Host.StartGame();
        Assert.Equal("patched start", Journal());
        Assert.False(Host.HasGameStart);
        var first = Env;

        // Restart calls the script's Stop before closing the old environment. If Stop leaves
        // StartGame filled, the close is refused and logged, and the old environment lives on
        // beside the new one.
        Host.Restart();

        Assert.NotSame(first, Env);
        Assert.Equal(clearsOnStop, first.IsDisposed);
        Assert.Equal(clearsOnStop ? 0 : 1, HotfixRegistry.FilledCount);
        Assert.Equal(!clearsOnStop, Log.Errors.Any(e => e.StartsWith("Lua exception : Lua environment still in use by the host", StringComparison.Ordinal)));
        if (!clearsOnStop)
        {
            // The environment left open still runs chunks, so the script can empty its own slot,
            // after which Dispose goes through.
            Assert.Equal("patched start,stop", (string?)first.DoString("return table.concat(journal, ',')")[0]);
            first.DoString("require('hotfix').clear(CS.LuaManager, 'StartGame')");
            first.Dispose();
        }
    }

    [Fact]
    public void ALoaderReplacementAnswersWithALuaStringForTheBytesAndInstallingNilClearsIt()
    {
        StartHost();
        Env.ExportType(typeof(LuaManager));
        // CustomLoader takes its name by reference, so the Lua function returns two values: the
        // result first, then the new name.
        Env.DoString("""
            local hotfix = require('hotfix')
            -- the script's text with a byte that is no UTF-8, and the rewritten name as the by-reference value
            hotfix.set(CS.LuaManager, 'CustomLoader', function(name) return "return 'fixed \xff'", 'Fixed/' .. name end)
            """);

        var results = Env.DoString("return require('Some.Module')");
        // The byte 0xFF is not valid UTF-8, so it reads back as the replacement character U+FFFD.
        Assert.Equal("fixed \uFFFD", results[0]);
        Assert.Equal("Fixed/Some.Module", results[1]);
        string name = "A.B";
        // Latin-1 maps each character to one byte, so the expected array holds a single 0xFF where
        // UTF-8 would give two bytes.
        Assert.Equal(System.Text.Encoding.Latin1.GetBytes("return 'fixed \xff'"), LuaManager.CustomLoader(ref name));
        Assert.Equal("Fixed/A.B", name);

        Env.DoString("require('hotfix').set(CS.LuaManager, 'CustomLoader', nil)");
        Assert.Equal(0, Env.FilledSlots);
        Assert.DoesNotContain(HotfixRegistry.SlotsOf(typeof(LuaManager)), s => s.Member == "CustomLoader" && s.IsFilled);
    }
}
