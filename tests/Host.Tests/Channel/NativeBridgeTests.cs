using Engine.Core;
using Engine.Platform;
using Engine.Platform.Android;
using Engine.Platform.Android.StandIns;
using GameChannel;

namespace Host.Tests.Channel;

public class NativeBridgeTests : ChannelTestBase
{
    [Fact]
    public void Without_the_native_class_calls_do_nothing_answer_false_or_zero_and_name_the_method()
    {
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
    public void With_no_object_in_instance_calls_do_nothing_without_a_log_line()
    {
        NativeSdk.Initialised = false;

        ZentrikSDKHelper.NativeSDKPay("{}");
        Assert.False(Facade.HasNotchAtVivo());
        Assert.Equal(0f, Facade.GetEMUIStatusBarHeight());

        Assert.Empty(NativeSdk.Calls);
        Assert.Empty(Log.Records);
    }

    [Fact]
    public void Queries_answer_at_once_with_the_native_result()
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
    public void A_native_error_or_a_wrong_result_kind_is_one_error_line()
    {
        Assert.Equal(0, ZentrikSDKHelper.CallZentrikSDKFloat("hasNotchAtVivo"));
        ZentrikSDKHelper.CallZentrikSDKVoid("noSuchMethod", "{}");
        ZentrikSDKHelper.CallZentrikSDKVoid("login", null!);

        Assert.Equal(3, Log.Errors.Count());
        Assert.All(Log.Errors, e => Assert.StartsWith("call sdk get exception methodName:", e));
    }

    [Fact]
    public void FuncCall_reaches_the_activity_or_a_class_instance_and_fails_softly()
    {
        var seen = new List<object?>();
        var target = new JavaStandIn("test.Target");
        var instance = new JavaStandIn("test.Target");
        instance.SetMethod("poke", args => { seen.AddRange(args); return null; });
        target.SetField("instance", instance);
        JavaClassRegistry.Register(target);

        ZentrikSDKHelper.FuncCall("test.Target", "poke", ["a", 1]);
        ZentrikSDKHelper.FuncCall("getSystemService", ["phone"]);
        ZentrikSDKHelper.FuncCall("test.Missing", "poke", []);

        Assert.Equal(["a", 1], seen);
        Assert.StartsWith("call sdk get exception methodName:poke message: ", Assert.Single(Log.Errors));
    }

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
    public void Each_listener_callback_logs_and_hands_the_text_on(string callback, string logLine, string scriptCallback)
    {
        StartChannel("DEV");
        Log.Dispose();
        using var log = new LogCapture();

        NativeMessageQueue.Send("ZentrikSDKListener", callback, "x");
        EngineLoop.StepFrames(1);

        Assert.Equal(logLine, log.Infos.First());
        Assert.Equal(scriptCallback == "" ? [] : [(scriptCallback, "x")], Replies);
    }

    [Theory]
    [InlineData("3", 3)]
    [InlineData("done", 0)]
    [InlineData(" 7 ", 7)]
    [InlineData("-2", -2)]
    [InlineData("99999999999", 0)]
    public void Download_and_install_callbacks_read_the_text_as_a_number(string msg, int expected)
    {
        var seen = new List<string>();
        StartChannel("DEV");
        Facade.onLoginAction = null;
        var progress = HookPrivate("onActionProgressValueChange", seen, "progress");
        var download = HookPrivate("onDownloadAction", seen, "download");
        var install = HookPrivate("onInstallAction", seen, "install");

        NativeMessageQueue.Send("ZentrikSDKListener", "DownloadGameCallback", msg);
        NativeMessageQueue.Send("ZentrikSDKListener", "InstallApkCallback", msg);
        NativeMessageQueue.Send("ZentrikSDKListener", "DownloadGameProgressValueChangeCallback", msg);
        EngineLoop.StepFrames(1);

        Assert.Equal(["download " + expected, "install " + expected, "progress " + expected], seen);
        Assert.Equal(["Download game with msg: " + msg, "Install apk with msg: " + msg, "Download game progress : " + msg],
            Log.Infos.TakeLast(3));
        GC.KeepAlive((progress, download, install));
    }

    [Fact]
    public void Log_callbacks_write_the_text_unformatted_at_their_level()
    {
        StartChannel("DEV");
        Log.Dispose();
        using var log = new LogCapture();

        NativeMessageQueue.Send("ZentrikSDKListener", "LogCallback", "a {0} b");
        NativeMessageQueue.Send("ZentrikSDKListener", "LogWarnCallback", "w {1}");
        NativeMessageQueue.Send("ZentrikSDKListener", "LogErrorCallback", "e {");
        EngineLoop.StepFrames(1);

        Assert.Equal([(LogType.Log, "a {0} b"), (LogType.Warning, "w {1}"), (LogType.Error, "e {")], log.Records);
    }

    [Fact]
    public void Login_and_payment_answers_are_masked_in_the_log_but_reach_the_script_whole()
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
        Assert.Contains("Login with msg : {\"accType\":7,\"uid\":\"standin-user-1\",\"token\":\"stan***oken(19)\",\"code\":0}", Log.Infos);
        Assert.Contains(Log.Infos, t => t.StartsWith("SDKPay complete with msg : {\"code\":0,\"orderId\":\"o-1\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("LoginCallback", "onLoginAction", "Login with msg : ")]
    [InlineData("PayCallback", "onPayAction", "SDKPay complete with msg : ")]
    public void Answers_the_log_cannot_read_as_json_are_masked_whole_and_still_reach_the_script(string callback, string scriptCallback, string prefix)
    {
        StartChannel("GP");
        string[] answers = ["{\"token\":\"\\ud800secret-token-1\"}", "{\"code\":0,\"amount\":1e400,\"receipt\":\"secret-receipt\"}"];

        foreach (var answer in answers)
            NativeMessageQueue.Send("ZentrikSDKListener", callback, answer);
        EngineLoop.StepFrames(1);

        Assert.Equal(answers.Select(a => (scriptCallback, a)), Replies);
        Assert.Equal(answers.Select(a => prefix + SecretMask.Mask(a)), Log.Infos.Where(t => t.StartsWith(prefix, StringComparison.Ordinal)));
        Assert.DoesNotContain(Log.Records, r => r.Text.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void A_message_to_a_missing_object_or_method_is_a_warning()
    {
        StartChannel("DEV");

        NativeMessageQueue.Send("NoSuchObject", "LoginCallback", "x");
        NativeMessageQueue.Send("ZentrikSDKListener", "NoSuchCallback", "x");
        EngineLoop.StepFrames(1);

        Assert.Equal(2, Log.Records.Count(r => r.Type == LogType.Warning));
        Assert.Empty(Replies);
    }

    private static Action<int> HookPrivate(string field, List<string> seen, string label)
    {
        Action<int> hook = value => seen.Add(label + " " + value);
        typeof(ZentrikSDK).GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(ZentrikSDK.instance, hook);
        return hook;
    }
}
