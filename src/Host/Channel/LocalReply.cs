using System.Globalization;
using Engine.Json;

namespace GameChannel;

/// <summary>The replies a channel builds without the native SDK: compact JSON, members in their fixed order.</summary>
public static class LocalReply
{
    private const string TestBillPrefix = "测试账单:";

    /// <summary>A visitor login: the device UUID is the account's token.</summary>
    public static string VisitorLogin(string uuid) => Write(
        ("accType", (int)AccountType.Visitor),
        ("token", uuid),
        ("code", (int)LoginConst.OK));

    public static string LocalLogout() => Write(("code", (int)LogoutConst.OK));

    public static string RewardAdUnavailable() => Write(("code", (int)AdConst.ERROR));

    public static string ShareUnavailable() => Write(("code", (int)ShareConst.ERROR));

    public static string LogoutUnavailable() => Write(("code", (int)LogoutConst.ERROR));

    /// <summary>
    /// A payment that charges nothing, for the request's "orderId" (kept with its JSON kind). With
    /// <paramref name="orderIdAsVerifyData"/>, "verifyData" carries the order id too.
    /// </summary>
    /// <exception cref="ChannelRequestException">The request is not a JSON object or has no "orderId".</exception>
    public static string SimulatedPayment(string? paramList, bool orderIdAsVerifyData)
    {
        var request = JsonReader.ParseObject(paramList)
                      ?? throw new ChannelRequestException("Pay request is not a JSON object");
        if (!request.TryGetValue("orderId", out var orderId))
            throw new ChannelRequestException("Pay request has no \"orderId\"");
        return Write(
            ("code", 0),
            ("orderId", orderId),
            ("quantity", 1),
            ("transactionId", TestBillPrefix + TextForm(orderId)),
            ("token", ""),
            ("verifyData", orderIdAsVerifyData ? orderId : ""));
    }

    /// <summary>A JSON value as plain text: strings as they are, numbers in their JSON form, null as nothing.</summary>
    internal static string TextForm(object? value) => value switch
    {
        null => "",
        string text => text,
        long integer => integer.ToString(CultureInfo.InvariantCulture),
        _ => JsonWriter.Write(value),
    };

    private static string Write(params (string Key, object? Value)[] members)
    {
        var map = new OrderedDictionary<string, object?>();
        foreach (var (key, value) in members)
            map.Add(key, value);
        return JsonWriter.Write(map);
    }
}
