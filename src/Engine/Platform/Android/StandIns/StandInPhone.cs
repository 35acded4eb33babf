namespace Engine.Platform.Android.StandIns;

/// <summary>
/// The standard Java classes of the stand-in phone: the player activity with its telephony service, the default
/// locale, the advertising-id client and the publisher's native SDK. <see cref="JavaClassRegistry.Reset"/> makes
/// them anew with default settings.
/// </summary>
public static class StandInPhone
{
    public const string LocaleClassName = "java.util.Locale";

    public const string AdvertisingIdClientClassName = "com.google.android.gms.ads.identifier.AdvertisingIdClient";

    private static PhoneSettings settings = new();
    private static NativeSdkStandIn? nativeSdk;

    /// <summary>The settings of the activity, telephony, locale, advertising id and permissions.</summary>
    public static PhoneSettings Settings
    {
        get
        {
            JavaClassRegistry.Find(JavaClass.PlayerClassName);
            return settings;
        }
    }

    /// <summary>The native SDK stand-in made by the last reset (whether or not it is still registered).</summary>
    public static NativeSdkStandIn NativeSdk
    {
        get
        {
            JavaClassRegistry.Find(NativeSdkStandIn.JavaClassName);
            return nativeSdk!;
        }
    }

    internal static IEnumerable<JavaStandIn> CreateClasses()
    {
        settings = new PhoneSettings();
        nativeSdk = new NativeSdkStandIn();
        var current = settings;

        var telephony = new JavaStandIn("android.telephony.TelephonyManager");
        telephony.SetMethod("getDeviceId", _ => current.TelephonyDeviceId);

        var activity = new JavaStandIn("android.app.Activity");
        activity.SetMethod("getSystemService", args => args is ["phone"] ? telephony : null);

        var player = new JavaStandIn(JavaClass.PlayerClassName);
        player.SetField("currentActivity", activity);

        var locale = new JavaStandIn(LocaleClassName);
        locale.SetMethod("getCountry", _ => current.Country);
        var localeClass = new JavaStandIn(LocaleClassName);
        localeClass.SetMethod("getDefault", _ => locale);

        var info = new JavaStandIn("com.google.android.gms.ads.identifier.AdvertisingIdClient$Info");
        info.SetMethod("getId", _ => current.AdvertisingId);
        var advertising = new JavaStandIn(AdvertisingIdClientClassName);
        advertising.SetMethod("getAdvertisingIdInfo", args => args is [JavaStandIn] && current.HasAdvertisingInfo
            ? info
            : args is [JavaStandIn] ? null : throw new JavaException("java.lang.IllegalArgumentException: a context is required"));

        return [player, localeClass, advertising, nativeSdk];
    }
}
