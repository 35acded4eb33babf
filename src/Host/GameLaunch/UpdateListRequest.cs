using System.Globalization;
using System.Text;
using Engine.Json;
using GameChannel;

namespace Host.GameLaunch;

/// <summary>The body of the update-list request, its form encoding, and the reply checks the updater relies on.</summary>
internal static class UpdateListRequest
{
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>The request body, and its form for the log with a device id that is the visitor token masked.</summary>
    public static string Body(ZentrikSDK sdk, out string logBody)
    {
        var deviceId = sdk.GetDeviceId();
        var body = new OrderedDictionary<string, object?>(3)
        {
            ["channel"] = sdk.GetChannelType().ToString(CultureInfo.InvariantCulture),
            ["deviceId"] = deviceId,
            ["platform"] = sdk.GetPlatform().ToString(CultureInfo.InvariantCulture),
        };
        var text = JsonWriter.Write(body);
        if (deviceId == sdk.GetUUID())
            body["deviceId"] = SecretMask.Mask(deviceId);
        logBody = JsonWriter.Write(body);
        return text;
    }

    /// <summary>UTF-8 bytes percent-encoded one by one: the space, control and non-ASCII bytes and the reserved marks.</summary>
    public static string FormEscape(string text)
    {
        var output = new StringBuilder(text.Length * 2);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b < 32 || b > 126 || b == ' ' || Reserved.Contains((char)b))
                output.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            else
                output.Append((char)b);
        }
        return output.ToString();
    }

    /// <summary>A reply member's text: a string as it is, an integer in decimal; null for anything else or an empty text.</summary>
    public static string? Member(OrderedDictionary<string, object?> reply, string name)
    {
        var text = reply.GetValueOrDefault(name) switch
        {
            string s => s,
            long n => n.ToString(CultureInfo.InvariantCulture),
            _ => null,
        };
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <summary>An absolute http or https address the downloads can use.</summary>
    public static bool IsUsableAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
