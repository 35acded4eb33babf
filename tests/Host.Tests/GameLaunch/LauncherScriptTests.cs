/*
 * Drives the updater and the notice box from Lua through the environment that Launch leaves in
 * LuaManager. Each test first installs a small set whose package and server sides match, then
 * launches, and only then fetches the environment. Results come back through Lua globals, which
 * the C# side reads with DoString.
 */
using System.Globalization;
using Host.Framework.UI;
using Host.Scripting;
using NLua;

namespace Host.Tests.GameLaunch;

/// <summary>The launcher's classes as the game's scripts reach them: calls, callbacks and hot-fixes.</summary>
public sealed class LauncherScriptTests : UpdaterTestBase
{
    [Fact]
    public void AScriptReplacesTheUpdaterProbeAndClearingTheSlotRestoresIt()
    {
        Install(new Dictionary<string, string> { ["a.bytes"] = "a" }, new Dictionary<string, string> { ["a.bytes"] = "a" }, "1.0.0");
        Launch();
        var env = LuaManager.Instance.GetLuaEnv()!;
        const string probe = "********** AssetbundleUpdater : Call TestHotfix in cs...";

        try
        {
            // The replacement stores a value of the instance it is given, which shows both that it
            // ran and that self is the updater. The missing log line shows that the C# body did
            // not run.
            env.DoString("require('hotfix').set(CS.AssetbundleUpdater, 'TestHotfix', function(self) ProbedBy = self.manifestPath end)");
            Updater.TestHotfix();
            Assert.Equal(Updater.manifestPath, env.DoString("return ProbedBy")[0]);
            Assert.DoesNotContain(probe, Log.Infos);

            env.DoString("require('hotfix').clear(CS.AssetbundleUpdater, 'TestHotfix')");
            Updater.TestHotfix();
            Assert.Contains(probe, Log.Infos);
        }
        finally
        {
            // Slots are static, so they are emptied even after a failed assertion; otherwise the
            // replacement would reach later tests.
            Engine.Hotfix.HotfixRegistry.ClearAll();
        }
    }

    [Fact]
    public void AScriptBindsTheBoxShowsItWithALuaCallbackAndReadsTheAnswer()
    {
        Install(new Dictionary<string, string> { ["a.bytes"] = "a" }, new Dictionary<string, string> { ["a.bytes"] = "a" }, "1.0.0");
        Launch();
        var ui = PlaceUI(noticeTipTitle: true);
        var env = LuaManager.Instance.GetLuaEnv()!;
        var show = (LuaFunction)env.DoString("""
            return function(ui)
                local tip = CS.UINoticeTip.Instance
                tip.UIGameObject = ui
                tip:ShowTwoButtonTip("From Lua", "Pick one", "No", "Yes", nil, function() SeenInCallback = CS.UINoticeTip.LastClickIndex end)
            end
            """)[0]!;

        env.Call(show, ui);
        Assert.True(ui.ActiveSelf);
        Assert.Equal("From Lua", TextOf(ui, "BgRoot/BgParent/WinTitle"));
        Click(SlotPoints[2]);

        var seen = env.DoString("return SeenInCallback, CS.UINoticeTip.LastClickIndex");
        // The callback runs before the answer is stored, so it still sees -1, the unanswered
        // state; after the click the index is 1.
        Assert.Equal(-1L, Convert.ToInt64(seen[0], CultureInfo.InvariantCulture));
        Assert.Equal(1L, Convert.ToInt64(seen[1], CultureInfo.InvariantCulture));
        Assert.Equal(1, UINoticeTip.LastClickIndex);
        Assert.False(ui.ActiveSelf);
    }
}
