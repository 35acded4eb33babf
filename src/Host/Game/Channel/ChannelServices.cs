using Engine.Json;
using Engine.Platform;
using Engine.Platform.Analytics;
using Engine.Platform.CrashReports;
using Host.Common;

namespace GameChannel;

/// <summary>What the store channels do alike: start-up services, local replies, native calls and the app download.</summary>
internal static class ChannelServices
{
    private const AutoTrackEvents AutomaticEvents = AutoTrackEvents.AppStart | AutoTrackEvents.AppEnd | AutoTrackEvents.AppInstall;

    /// <summary>Starts the chosen services in their fixed order, then reports completion at once.</summary>
    public static void Start(ChannelSettings settings, bool crashReporter, bool nativeSdk, bool analytics)
    {
        if (crashReporter)
            CrashReporter.Init(settings.CrashReporterAppId);
        if (nativeSdk)
            ZentrikSDKHelper.CallZentrikSDKVoid("initSdk", "");
        if (analytics)
        {
            AnalyticsClient.Start(settings.AnalyticsAppId, settings.AnalyticsServerUrl);
            AnalyticsClient.EnableAutoTrack(AutomaticEvents);
            Logger.Log("TA-DeviceId {0}", AnalyticsClient.GetDeviceId());
        }
        ZentrikSDK.instance.OnInitSDKCompleted("succ");
    }

    /// <summary>A login answered here with the visitor reply, whatever the request holds.</summary>
    public static void VisitorLogin(string paramList)
    {
        LogLogin(paramList);
        ReplyVisitor();
    }

    /// <summary>A login handed to the native SDK unchanged.</summary>
    public static void NativeLogin(string paramList)
    {
        LogLogin(paramList);
        ZentrikSDKHelper.NativeSDKLogin(paramList);
    }

    public static void LocalLogout() => ZentrikSDK.instance.OnLoginOut(LocalReply.LocalLogout());

    public static void SimulatedPay(string paramList, bool orderIdAsVerifyData) =>
        ZentrikSDK.instance.OnSDKPay(LocalReply.SimulatedPayment(paramList, orderIdAsVerifyData));

    /// <summary>A Google Play login: a visitor request is answered here, any other goes to the native SDK.</summary>
    /// <exception cref="ChannelRequestException">A JSON object without a usable "accType".</exception>
    public static void GooglePlayLogin(string paramList)
    {
        LogLogin(paramList);
        if (JsonReader.ParseObject(paramList) is { } request)
        {
            if (!request.TryGetValue("accType", out var accType))
                throw new ChannelRequestException("Login request has no \"accType\"");
            if (AccountTypeNumber(accType) == (int)AccountType.Visitor)
            {
                ReplyVisitor();
                return;
            }
        }
        ZentrikSDKHelper.NativeSDKLogin(paramList);
    }

    /// <summary>
    /// "https://" + host + "/Projects/P/build/A/P_R_BA_C.apk" with P the product, A and R the first two values
    /// (when they are strings) and C the facade's channel name; each part escaped as a path segment.
    /// </summary>
    public static void DownloadFromArchive(object?[]? paramList, string archiveHost, string productName)
    {
        paramList ??= [];
        var product = Segment(productName);
        var app = Segment(paramList.Length > 0 ? paramList[0] as string : null);
        var res = Segment(paramList.Length > 1 ? paramList[1] as string : null);
        var channel = Segment(ZentrikSDK.instance.channelName);
        Open($"https://{archiveHost}/Projects/{product}/build/{app}/{product}_{res}_B{app}_{channel}.apk");
    }

    public static void DownloadFromGooglePlay(string storeHost, string bundleId) =>
        Open($"https://{storeHost}/store/apps/details?id={Uri.EscapeDataString(bundleId)}");

    public static void Open(string url)
    {
        Logger.Log("download game url = " + url);
        UrlOpener.Open(url);
    }

    /// <summary>A JSON value as an integer: fractions to the nearest (halves to even), decimal strings, true as 1, false and null as 0.</summary>
    internal static int AccountTypeNumber(object? value)
    {
        try
        {
            return value switch
            {
                long integer => checked((int)integer),
                double fraction => checked((int)Math.Round(fraction, MidpointRounding.ToEven)),
                string text => int.Parse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture),
                bool flag => flag ? 1 : 0,
                null => 0,
                _ => throw new FormatException("not a number"),
            };
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new ChannelRequestException($"Login request's \"accType\" {JsonWriter.Write(value)} is not an integer", e);
        }
    }

    private static void LogLogin(string paramList) => Logger.Log("Login Lua参数 :{0}", SecretMask.MaskMessage(paramList));

    private static void ReplyVisitor() => ZentrikSDK.instance.OnLogin(LocalReply.VisitorLogin(ZentrikSDK.instance.GetUUID()));

    // A dot-only segment would step through the archive's folders, so dots are escaped there too.
    private static string Segment(string? value)
    {
        var escaped = Uri.EscapeDataString(value ?? "");
        return escaped is "." or ".." ? escaped.Replace(".", "%2E", StringComparison.Ordinal) : escaped;
    }
}
