/*
 * Runs Lua chunks against a started KUAIBAO channel to mark out what scripts can reach. Each
 * refused chunk must raise a Lua error and leave the facade as it was; a second test shows that
 * ordinary channel calls still work under the same exports.
 */
using Host.Scripting;
using LuaBinding;

namespace Host.Tests.Channel;

/// <summary>What scripts may not do with channels: read the privacy dialog or make channel objects of their own.</summary>
public sealed class ScriptReachTests : ChannelTestBase
{
    public static TheoryData<string> Refused => new()
    {
        "return CS.ZentrikSDK.instance:GetPrivacy()",
        "return CS.ZentrikSDK.instance:GetChannel():GetPrivacy()",
        "return CS.ZentrikSDK.instance:CreateChannel('GP')",
        "return luanet.import_type('GameChannel.GPChannel')()",
        "return luanet.import_type('GameChannel.KUAIBAOChannel')()",
        "return luanet.import_type('GameChannel.ChannelAdaptor')()",
        "return CS.GameChannel.ChannelAdaptor()",
        "return CS.GameChannel.TAPTAPCNChannel()",
        "return luanet.import_type('GameChannel.ChannelClasses').Create(luanet.ctype(luanet.import_type('GameChannel.GPChannel')))",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AScriptCannotReadThePrivacyDialogOrMakeAChannel(string chunk)
    {
        var facade = StartChannel("KUAIBAO");
        var channel = facade.GetChannel();
        using var env = new LuaEnv();
        ScriptExports.ExportAll(env);

        // The chunk becomes the body of a function under pcall, so a refusal arrives as ok = false
        // instead of an exception in the test.
        var result = env.DoString($"local ok, value = pcall(function() {chunk} end) return ok, value");

        Assert.Equal(false, result[0]);
        // C# still gets the same channel object and can read the dialog path that the script was
        // denied.
        Assert.Same(channel, facade.GetChannel());
        Assert.Equal("Prefabs/UI/Update/UIPrivacy.prefab", facade.GetPrivacy());
    }

    [Fact]
    public void AScriptStillReachesTheChannelTheFacadeMadeAndItsOtherOperations()
    {
        StartChannel("KUAIBAO");
        using var env = new LuaEnv();
        ScriptExports.ExportAll(env);

        var result = env.DoString("""
            local channel = CS.ZentrikSDK.instance:GetChannel()
            return channel:GetBundleID(), channel:GetSplashes()[0], CS.ZentrikSDK.instance:GetChannelType()
            """);

        // Lua hands the integer back as a long, hence 5L.
        Assert.Equal(["com.zentrik.orvane.kuaibao", "Prefabs/UI/Update/SplashBanShu.prefab", 5L], result);
    }
}
