/*
 * Checks that a Lua script can bind the message box, show it with a Lua function as callback and
 * read which button was clicked, with the script and the C# side seeing the same LastClickIndex.
 */
using Host.Framework.UI;
using Host.Scripting;
using NLua;

namespace Host.Tests.GameLaunch;

/// <summary>The scripts' message box driven from Lua, as the game's scripts drive it.</summary>
public sealed class ScriptedMessageBoxTests : UpdaterTestBase
{
    [Fact]
    public void A_script_binds_the_box_shows_it_with_a_Lua_callback_and_reads_the_answer()
    {
        Install(new Dictionary<string, string> { ["a.bytes"] = "a" }, new Dictionary<string, string> { ["a.bytes"] = "a" }, "1.0.0");
        Launch();
        var ui = PlaceUI(noticeTipTitle: true);
        var env = LuaManager.Instance.GetLuaEnv()!;
        // The chunk returns a function, so the UI object can be passed in as an argument.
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
        // The callback runs before the click index is stored, so it still sees -1; a callback that
        // never ran would leave nil, which converts to 0.
        Assert.Equal(-1L, Convert.ToInt64(seen[0]));
        Assert.Equal(1L, Convert.ToInt64(seen[1]));
        Assert.Equal(1, UINoticeTip.LastClickIndex);
        Assert.False(ui.ActiveSelf);
    }
}
