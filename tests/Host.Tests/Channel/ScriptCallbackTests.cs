/*
 * Runs a Lua script against a channel started as GP and checks both directions. The login reply
 * reaches the Lua callback only after frames are stepped, while a refused request comes back as an
 * error that pcall catches. The script leaves its results in the globals replies and refused,
 * which the test reads back.
 */
using Engine.Core;
using GameChannel;
using LuaBinding;

namespace Host.Tests.Channel;

/// <summary>The scripts' side of a channel: Lua callbacks on the facade, requests from Lua, errors back to Lua.</summary>
public sealed class ScriptCallbackTests : ChannelTestBase
{
    private const string Script = """
        local sdk = CS.ZentrikSDK.instance
        replies = {}
        sdk.onLoginAction = function(text) replies[#replies + 1] = text end
        local channel = sdk:GetChannel()
        channel:Login('{"accType":7}')
        local ok, err = pcall(function() channel:Login('{}') end)
        refused = not ok and tostring(err) or 'accepted'
        """;

    [Fact]
    public void ANativeLoginAnswerReachesTheScriptOnALaterFrameAndAMalformedRequestIsAScriptError()
    {
        StartChannel("GP");
        using var env = new LuaEnv();
        env.ExportType(typeof(ZentrikSDK));

        env.DoString(Script, "login");
        Assert.Equal(0L, env.DoString("return #replies")[0]);
        EngineLoop.StepFrames(30);

        var reply = (string)env.DoString("return replies[1]")[0]!;
        Assert.Contains("\"code\"", reply);
        Assert.Equal(1L, env.DoString("return #replies")[0]);
        Assert.NotEqual("accepted", env.GetGlobal("refused"));
        // The callback belongs to the Lua environment, which is disposed on leaving this method,
        // so the facade drops it first.
        Facade.onLoginAction = null;
    }
}
