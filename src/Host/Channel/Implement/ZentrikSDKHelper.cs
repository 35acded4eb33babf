using System.Globalization;
using Engine.IO;
using Engine.Platform;
using Engine.Platform.Android;
using Host.Common;

namespace GameChannel;

/// <summary>
/// Calls into the publisher's native SDK by method name, and the device-identity routines of the facade. No call
/// lets an error through: without the SDK (class missing or no "instance" yet) void calls do nothing and queries
/// answer false or 0.
/// </summary>
public class ZentrikSDKHelper
{
    public const string uuid_key = "zentrik-uuid";

    private const string SdkClassName = "com.zentrik.kitbay.ZentrikSDK";
    private const string PhoneStatePermission = "android.permission.READ_PHONE_STATE";

    public static void CallZentrikSDKVoid(string methodName, string paramList) =>
        CallSdk<object>(methodName, true, paramList);

    public static int CallZentrikSDKFloat(string methodName, string paramList) =>
        CallSdk<int>(methodName, true, paramList);

    public static bool CallZentrikSDKBool(string methodName) => CallSdk<bool>(methodName, false, null);

    public static int CallZentrikSDKFloat(string methodName) => CallSdk<int>(methodName, false, null);

    /// <summary>Calls a method of the current activity, without result.</summary>
    public static void FuncCall(string methodName, object?[] param)
    {
        try
        {
            using var player = new JavaClass(JavaClass.PlayerClassName);
            using var activity = player.GetStaticObject("currentActivity");
            activity?.Call(methodName, param);
        }
        catch (Exception e)
        {
            LogCallFailure(methodName, e);
        }
    }

    /// <summary>Calls a method of the object in the static "instance" of a class, without result.</summary>
    public static void FuncCall(string className, string methodName, object?[] param)
    {
        try
        {
            using var target = new JavaClass(className);
            using var instance = target.GetStaticObject("instance");
            instance?.Call(methodName, param);
        }
        catch (Exception e)
        {
            LogCallFailure(methodName, e);
        }
    }

    public static void NativeSDKInit()
    {
    }

    public static void NativeSDKLogin(string paramList) => CallZentrikSDKVoid("login", paramList);

    public static void NativeSDKLogout(string paramList) => CallZentrikSDKVoid("logout", paramList);

    public static void NativeSDKPay(string paramList) => CallZentrikSDKVoid("pay", paramList);

    public static void NativeSDKShare(string paramList) => CallZentrikSDKVoid("share", paramList);

    public static void NativeSDKLoadRewardAd(string paramList) => CallZentrikSDKVoid("loadRewardAd", paramList);

    public static void NativeSdkPaySubmit(string paramList) => CallZentrikSDKVoid("submitPayResult", paramList);

    public static void NativeSDKStoreReview(string paramList) => CallZentrikSDKVoid("requestStoreReview", paramList);

    /// <summary>The stored device UUID; made and stored (and flushed, since it is the visitor's account token) on a first run.</summary>
    public static string GetUUID()
    {
        var uuid = Preferences.GetString(uuid_key, "");
        if (!string.IsNullOrEmpty(uuid))
            return uuid;
        uuid = string.Format(CultureInfo.InvariantCulture, "zentrik-{0}", GenerateUUID());
        Logger.Log("UUID为空,重新生成一个 {0}", SecretMask.Mask(uuid));
        Preferences.SetString(uuid_key, uuid);
        Preferences.Save();
        return uuid;
    }

    /// <summary>The telephony device id, after asking for the phone-state permission; "" on refusal or failure.</summary>
    public static string GetIMEI()
    {
        try
        {
            var answer = Permission.Request(PhoneStatePermission);
            if (answer != PermissionAnswer.Granted)
            {
                Logger.LogError("读取手机权限申请失败: " + answer);
                return "";
            }
            Logger.Log("读取手机权限申请成功!");
            using var player = new JavaClass(JavaClass.PlayerClassName);
            using var activity = player.GetStaticObject("currentActivity");
            using var telephony = activity?.Call<JavaObject>("getSystemService", "phone");
            var id = telephony?.Call<string>("getDeviceId");
            return string.IsNullOrEmpty(id) ? "" : id;
        }
        catch (Exception e)
        {
            Logger.LogError("获取android的 imei失败 {0}", e.ToString());
            return "";
        }
    }

    /// <summary>The default locale's country code; on failure the current region's name.</summary>
    public static string GetLocation()
    {
        try
        {
            using var locale = new JavaClass("java.util.Locale");
            using var current = locale.CallStatic<JavaObject>("getDefault")
                                ?? throw new JavaException("java.lang.NullPointerException: no default locale");
            return current.Call<string>("getCountry") ?? "";
        }
        catch (Exception e)
        {
            Logger.LogError("获取android的 Location失败 {0}", e.Message);
            return RegionInfo.CurrentRegion.Name;
        }
    }

    /// <summary>The advertising id: "none" when the info has no id, "" when there is no info or on failure.</summary>
    public static string GetADID()
    {
        try
        {
            using var player = new JavaClass(JavaClass.PlayerClassName);
            using var activity = player.GetStaticObject("currentActivity");
            using var client = new JavaClass("com.google.android.gms.ads.identifier.AdvertisingIdClient");
            using var info = client.CallStatic<JavaObject>("getAdvertisingIdInfo", activity);
            if (info == null)
                return "";
            var id = info.Call<string>("getId");
            return string.IsNullOrEmpty(id) ? "none" : id;
        }
        catch (Exception e)
        {
            Logger.LogError("获取android的 adid失败 {0}", e.Message);
            return "";
        }
    }

    public static string GetIDFA() => "";

    public static string GenerateUUID() => Guid.NewGuid().ToString("D");

    public static string GetValueAtLocal(string key) => Preferences.GetString(key, "");

    public static void SavaValueTolocal(string key, string value) => Preferences.SetString(key, value);

    public static void CopyTextToClipboard(string text) => Clipboard.Text = text;

    private static T? CallSdk<T>(string methodName, bool withArgument, string? paramList)
    {
        try
        {
            using var sdkClass = new JavaClass(SdkClassName);
            using var sdk = sdkClass.GetStaticObject("instance");
            if (sdk == null)
                return default;
            object?[] args = withArgument ? [paramList] : [];
            if (typeof(T) == typeof(object))
            {
                sdk.Call(methodName, args);
                return default;
            }
            return sdk.Call<T>(methodName, args);
        }
        catch (Exception e)
        {
            LogCallFailure(methodName, e);
            return default;
        }
    }

    private static void LogCallFailure(string methodName, Exception e) =>
        Logger.LogError("call sdk get exception methodName:" + methodName + " message: " + e.Message);
}
