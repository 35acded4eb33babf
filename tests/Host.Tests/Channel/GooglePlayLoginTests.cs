/*
 * Checks how the Google Play channel sorts login requests by their accType. A visitor login,
 * accType 1, is answered locally through onLoginAction; other readable types and text that is not
 * a JSON object go unchanged to the native SDK. An object whose accType is missing or unusable
 * throws to the script instead. StartChannel must run first, since it hooks the reply callbacks
 * and empties the native call log, so that only the calls made by Login are seen.
 */
using Engine.Platform.Android.StandIns;
using GameChannel;

namespace Host.Tests.Channel;

public class GooglePlayLoginTests : ChannelTestBase
{
    /// <summary>
    /// Fractions are rounded with halves going to the even number: 1.4 becomes 1, but 0.5 becomes 0
    /// and 1.5 becomes 2, so neither is a visitor. Text is trimmed and read as a number, true
    /// counts as 1, and false and null do not count as 1.
    /// </summary>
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
    public void AVisitorRequestIsAnsweredHereAndAnyOtherGoesToTheNativeSdk(string request, bool visitor)
    {
        var channel = StartChannel("GP").GetChannel()!;

        channel.Login(request);

        if (visitor)
        {
            Assert.Empty(NativeSdk.Calls);
            Assert.Equal("onLoginAction", Assert.Single(Replies).Callback);
            // The comma after the 1 rules out values such as 10. The reply carries the plain
            // number even when the request wrote "1", 1.4 or true.
            Assert.Contains("\"accType\":1,", Replies[0].Text);
        }
        else
        {
            Assert.Equal([new NativeSdkCall("login", request)], NativeSdk.Calls);
            Assert.Empty(Replies);
        }
        Assert.Contains(Log.Infos, t => t.StartsWith("Login Lua参数 :", StringComparison.Ordinal));
    }

    /// <summary>
    /// These parse as objects, so they are not handed on like unreadable text. The two large
    /// numbers fail because they exceed the 32-bit maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"accType\":\"visitor\"}")]
    [InlineData("{\"accType\":{}}")]
    [InlineData("{\"accType\":[1]}")]
    [InlineData("{\"accType\":1e12}")]
    [InlineData("{\"accType\":99999999999}")]
    public void ARequestWithoutAUsableAccountTypeIsAnErrorForTheScriptAndSendsNothing(string request)
    {
        var channel = StartChannel("GP").GetChannel()!;

        Assert.Throws<ChannelRequestException>(() => channel.Login(request));
        Assert.Empty(NativeSdk.Calls);
        Assert.Empty(Replies);
    }

    [Fact]
    public void ALoginRequestIsLoggedWithItsSecretsMasked()
    {
        var channel = StartChannel("DEV").GetChannel()!;

        channel.Login("{\"accType\":6,\"token\":\"secret-session-token\"}");

        // The token has 20 characters; the mask keeps the first and last four and adds the length,
        // while accType stays readable.
        Assert.Contains("Login Lua参数 :{\"accType\":6,\"token\":\"secr***oken(20)\"}", Log.Infos);
    }
}
