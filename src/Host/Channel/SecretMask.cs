using Engine.Json;

namespace GameChannel;

/// <summary>
/// Log forms of secrets: device UUIDs (the visitor token), login tokens and payment receipts never reach the log in
/// the clear. A masked text keeps its first and last four characters and its length.
/// </summary>
public static class SecretMask
{
    private static readonly HashSet<string> SecretMembers = new(StringComparer.OrdinalIgnoreCase)
    {
        "token", "accessToken", "idToken", "refreshToken", "purchaseToken", "authCode", "receipt", "verifyData",
        "signature", "password", "sign", "uuid",
    };

    /// <summary>The masked form of one secret value.</summary>
    public static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret))
            return secret ?? "";
        return secret.Length <= 12
            ? $"***({secret.Length})"
            : $"{secret[..4]}***{secret[^4..]}({secret.Length})";
    }

    /// <summary>
    /// A reply or request for the log: a JSON object is shown with the values of its secret-bearing members masked
    /// (at any depth); any other text is masked whole, since it cannot be told apart.
    /// </summary>
    public static string MaskMessage(string? message)
    {
        if (message == null)
            return "";
        if (!JsonReader.TryParse(message, out var value) || value is not OrderedDictionary<string, object?> and not List<object?>)
            return Mask(message);
        return JsonWriter.Write(MaskValue(value));
    }

    private static object? MaskValue(object? value) => value switch
    {
        OrderedDictionary<string, object?> map => MaskObject(map),
        List<object?> list => list.Select(MaskValue).ToList(),
        _ => value,
    };

    private static OrderedDictionary<string, object?> MaskObject(OrderedDictionary<string, object?> map)
    {
        var masked = new OrderedDictionary<string, object?>();
        foreach (var (key, member) in map)
            masked[key] = SecretMembers.Contains(key) && member != null ? Mask(LocalReply.TextForm(member)) : MaskValue(member);
        return masked;
    }
}
