using Engine.Core;
using Engine.IO;
using Engine.Platform.Android.StandIns;
using GameChannel;

namespace Host.Tests.Channel;

public class ChannelOperationTests : ChannelTestBase
{
    private const string Uuid = "zentrik-0f0e0d0c-0b0a-4908-8706-050403020100";
    /// <summary>
    /// The raw non-ASCII character would expose a channel that parses the request and writes it
    /// again instead of passing on the same string.
    /// </summary>
    private const string Request = "{\"accType\":7,\"orderId\":\"A1\",\"note\":\"\u6d4b\"}";
    /// <summary>
    /// Expected replies are written as the callback name, a space and the exact JSON text. The
    /// token is the stored uuid, and accType is 1 although the request says 7.
    /// </summary>
    private const string Visitor = "onLoginAction {\"accType\":1,\"token\":\"" + Uuid + "\",\"code\":0}";
    private const string LocalLogout = "onLogoutAction {\"code\":0}";
    private const string AdUnavailable = "onRewardAdAction {\"code\":1}";
    private const string ShareUnavailable = "onShareAction {\"code\":2}";
    /// <summary>
    /// The doubled backslashes are intended: the reply holds non-ASCII characters as escape text.
    /// Its orderId comes from the request and also ends the transactionId.
    /// </summary>
    private const string Paid = "onPayAction {\"code\":0,\"orderId\":\"A1\",\"quantity\":1,\"transactionId\":\"\\u6d4b\\u8bd5\\u8d26\\u5355:A1\",\"token\":\"\",\"verifyData\":\"\"}";
    private const string PaidWithVerify = "onPayAction {\"code\":0,\"orderId\":\"A1\",\"quantity\":1,\"transactionId\":\"\\u6d4b\\u8bd5\\u8d26\\u5355:A1\",\"token\":\"\",\"verifyData\":\"A1\"}";
    /// <summary>
    /// Marks an operation that causes neither a native call nor a reply.
    /// </summary>
    private const string None = "";

    public static TheoryData<string, string, string> Table()
    {
        var rows = new TheoryData<string, string, string>();
        // Values are matched to channels by position, so every row needs six of them in the order
        // of the array below; a shorter row would throw. The twelve rows give 72 cases.
        void Row(string op, params string[] perChannel)
        {
            string[] channels = ["APPSTORE", "BANSHU", "DEV", "GP", "KUAIBAO", "TAPTAPCN"];
            for (var i = 0; i < channels.Length; i++)
                rows.Add(channels[i], op, perChannel[i]);
        }

        Row("Login", Visitor, Visitor, Visitor, "native login", "native login", "native login");
        Row("Logout", "native logout", LocalLogout, LocalLogout, "native logout", "native logout", "native logout");
        Row("Pay", "native pay", Paid, PaidWithVerify, "native pay", Paid, Paid);
        Row("Share", "native share", ShareUnavailable, ShareUnavailable, "native share", ShareUnavailable, ShareUnavailable);
        Row("LoadRewardAd", "native loadRewardAd", "native loadRewardAd", AdUnavailable, "native loadRewardAd", "native loadRewardAd", "native loadRewardAd");
        Row("StoreReview", None, None, None, "native requestStoreReview", None, None);
        Row("SubmitPayResult", "native submitPayResult", "native submitPayResult", None, "native submitPayResult", None, "native submitPayResult");
        Row("CheckAntiAddiction", None, "native checkAntiAddiction", None, None, None, "native checkAntiAddiction");
        Row("CheckPayLimit", None, "native checkPayLimit", None, None, None, "native checkPayLimit");
        Row("EnterGame", None, "native enterGame", None, None, None, "native enterGame");
        Row("LeaveGame", None, "native leaveGame", None, None, None, "native leaveGame");
        Row("ExitGame", None, "native exitGame", None, None, None, "native exitGame");
        return rows;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void EachChannelAnswersEachOperationLocallyAtOnceOrPassesTheRequestUnchanged(string channelName, string operation, string expected)
    {
        // Stored before the channel starts, so that a visitor login answers with the token the
        // expected text contains.
        Preferences.SetString(ZentrikSDKHelper.uuid_key, Uuid);
        var channel = StartChannel(channelName).GetChannel()!;

        Invoke(channel, operation, Request);

        if (expected.StartsWith("native ", StringComparison.Ordinal))
        {
            // Cutting off the "native " prefix leaves the SDK method name. Comparing the whole
            // list also rules out a second call, and no reply may exist yet because no frame has
            // passed.
            Assert.Equal([new NativeSdkCall(expected["native ".Length..], Request)], NativeSdk.Calls);
            Assert.Empty(Replies);
        }
        else
        {
            Assert.Empty(NativeSdk.Calls);
            Assert.Equal(expected == None ? [] : [expected], Replies.Select(r => r.Callback + " " + r.Text));
        }
    }

    /// <summary>
    /// Callback names do not simply follow the operation names: CheckPayLimit answers to
    /// onPayLimitAction and LoadRewardAd to onRewardAdAction.
    /// </summary>
    public static TheoryData<string, string, string> NativeAnswers => new()
    {
        { "KUAIBAO", "Login", "onLoginAction" },
        { "GP", "Logout", "onLogoutAction" },
        { "GP", "Pay", "onPayAction" },
        { "APPSTORE", "Share", "onShareAction" },
        { "BANSHU", "LoadRewardAd", "onRewardAdAction" },
        { "TAPTAPCN", "SubmitPayResult", "onSubmitPayResultAction" },
        { "TAPTAPCN", "CheckAntiAddiction", "onCheckAntiAddictionAction" },
        { "BANSHU", "CheckPayLimit", "onPayLimitAction" },
    };

    [Theory]
    [MemberData(nameof(NativeAnswers))]
    public void ANativeAnswerReachesItsScriptCallbackThroughTheListenerOnALaterFrame(string channelName, string operation, string callback)
    {
        var channel = StartChannel(channelName).GetChannel()!;

        Invoke(channel, operation, Request);
        // Checked before the step, to show that a native answer never arrives inside the call that
        // asked for it.
        Assert.Empty(Replies);
        EngineLoop.StepFrames(1);

        var reply = Assert.Single(Replies);
        Assert.Equal(callback, reply.Callback);
        Assert.Contains("\"code\":0", reply.Text);
    }

    [Fact]
    public void AnswerDelaysAreSettingsAndAnswersArriveInOrder()
    {
        var facade = StartChannel("GP");
        var pay = NativeSdk.Settings.Answers["pay"];
        // Only the delay changes; the copied record keeps the callback and the answer. Pay is
        // asked first but arrives on frame 3, while Share and Logout both arrive on frame 1 in the
        // order they were asked.
        NativeSdk.Settings.Answers["pay"] = pay with { DelayFrames = 3 };

        facade.GetChannel()!.Pay("{\"orderId\":1}");
        facade.GetChannel()!.Share("{}");
        facade.GetChannel()!.Logout("{}");
        EngineLoop.StepFrames(1);
        Assert.Equal(["onShareAction", "onLogoutAction"], Replies.Select(r => r.Callback));
        EngineLoop.StepFrames(1);
        Assert.Equal(2, Replies.Count);
        EngineLoop.StepFrames(1);
        Assert.Equal("onPayAction", Replies[^1].Callback);
    }

    [Fact]
    public void ANativeAnswerThatIsNotJsonReachesTheScriptUnchanged()
    {
        var channel = StartChannel("KUAIBAO").GetChannel()!;
        // The answer ignores its request. The "{0}" in it would be replaced or throw if the text
        // were ever used as a format string on its way to the script.
        NativeSdk.Settings.Answers["login"] = new NativeSdkAnswer("LoginCallback", _ => "not json {0}");

        channel.Login("{}");
        EngineLoop.StepFrames(1);

        Assert.Equal([("onLoginAction", "not json {0}")], Replies);
    }

    [Theory]
    [InlineData("APPSTORE", 0, 0)]
    [InlineData("DEV", 0, 0)]
    [InlineData("GP", 0, 0)]
    [InlineData("KUAIBAO", 0, 0)]
    [InlineData("BANSHU", 18, 7200)]
    [InlineData("TAPTAPCN", 18, 7200)]
    public void AgeRangeAndRemainingTimeAreNativeQueriesOnlyWhereTheStoreHasThem(string channelName, int age, int remaining)
    {
        var facade = StartChannel(channelName);

        Assert.Equal(age, facade.GetAgeRange(Request));
        Assert.Equal(remaining, facade.GetRemainingTime(Request));
        // Channels without these queries return 0 by themselves, so no call is recorded; the
        // others make one native call for each of the two values.
        Assert.Equal(age == 0 ? 0 : 2, NativeSdk.Calls.Count);
    }

    /// <summary>
    /// The adaptor's logout reports code 1, unlike the code 0 that BANSHU and DEV answer locally.
    /// </summary>
    public static TheoryData<string, string> AdaptorAnswers => new()
    {
        { "Login", None },
        { "Pay", None },
        { "LoadRewardAd", AdUnavailable },
        { "Share", ShareUnavailable },
        { "Logout", "onLogoutAction {\"code\":1}" },
        { "StoreReview", None },
        { "SubmitPayResult", None },
        { "CheckAntiAddiction", None },
        { "CheckPayLimit", None },
        { "EnterGame", None },
        { "LeaveGame", None },
        { "ExitGame", None },
    };

    [Theory]
    [MemberData(nameof(AdaptorAnswers))]
    public void TheBareAdaptorAnswersOnlyAdsShareAndLogoutAtOnceAndNeverAsksTheNativeSdk(string operation, string expected)
    {
        var channel = StartChannel("NOPE").GetChannel()!;
        // The exact type is compared because the store channels derive from ChannelAdaptor and
        // would pass a looser check.
        Assert.Equal(typeof(ChannelAdaptor), channel.GetType());

        Invoke(channel, operation, Request);
        Assert.Equal(expected == None ? [] : [expected], Replies.Select(r => r.Callback + " " + r.Text));
        // Two more frames give a delayed answer time to show up; the count below must not change.
        EngineLoop.StepFrames(2);

        Assert.Equal(expected == None ? 0 : 1, Replies.Count);
        Assert.Empty(NativeSdk.Calls);
    }

    [Theory]
    [InlineData("DEV")]
    [InlineData("GP")]
    public void RepliesWithoutAScriptCallbackAreDropped(string channelName)
    {
        // Init and InitSDK are called directly here so that the first replies come before
        // ListenToReplies has set the script callback.
        var facade = Facade;
        facade.Init(channelName);
        facade.InitSDK(() => { });

        // DEV answers these at once, GP through the listener on a later frame: neither is kept for a callback set later.
        facade.GetChannel()!.Logout("{}");
        facade.GetChannel()!.Share("{}");
        EngineLoop.StepFrames(1);
        ListenToReplies(facade);
        EngineLoop.StepFrames(2);
        Assert.Empty(Replies);

        // A new request after the callback is set gives exactly one reply, which shows that
        // delivery works and that the earlier replies were not queued.
        facade.GetChannel()!.Logout("{}");
        EngineLoop.StepFrames(1);
        Assert.Equal("onLogoutAction", Assert.Single(Replies).Callback);
    }

    /// <summary>
    /// Maps the operation names of the tables to method calls. An unknown name throws, because a
    /// misspelt one would otherwise do nothing and pass wherever None is expected.
    /// </summary>
    private static void Invoke(GameChannel.BaseChannel channel, string operation, string request)
    {
        switch (operation)
        {
            case "Login": channel.Login(request); break;
            case "Logout": channel.Logout(request); break;
            case "Pay": channel.Pay(request); break;
            case "Share": channel.Share(request); break;
            case "LoadRewardAd": channel.LoadRewardAd(request); break;
            case "StoreReview": channel.StoreReview(request); break;
            case "SubmitPayResult": channel.SubmitPayResult(request); break;
            case "CheckAntiAddiction": channel.CheckAntiAddiction(request); break;
            case "CheckPayLimit": channel.CheckPayLimit(request); break;
            case "EnterGame": channel.EnterGame(request); break;
            case "LeaveGame": channel.LeaveGame(request); break;
            case "ExitGame": channel.ExitGame(request); break;
            default: throw new ArgumentException(operation);
        }
    }
}
