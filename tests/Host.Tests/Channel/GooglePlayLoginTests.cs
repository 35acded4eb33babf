using Engine.Platform.Android.StandIns;
using GameChannel;

namespace Host.Tests.Channel;

public class GooglePlayLoginTests : ChannelTestBase
{
    [Theory]
    [InlineData("{\"accType\":1}", true)]
    [InlineData("{\"accType\":1.0}", true)]
    [InlineData("{\"accType\":1.4}", true)]
    [InlineData("{\"accType\":0.5}", false)]
    [InlineData("{\"accType\":1.5}", false)]
    [InlineData("{\"accType\":\"1\"}", true)]
    [InlineData("{\"accType\":\" +1 \"}", true)]
    [InlineData("{\"accType\":true}", true)]
    [InlineData("{\"accType\":false}", false)]
    [InlineData("{\"accType\":null}", false)]
    [InlineData("{\"accType\":7,\"extra\":[1]}", false)]
    [InlineData("not json at all", false)]
    [InlineData("[{\"accType\":1}]", false)]
    [InlineData("{\"accType\":7,\"nick\":\"\\ud800\"}", false)]
    [InlineData("{\"accType\":7,\"n\":1e400}", false)]
    public void A_visitor_request_is_answered_here_and_any_other_goes_to_the_native_sdk(string request, bool visitor)
    {
        var channel = StartChannel("GP").GetChannel()!;

        channel.Login(request);

        if (visitor)
        {
            Assert.Empty(NativeSdk.Calls);
            Assert.Equal("onLoginAction", Assert.Single(Replies).Callback);
            Assert.Contains("\"accType\":1,", Replies[0].Text);
        }
        else
        {
            Assert.Equal([new NativeSdkCall("login", request)], NativeSdk.Calls);
            Assert.Empty(Replies);
        }
        Assert.Contains(Log.Infos, t => t.StartsWith("Login Lua参数 :", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"accType\":\"visitor\"}")]
    [InlineData("{\"accType\":{}}")]
    [InlineData("{\"accType\":[1]}")]
    [InlineData("{\"accType\":1e12}")]
    [InlineData("{\"accType\":99999999999}")]
    public void A_request_without_a_usable_account_type_is_an_error_for_the_script_and_sends_nothing(string request)
    {
        var channel = StartChannel("GP").GetChannel()!;

        Assert.Throws<ChannelRequestException>(() => channel.Login(request));
        Assert.Empty(NativeSdk.Calls);
        Assert.Empty(Replies);
    }

    [Fact]
    public void A_login_request_is_logged_with_its_secrets_masked()
    {
        var channel = StartChannel("DEV").GetChannel()!;

        channel.Login("{\"accType\":6,\"token\":\"secret-session-token\"}");

        Assert.Contains("Login Lua参数 :{\"accType\":6,\"token\":\"secr***oken(20)\"}", Log.Infos);
    }
}
