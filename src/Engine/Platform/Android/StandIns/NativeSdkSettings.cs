using Engine.Json;

namespace Engine.Platform.Android.StandIns;

/// <summary>
/// What the stand-in native SDK answers, and when. The defaults behave like a phone where every store call
/// succeeds; tests and the demo change them freely.
/// </summary>
public sealed class NativeSdkSettings
{
    /// <summary>The scene object that receives the answers.</summary>
    public string ListenerObject { get; set; } = "ZentrikSDKListener";

    /// <summary>Answers of the methods that answer through the listener, by method name.</summary>
    public Dictionary<string, NativeSdkAnswer> Answers { get; } = new(StringComparer.Ordinal)
    {
        ["initSdk"] = new("InitCallback", _ => "succ"),
        ["login"] = new("LoginCallback", Login),
        ["logout"] = new("LogoutCallback", request => Code(request, 0, 1)),
        ["pay"] = new("PayCallback", Pay),
        ["share"] = new("ShareCallback", request => Code(request, 0, 2)),
        ["loadRewardAd"] = new("RewardAdCallback", request => Code(request, 0, 1)),
        ["submitPayResult"] = new("OnSubmitPayResultCallback", request => Code(request, 0, 1)),
        ["checkAntiAddiction"] = new("CheckAntiAddictionCallback", request => Code(request, 0, 1)),
        ["checkPayLimit"] = new("OnPayLimitCallback", request => Code(request, 0, 1)),
    };

    /// <summary>Methods that only take note of the call.</summary>
    public HashSet<string> Silent { get; } = new(StringComparer.Ordinal)
    {
        "requestStoreReview", "enterGame", "leaveGame", "exitGame",
    };

    /// <summary>Answers of the integer queries, returned at once.</summary>
    public Dictionary<string, int> IntAnswers { get; } = new(StringComparer.Ordinal)
    {
        ["getAgeRange"] = 18,
        ["getRemainingTime"] = 7200,
        ["getMIUIStatusBarHeight"] = 0,
        ["getEMUIStatusBarHeight"] = 0,
    };

    /// <summary>Answers of the boolean queries, returned at once.</summary>
    public Dictionary<string, bool> BoolAnswers { get; } = new(StringComparer.Ordinal)
    {
        ["hasNotchAtVivo"] = false,
        ["hasNotchAtOPPO"] = false,
        ["hasNotchAtHuawei"] = false,
    };

    /// <summary>A success code, or the failure code when the request is not a JSON object (as the store would answer).</summary>
    private static string Code(string request, int ok, int error) =>
        JsonWriter.Write(new OrderedDictionary<string, object?> { ["code"] = JsonReader.ParseObject(request) != null ? ok : error });

    private static string Login(string request)
    {
        var fields = JsonReader.ParseObject(request);
        if (fields == null)
            return JsonWriter.Write(new OrderedDictionary<string, object?> { ["code"] = 4 });
        return JsonWriter.Write(new OrderedDictionary<string, object?>
        {
            ["accType"] = fields.GetValueOrDefault("accType") ?? 7,
            ["uid"] = "standin-user-1",
            ["token"] = "standin-login-token",
            ["code"] = 0,
        });
    }

    private static string Pay(string request)
    {
        var fields = JsonReader.ParseObject(request);
        if (fields == null)
            return JsonWriter.Write(new OrderedDictionary<string, object?> { ["code"] = 1 });
        var orderId = fields.GetValueOrDefault("orderId");
        return JsonWriter.Write(new OrderedDictionary<string, object?>
        {
            ["code"] = 0,
            ["orderId"] = orderId,
            ["quantity"] = 1,
            ["transactionId"] = "standin-" + orderId,
            ["token"] = "standin-purchase-token",
            ["verifyData"] = "standin-receipt",
        });
    }
}
