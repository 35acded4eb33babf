using Engine.Core;
using Engine.Platform.Android;
using Engine.Platform.Android.StandIns;

namespace Engine.Tests.Platform;

[Collection(nameof(JavaClassRegistry))]
public sealed class NativeSdkStandInTests : IDisposable
{
    public NativeSdkStandInTests()
    {
        EngineLoop.Reset();
        JavaClassRegistry.Reset();
        new GameObject("ZentrikSDKListener").AddComponent<Listener>();
        Listener.Seen.Clear();
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        JavaClassRegistry.Reset();
    }

    public static TheoryData<string, string, string, string> Answers => new()
    {
        { "initSdk", "", "InitCallback", "succ" },
        { "login", "{\"accType\":7}", "LoginCallback", "{\"accType\":7,\"uid\":\"standin-user-1\",\"token\":\"standin-login-token\",\"code\":0}" },
        { "login", "nope", "LoginCallback", "{\"code\":4}" },
        { "logout", "{}", "LogoutCallback", "{\"code\":0}" },
        { "pay", "{\"orderId\":42}", "PayCallback", "{\"code\":0,\"orderId\":42,\"quantity\":1,\"transactionId\":\"standin-42\",\"token\":\"standin-purchase-token\",\"verifyData\":\"standin-receipt\"}" },
        { "share", "[]", "ShareCallback", "{\"code\":2}" },
        { "loadRewardAd", "{}", "RewardAdCallback", "{\"code\":0}" },
        { "submitPayResult", "{}", "OnSubmitPayResultCallback", "{\"code\":0}" },
        { "checkAntiAddiction", "{}", "CheckAntiAddictionCallback", "{\"code\":0}" },
        { "checkPayLimit", "{}", "OnPayLimitCallback", "{\"code\":0}" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void EachAnsweringMethodAnswersThroughItsListenerCallbackOnTheNextFrame(
        string method, string request, string callback, string reply)
    {
        using var sdk = Instance();

        sdk.Call(method, request);
        Assert.Empty(Listener.Seen);
        EngineLoop.StepFrames(1);

        Assert.Equal([callback + " " + reply], Listener.Seen);
        Assert.Equal([new NativeSdkCall(method, request)], StandInPhone.NativeSdk.Calls);
    }

    [Theory]
    [InlineData("requestStoreReview")]
    [InlineData("enterGame")]
    [InlineData("leaveGame")]
    [InlineData("exitGame")]
    public void SilentMethodsOnlyTakeNote(string method)
    {
        using var sdk = Instance();

        sdk.Call(method, "{}");
        EngineLoop.StepFrames(2);

        Assert.Empty(Listener.Seen);
        Assert.Equal([new NativeSdkCall(method, "{}")], StandInPhone.NativeSdk.Calls);
    }

    [Fact]
    public void QueriesAnswerTheirSettingsAtOnce()
    {
        StandInPhone.NativeSdk.Settings.BoolAnswers["hasNotchAtHuawei"] = true;
        StandInPhone.NativeSdk.Settings.IntAnswers["getEMUIStatusBarHeight"] = 81;
        using var sdk = Instance();

        Assert.True(sdk.Call<bool>("hasNotchAtHuawei"));
        Assert.False(sdk.Call<bool>("hasNotchAtVivo"));
        Assert.False(sdk.Call<bool>("hasNotchAtOPPO"));
        Assert.Equal(81, sdk.Call<int>("getEMUIStatusBarHeight"));
        Assert.Equal(0, sdk.Call<int>("getMIUIStatusBarHeight"));
        Assert.Equal(18, sdk.Call<int>("getAgeRange", "{}"));
        Assert.Equal(7200, sdk.Call<int>("getRemainingTime", "{}"));
        Assert.Throws<JavaException>(() => sdk.Call<int>("hasNotchAtVivo"));
    }

    [Fact]
    public void AnswersAndDelaysAreSettings()
    {
        var settings = StandInPhone.NativeSdk.Settings;
        settings.Answers["share"] = new NativeSdkAnswer("ShareCallback", request => "shared " + request, DelayFrames: 3);
        settings.Answers["logout"] = new NativeSdkAnswer("LogoutCallback", _ => null);
        using var sdk = Instance();

        sdk.Call("share", "x");
        sdk.Call("logout", "{}");
        EngineLoop.StepFrames(2);
        Assert.Empty(Listener.Seen);
        EngineLoop.StepFrames(1);

        Assert.Equal(["ShareCallback shared x"], Listener.Seen);
    }

    [Fact]
    public void AnUninitialisedSdkHasNoInstanceAndArgumentsMustBeOneString()
    {
        StandInPhone.NativeSdk.Initialised = false;
        using (var sdkClass = new JavaClass(NativeSdkStandIn.JavaClassName))
            Assert.Null(sdkClass.GetStaticObject("instance"));

        StandInPhone.NativeSdk.Initialised = true;
        using var sdk = Instance();
        Assert.Throws<JavaException>(() => sdk.Call("login"));
        Assert.Throws<JavaException>(() => sdk.Call("login", 5));
        Assert.Throws<JavaException>(() => sdk.Call("unknownMethod", "{}"));
        Assert.Empty(StandInPhone.NativeSdk.Calls);
    }

    private static JavaObject Instance()
    {
        using var sdkClass = new JavaClass(NativeSdkStandIn.JavaClassName);
        return sdkClass.GetStaticObject("instance")!;
    }

    private sealed class Listener : Behaviour
    {
        public static readonly List<string> Seen = [];

        private void InitCallback(string msg) => Seen.Add("InitCallback " + msg);

        private void LoginCallback(string msg) => Seen.Add("LoginCallback " + msg);

        private void LogoutCallback(string msg) => Seen.Add("LogoutCallback " + msg);

        private void PayCallback(string msg) => Seen.Add("PayCallback " + msg);

        private void ShareCallback(string msg) => Seen.Add("ShareCallback " + msg);

        private void RewardAdCallback(string msg) => Seen.Add("RewardAdCallback " + msg);

        private void OnSubmitPayResultCallback(string msg) => Seen.Add("OnSubmitPayResultCallback " + msg);

        private void CheckAntiAddictionCallback(string msg) => Seen.Add("CheckAntiAddictionCallback " + msg);

        private void OnPayLimitCallback(string msg) => Seen.Add("OnPayLimitCallback " + msg);
    }
}
