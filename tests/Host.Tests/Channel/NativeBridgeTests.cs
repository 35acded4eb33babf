using Engine.Core;
using Engine.Platform;
using Engine.Platform.Android;
using Engine.Platform.Android.StandIns;
using GameChannel;

namespace Host.Tests.Channel;

public class NativeBridgeTests : ChannelTestBase
{
    [Fact]
    public void WithoutTheNativeClassCallsDoNothingAnswerFalseOrZeroAndNameTheMethod()
    {
        // With the class gone each of the four calls fails on its own, so there are four error
        // lines, each naming the method that was called.
        JavaClassRegistry.Remove(NativeSdkStandIn.JavaClassName);

        ZentrikSDKHelper.NativeSDKLogin("{}");
        Assert.False(Facade.HasNotchAtHuawei());
        Assert.Equal(0f, Facade.GetMIUIStatusBarHeight());
        Assert.Equal(0, ZentrikSDKHelper.CallZentrikSDKFloat("getAgeRange", "{}"));

        Assert.Equal(4, Log.Errors.Count());
        Assert.StartsWith("call sdk get exception methodName:login message: ", Log.Errors.First());
        Assert.StartsWith("call sdk get exception methodName:hasNotchAtHuawei message: java.lang.ClassNotFoundException", Log.Errors.ElementAt(1));
    }

    [Fact]
    public void WithNoObjectInInstanceCallsDoNothingWithoutALogLine()
    {
        // Here the class exists but its instance is missing. That counts as not started yet rather
        // than as an error, so unlike a missing class it leaves no log line.
        NativeSdk.Initialised = false;

        ZentrikSDKHelper.NativeSDKPay("{}");
        Assert.False(Facade.HasNotchAtVivo());
        Assert.Equal(0f, Facade.GetEMUIStatusBarHeight());

        Assert.Empty(NativeSdk.Calls);
        Assert.Empty(Log.Records);
    }

    [Fact]
    public void QueriesAnswerAtOnceWithTheNativeResult()
    {
        NativeSdk.Settings.BoolAnswers["hasNotchAtOPPO"] = true;
        NativeSdk.Settings.IntAnswers["getMIUIStatusBarHeight"] = 87;

        Assert.True(Facade.HasNotchAtOPPO());
        Assert.False(Facade.HasNotchAtVivo());
        Assert.Equal(87f, Facade.GetMIUIStatusBarHeight());
        Assert.Equal([new NativeSdkCall("hasNotchAtOPPO", null), new NativeSdkCall("hasNotchAtVivo", null), new NativeSdkCall("getMIUIStatusBarHeight", null)],
            NativeSdk.Calls);
    }

    [Fact]
    public void ANativeErrorOrAWrongResultKindIsOneErrorLine()
    {
        // Three kinds of failure: a method that gives a bool where a number is wanted, a method
        // that does not exist, and a null argument. Each costs exactly one error line.
        Assert.Equal(0, ZentrikSDKHelper.CallZentrikSDKFloat("hasNotchAtVivo"));
        ZentrikSDKHelper.CallZentrikSDKVoid("noSuchMethod", "{}");
        ZentrikSDKHelper.CallZentrikSDKVoid("login", null!);

        Assert.Equal(3, Log.Errors.Count());
        Assert.All(Log.Errors, e => Assert.StartsWith("call sdk get exception methodName:", e));
    }

    [Fact]
    public void FuncCallReachesTheActivityOrAClassInstanceAndFailsSoftly()
    {
        var seen = new List<object?>();
        var target = new JavaStandIn("test.Target");
        var instance = new JavaStandIn("test.Target");
        instance.SetMethod("poke", args => { seen.AddRange(args); return null; });
        target.SetField("instance", instance);
        JavaClassRegistry.Register(target);

        ZentrikSDKHelper.FuncCall("test.Target", "poke", ["a", 1]);
        // Without a class name the call goes to the activity. It succeeds, so the single error
        // line below belongs to test.Missing.
        ZentrikSDKHelper.FuncCall("getSystemService", ["phone"]);
        ZentrikSDKHelper.FuncCall("test.Missing", "poke", []);

        Assert.Equal(["a", 1], seen);
        Assert.StartsWith("call sdk get exception methodName:poke message: ", Assert.Single(Log.Errors));
    }

    /// <summary>
    /// The last column names the script callback that must receive the text; it is empty for
    /// InitCallback, which only logs.
    /// </summary>
    public static TheoryData<string, string, string> Callbacks => new()
    {
        { "InitCallback", "InitSDKComplete with msg : x", "" },
        { "LogoutCallback", "Logout with msg : x", "onLogoutAction" },
        { "ShareCallback", "Share with msg : x", "onShareAction" },
        { "RewardAdCallback", "RewardAd with msg : x", "onRewardAdAction" },
        { "CheckAntiAddictionCallback", "CheckAntiAddictionCallback with msg : x", "onCheckAntiAddictionAction" },
        { "OnPayLimitCallback", "OnPayLimitCallback with msg : x", "onPayLimitAction" },
        { "OnSubmitPayResultCallback", "OnSubmitPayResultCallback with msg : x", "onSubmitPayResultAction" },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void EachListenerCallbackLogsAndHandsTheTextOn(string callback, string logLine, string scriptCallback)
    {
        StartChannel("DEV");
        // The base's capture also holds the lines written while the channel started. Closing it
        // and opening a new one makes First() the line of the callback under test.
        Log.Dispose();
        using var log = new LogCapture();

        NativeMessageQueue.Send("ZentrikSDKListener", callback, "x");
        // Send only queues the message; stepping one frame delivers it to the listener.
        EngineLoop.StepFrames(1);

        Assert.Equal(logLine, log.Infos.First());
        Assert.Equal(scriptCallback == "" ? [] : [(scriptCallback, "x")], Replies);
    }

    /// <summary>
    /// Spaces around a number and a minus sign are accepted. Text that is no number gives 0, and so
    /// does 99999999999, which does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData("done", 0)]
    [InlineData(" 7 ", 7)]
    [InlineData("-2", -2)]
    [InlineData("99999999999", 0)]
    public void DownloadAndInstallCallbacksReadTheTextAsANumber(string msg, int expected)
    {
        var seen = new List<string>();
        StartChannel("DEV");
        Facade.onLoginAction = null;
        // These callbacks sit in private fields that ListenToReplies does not set, so the hooks go
        // in by reflection, after StartChannel has the facade running.
        var progress = HookPrivate("onActionProgressValueChange", seen, "progress");
        var download = HookPrivate("onDownloadAction", seen, "download");
        var install = HookPrivate("onInstallAction", seen, "install");

        NativeMessageQueue.Send("ZentrikSDKListener", "DownloadGameCallback", msg);
        NativeMessageQueue.Send("ZentrikSDKListener", "InstallApkCallback", msg);
        NativeMessageQueue.Send("ZentrikSDKListener", "DownloadGameProgressValueChangeCallback", msg);
        EngineLoop.StepFrames(1);

        // All three messages arrive in the one frame and in the order they were sent, not in the
        // order the hooks were set.
        Assert.Equal(["download " + expected, "install " + expected, "progress " + expected], seen);
        Assert.Equal(["Download game with msg: " + msg, "Install apk with msg: " + msg, "Download game progress : " + msg],
            Log.Infos.TakeLast(3));
        GC.KeepAlive((progress, download, install));
    }

    [Fact]
    public void LogCallbacksWriteTheTextUnformattedAtTheirLevel()
    {
        StartChannel("DEV");
        Log.Dispose();
        using var log = new LogCapture();

        // The braces are the point: used as a format string, "{0}" without arguments or a lone "{"
        // would throw, so the text must be logged as it stands.
        NativeMessageQueue.Send("ZentrikSDKListener", "LogCallback", "a {0} b");
        NativeMessageQueue.Send("ZentrikSDKListener", "LogWarnCallback", "w {1}");
        NativeMessageQueue.Send("ZentrikSDKListener", "LogErrorCallback", "e {");
        EngineLoop.StepFrames(1);

        Assert.Equal([(LogType.Log, "a {0} b"), (LogType.Warning, "w {1}"), (LogType.Error, "e {")], log.Records);
    }

    [Fact]
    public void LoginAndPaymentAnswersAreMaskedInTheLogButReachTheScriptWhole()
    {
        StartChannel("GP");
        Facade.GetChannel()!.Login("{\"accType\":7}");
        Facade.GetChannel()!.Pay("{\"orderId\":\"o-1\"}");
        EngineLoop.StepFrames(1);

        Assert.Contains("standin-login-token", Replies[0].Text);
        Assert.Contains("standin-receipt", Replies[1].Text);
        var logged = string.Join("\n", Log.Records.Select(r => r.Text));
        Assert.DoesNotContain("standin-login-token", logged);
        Assert.DoesNotContain("standin-purchase-token", logged);
        Assert.DoesNotContain("standin-receipt", logged);
        // The token has 19 characters and shows only its first and last four; uid and code stay
        // readable.
        Assert.Contains("Login with msg : {\"accType\":7,\"uid\":\"standin-user-1\",\"token\":\"stan***oken(19)\",\"code\":0}", Log.Infos);
        Assert.Contains(Log.Infos, t => t.StartsWith("SDKPay complete with msg : {\"code\":0,\"orderId\":\"o-1\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("LoginCallback", "onLoginAction", "Login with msg : ")]
    [InlineData("PayCallback", "onPayAction", "SDKPay complete with msg : ")]
    public void AnswersTheLogCannotReadAsJsonAreMaskedWholeAndStillReachTheScript(string callback, string scriptCallback, string prefix)
    {
        StartChannel("GP");
        // The first answer holds half of a surrogate pair and the second a number beyond the range
        // of a double, so members cannot be picked out for masking in either.
        string[] answers = ["{\"token\":\"\\ud800secret-token-1\"}", "{\"code\":0,\"amount\":1e400,\"receipt\":\"secret-receipt\"}"];

        foreach (var answer in answers)
            NativeMessageQueue.Send("ZentrikSDKListener", callback, answer);
        EngineLoop.StepFrames(1);

        Assert.Equal(answers.Select(a => (scriptCallback, a)), Replies);
        // When the log cannot tell which member is secret, the whole answer is masked as one
        // value, while Replies above holds it untouched.
        Assert.Equal(answers.Select(a => prefix + SecretMask.Mask(a)), Log.Infos.Where(t => t.StartsWith(prefix, StringComparison.Ordinal)));
        Assert.DoesNotContain(Log.Records, r => r.Text.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void AMessageToAMissingObjectOrMethodIsAWarning()
    {
        StartChannel("DEV");

        // One message has an unknown object and the other an unknown method; each gives one
        // warning and neither stops the frame.
        NativeMessageQueue.Send("NoSuchObject", "LoginCallback", "x");
        NativeMessageQueue.Send("ZentrikSDKListener", "NoSuchCallback", "x");
        EngineLoop.StepFrames(1);

        Assert.Equal(2, Log.Records.Count(r => r.Type == LogType.Warning));
        Assert.Empty(Replies);
    }

    /// <summary>
    /// Puts a recording hook into a private field of the current facade, so that a value of 3 adds
    /// "download 3" to seen. The field is looked up by its name as text, so renaming it in
    /// ZentrikSDK still compiles but fails here at run time.
    /// </summary>
    private static Action<int> HookPrivate(string field, List<string> seen, string label)
    {
        Action<int> hook = value => seen.Add(label + " " + value);
        typeof(ZentrikSDK).GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(ZentrikSDK.instance, hook);
        return hook;
    }
}
