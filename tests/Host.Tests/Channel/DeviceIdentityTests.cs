using Engine.IO;
using Engine.Platform;
using Engine.Platform.Android;
using Engine.Platform.Android.StandIns;
using GameChannel;

namespace Host.Tests.Channel;

public class DeviceIdentityTests : ChannelTestBase
{
    private const string PhoneState = "android.permission.READ_PHONE_STATE";

    [Fact]
    public void TheUuidIsMadeOnceStoredAndNeverLoggedInTheClear()
    {
        var uuid = Facade.GetUUID();

        Assert.Matches("^zentrik-[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", uuid);
        // The prefix "zentrik-" has 8 characters and the hyphenated id 36, which makes 44.
        Assert.Equal(44, uuid.Length);
        Assert.Equal(uuid, Facade.GetUUID());
        Assert.Equal(uuid, Preferences.GetString(ZentrikSDKHelper.uuid_key, ""));
        var made = Assert.Single(Log.Infos, t => t.StartsWith("UUID为空,重新生成一个 ", StringComparison.Ordinal));
        // The log may tell that an id was made but must not show it; the next check extends this
        // to every record.
        Assert.DoesNotContain(uuid, made);
        Assert.DoesNotContain(Log.Records, r => r.Text.Contains(uuid));

        // A new run: memory forgotten, only the preference file left.
        Engine.Core.EngineLoop.Reset();
        ZentrikSDK.Release();
        // The preferences must be looked for in the same folder as before, because the stored
        // value is all that lets the second run answer the same uuid.
        Paths.WritableDataPath = DataFolder;
        Assert.Equal(uuid, Facade.GetUUID());
    }

    [Fact]
    public void TwoChannelBuildsOnOneMachineHaveDifferentDeviceIdsFromTheirBundleIds()
    {
        // Asked before Init, so this id belongs to the application identifier in force while no
        // channel is known.
        var before = Facade.GetDeviceId();
        Facade.Init("GP");
        var googlePlay = Facade.GetDeviceId();
        Assert.Equal("com.zentrik.orvane.googleplay", Application.Identifier);

        // Another run of another build on the same machine.
        Engine.Core.EngineLoop.Reset();
        ZentrikSDK.Release();
        Facade.Init("KUAIBAO");
        var kuaibao = Facade.GetDeviceId();
        Assert.Equal("com.zentrik.orvane.kuaibao", Application.Identifier);
        // Only the channel, and with it the bundle id, differs between the two runs, so the
        // identifier must be part of what the device id is made from.
        Assert.NotEqual(googlePlay, kuaibao);
        Assert.NotEqual(before, googlePlay);

        // The same build again: the same id, although something asked before the channel was known.
        Engine.Core.EngineLoop.Reset();
        ZentrikSDK.Release();
        // Asking before Init is deliberate: if this early answer were kept, the query after Init
        // would return it instead of the Google Play id.
        Assert.Equal(before, Facade.GetDeviceId());
        Facade.Init("GP");
        Assert.Equal(googlePlay, Facade.GetDeviceId());
    }

    [Fact]
    public void InitSDKLogsTheUuidAndAUuidDeviceIdMasked()
    {
        // With "n/a" the engine id is unusable and the denied permission shuts out the telephony
        // id, so the device id is the uuid. That is why both log lines must show the same masked
        // start, "zent***".
        Application.DeviceUniqueIdentifier = "n/a";
        StandInPhone.Settings.PermissionAnswers[PhoneState] = PermissionAnswer.Denied;
        Facade.Init("DEV");
        Facade.InitSDK(() => { });
        var uuid = Facade.GetUUID();

        Assert.Contains(Log.Infos, t => t.StartsWith("ZTK-UUID zent***", StringComparison.Ordinal));
        Assert.Contains(Log.Infos, t => t.StartsWith("ZTK-DeviceId zent***", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Records, r => r.Text.Contains(uuid));
    }

    /// <summary>
    /// The rows walk down the chain: a usable engine id wins, "n/a" or an empty one passes on to
    /// the telephony id, and a null or empty telephony id passes on to the uuid. A refused
    /// permission also ends at the uuid, though a telephony id is there, and is the only case that
    /// logs an error.
    /// </summary>
    public static TheoryData<string?, PermissionAnswer, string?, string, int> Chain => new()
    {
        // engine id, permission answer, telephony id, expected source, error lines
        { "0123abcd", PermissionAnswer.Granted, "356938035643809", "engine", 0 },
        { "n/a", PermissionAnswer.Granted, "356938035643809", "telephony", 0 },
        { "", PermissionAnswer.Granted, "356938035643809", "telephony", 0 },
        { "n/a", PermissionAnswer.Granted, null, "uuid", 0 },
        { "n/a", PermissionAnswer.Granted, "", "uuid", 0 },
        { "n/a", PermissionAnswer.Denied, "356938035643809", "uuid", 1 },
        { "n/a", PermissionAnswer.ShouldAsk, "356938035643809", "uuid", 1 },
    };

    [Theory]
    [MemberData(nameof(Chain))]
    public void TheDeviceIdFallsBackFromTheEngineToTheTelephonyIdToTheUuid(
        string? engineId, PermissionAnswer answer, string? telephonyId, string source, int errors)
    {
        Application.DeviceUniqueIdentifier = engineId!;
        StandInPhone.Settings.PermissionAnswers[PhoneState] = answer;
        StandInPhone.Settings.TelephonyDeviceId = telephonyId;

        var id = Facade.GetDeviceId();
        var again = Facade.GetDeviceId();

        // The uuid is read after the device id was asked for; it is stored once made, so this
        // gives the value the fallback already used.
        var expected = source switch
        {
            "engine" => engineId,
            "telephony" => telephonyId,
            _ => Facade.GetUUID(),
        };
        Assert.Equal(expected, id);
        Assert.Equal(id, again);
        // The device id was asked for twice and a refusal is logged on each call, so one expected
        // error per call makes two lines.
        Assert.Equal(2 * errors, Log.Errors.Count());
        if (errors > 0)
            Assert.Equal("读取手机权限申请失败: " + answer, Log.Errors.First());
    }

    [Fact]
    public void OnTheDesktopTheEngineIdIsAStableHash()
    {
        var id = Facade.GetDeviceId();

        Assert.Matches("^[0-9a-f]{40}$", id);
        Assert.Equal(id, Facade.GetDeviceId());
        // The engine id was usable, so the chain stopped before it needed the phone permission.
        Assert.Empty(StandInPhone.Settings.PermissionRequests);
    }

    [Fact]
    public void ATelephonyFailureIsLoggedAndGivesNothing()
    {
        // Without the player class the telephony lookup fails; the caller gets an empty text and
        // one error line instead of an exception.
        JavaClassRegistry.Remove(JavaClass.PlayerClassName);

        Assert.Equal("", Facade.GetIMEI());
        Assert.StartsWith("获取android的 imei失败 ", Assert.Single(Log.Errors));
    }

    [Fact]
    public void LocationIsTheLocaleCountryOrOnFailureTheRegionName()
    {
        StandInPhone.Settings.Country = "CN";
        Assert.Equal("CN", Facade.GetLocation());

        // The removal comes after a successful query, so the second answer also shows that the
        // first country was not kept. The expected region is that of the machine running the
        // tests, hence no fixed text.
        JavaClassRegistry.Remove(StandInPhone.LocaleClassName);
        Assert.Equal(System.Globalization.RegionInfo.CurrentRegion.Name, Facade.GetLocation());
        Assert.StartsWith("获取android的 Location失败 ", Assert.Single(Log.Errors));
    }

    /// <summary>
    /// "none" means the client gave its info but the id in it was empty or null. An empty answer
    /// means there was no info at all, and only a missing client class adds an error line.
    /// </summary>
    public static TheoryData<bool, string?, bool, string, int> AdvertisingIds => new()
    {
        // info given, id, client present, expected, error lines
        { true, "38400000-8cf0-11bd-b23e-10b96e40000d", true, "38400000-8cf0-11bd-b23e-10b96e40000d", 0 },
        { true, "", true, "none", 0 },
        { true, null, true, "none", 0 },
        { false, "ignored", true, "", 0 },
        { true, "ignored", false, "", 1 },
    };

    [Theory]
    [MemberData(nameof(AdvertisingIds))]
    public void TheAdvertisingIdAnswersNoneOrNothingWhenItCannotBeHad(bool hasInfo, string? id, bool clientPresent, string expected, int errors)
    {
        StandInPhone.Settings.HasAdvertisingInfo = hasInfo;
        StandInPhone.Settings.AdvertisingId = id;
        if (!clientPresent)
            JavaClassRegistry.Remove(StandInPhone.AdvertisingIdClientClassName);

        Assert.Equal(expected, Facade.GetADID());
        Assert.Equal(errors, Log.Errors.Count());
    }
}
