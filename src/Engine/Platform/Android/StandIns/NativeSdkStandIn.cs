using Engine.Core;

namespace Engine.Platform.Android.StandIns;

/// <summary>
/// The publisher's native SDK class as this machine has it: its object sits in the static field "instance" (or
/// nothing, while <see cref="Initialised"/> is false). Every method of the SDK's vocabulary is there; answers go
/// as native messages to the listener object on a later frame, queries answer at once. Every call is logged.
/// </summary>
public sealed class NativeSdkStandIn : JavaStandIn
{
    public const string JavaClassName = "com.zentrik.kitbay.ZentrikSDK";

    private readonly JavaStandIn sdk = new(JavaClassName);
    private readonly List<NativeSdkCall> calls = [];

    public NativeSdkStandIn()
        : base(JavaClassName)
    {
        foreach (var method in MethodsWithArgument)
            sdk.SetMethod(method, args => Answer(method, args));
        foreach (var method in Queries)
            sdk.SetMethod(method, args => Query(method, args));
        Initialised = true;
    }

    /// <summary>Answers and delays; read on every call.</summary>
    public NativeSdkSettings Settings { get; } = new();

    /// <summary>Whether the static "instance" holds the SDK object.</summary>
    public bool Initialised
    {
        get => GetField("instance") != null;
        set => SetField("instance", value ? sdk : null);
    }

    /// <summary>The calls so far, oldest first.</summary>
    public IReadOnlyList<NativeSdkCall> Calls
    {
        get
        {
            lock (calls)
                return calls.ToArray();
        }
    }

    public void ClearCalls()
    {
        lock (calls)
            calls.Clear();
    }

    private static readonly string[] MethodsWithArgument =
    [
        "initSdk", "login", "logout", "pay", "share", "loadRewardAd", "submitPayResult", "requestStoreReview",
        "checkAntiAddiction", "checkPayLimit", "enterGame", "leaveGame", "exitGame",
    ];

    private static readonly string[] Queries =
    [
        "getAgeRange", "getRemainingTime", "hasNotchAtVivo", "hasNotchAtOPPO", "hasNotchAtHuawei",
        "getMIUIStatusBarHeight", "getEMUIStatusBarHeight",
    ];

    private object? Answer(string method, object?[] args)
    {
        var request = SingleString(method, args);
        Record(method, request);
        if (Settings.Answers.TryGetValue(method, out var answer))
        {
            var reply = answer.Reply(request);
            if (reply != null)
                NativeMessageQueue.Send(Settings.ListenerObject, answer.Callback, reply, answer.DelayFrames);
        }
        else if (!Settings.Silent.Contains(method))
        {
            Debug.LogWarning($"stand-in native SDK: no answer set for {method}");
        }
        return null;
    }

    private object? Query(string method, object?[] args)
    {
        string? request = null;
        if (args.Length == 1)
            request = SingleString(method, args);
        else if (args.Length != 0)
            throw new JavaException($"java.lang.NoSuchMethodError: {method} takes at most one string");
        Record(method, request);
        if (Settings.BoolAnswers.TryGetValue(method, out var flag))
            return flag;
        return Settings.IntAnswers.GetValueOrDefault(method);
    }

    private static string SingleString(string method, object?[] args) =>
        args is [string text]
            ? text
            : throw new JavaException($"java.lang.NoSuchMethodError: {method} takes one string");

    private void Record(string method, string? argument)
    {
        lock (calls)
            calls.Add(new NativeSdkCall(method, argument));
    }
}
