using Engine.Platform.Android;
using Engine.Platform.Android.StandIns;

namespace Engine.Tests.Platform;

/// <summary>
/// Tests of one xunit collection do not run in parallel, which the shared static registry needs.
/// </summary>
[Collection(nameof(JavaClassRegistry))]
public sealed class StandInPhoneTests : IDisposable
{
    public StandInPhoneTests() => JavaClassRegistry.Reset();

    public void Dispose() => JavaClassRegistry.Reset();

    [Fact]
    public void ActivityGivesTheTelephonyServiceAndItsDeviceId()
    {
        StandInPhone.Settings.TelephonyDeviceId = "356938035643809";
        using var player = new JavaClass(JavaClass.PlayerClassName);
        using var activity = player.GetStaticObject("currentActivity");

        using var telephony = activity!.Call<JavaObject>("getSystemService", "phone");
        Assert.Equal("356938035643809", telephony!.Call<string>("getDeviceId"));
        // A service name other than the phone's gives null here, not an exception.
        Assert.Null(activity.Call<JavaObject>("getSystemService", "wifi"));
    }

    [Fact]
    public void LocaleAndAdvertisingIdAnswerTheirSettings()
    {
        StandInPhone.Settings.Country = "CN";
        using var locale = new JavaClass(StandInPhone.LocaleClassName);
        using var current = locale.CallStatic<JavaObject>("getDefault");
        Assert.Equal("CN", current!.Call<string>("getCountry"));

        using var player = new JavaClass(JavaClass.PlayerClassName);
        using var activity = player.GetStaticObject("currentActivity");
        using var client = new JavaClass(StandInPhone.AdvertisingIdClientClassName);
        using (var info = client.CallStatic<JavaObject>("getAdvertisingIdInfo", activity))
            Assert.Equal("00000000-0000-0000-0000-000000000000", info!.Call<string>("getId"));

        StandInPhone.Settings.HasAdvertisingInfo = false;
        Assert.Null(client.CallStatic<JavaObject>("getAdvertisingIdInfo", activity));
        // The argument is checked even while HasAdvertisingInfo is false: a wrong one throws,
        // where a real activity gets null.
        Assert.Throws<JavaException>(() => client.CallStatic<JavaObject>("getAdvertisingIdInfo", "not a context"));
    }

    [Fact]
    public void PermissionRequestsAnswerTheSettingAndAreNoted()
    {
        StandInPhone.Settings.PermissionAnswers["android.permission.READ_PHONE_STATE"] = PermissionAnswer.ShouldAsk;

        Assert.Equal(PermissionAnswer.ShouldAsk, Permission.Request("android.permission.READ_PHONE_STATE"));
        // CAMERA has no entry in PermissionAnswers, so this shows the default answer.
        Assert.Equal(PermissionAnswer.Granted, Permission.Request("android.permission.CAMERA"));
        Assert.Equal(["android.permission.READ_PHONE_STATE", "android.permission.CAMERA"], StandInPhone.Settings.PermissionRequests);
    }
}
