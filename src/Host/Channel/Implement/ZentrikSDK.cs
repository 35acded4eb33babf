using System.Net.NetworkInformation;
using Engine.Hotfix;
using Engine.IO;
using Engine.Platform;
using Host.Common;
using Host.Config;

namespace GameChannel;

/// <summary>
/// The process-wide way to the store channel, the device identity and a few device services. The launcher hands it
/// the channel name; the channel's replies reach the scripts through the callbacks they set here.
/// </summary>
[Hotfix]
public class ZentrikSDK : Singleton<ZentrikSDK>
{
    private BaseChannel? channel;
    private Action? onInitCompleted;

    public Action<string>? onLoginAction;
    public Action<string>? onLogoutAction;
    public Action<string>? onPayAction;
    public Action<string>? onRewardAdAction;
    public Action<string>? onCheckAntiAddictionAction;
    public Action<string>? onPayLimitAction;
    public Action<string>? onSubmitPayResultAction;
    public Action<string>? onShareAction;

    // Nothing sets these (the scripts cannot reach them), so their entry points deliver nothing.
#pragma warning disable CS0649
    private Action<int>? onDownloadAction;
    private Action<int>? onInstallAction;
    private Action<int>? onActionProgressValueChange;
#pragma warning restore CS0649

    public string? channelName { get; protected set; }

    public string? resVersion { get; set; }

    public string? appVersion { get; set; }

    public void Init(string channelName)
    {
        this.channelName = channelName;
        channel = CreateChannel(channelName);
        // The package identifier a phone would report for this build; the desktop device id hashes it.
        Application.Identifier = channel.GetBundleID();
        ZentrikSDKListener.Instance.Startup();
    }

    /// <summary>The channel class named "GameChannel." + name + "Channel" (any letter case), or the default adaptor.</summary>
    internal BaseChannel CreateChannel(string channelName)
    {
        if (channelName != null && channelName.Trim() != channelName)
            Logger.LogWarning("Channel name {0} has white space around it; it is used as it stands", Engine.Json.JsonWriter.Quote(channelName));
        try
        {
            var className = "GameChannel." + channelName + "Channel";
            var type = ChannelClasses.Find(className)
                       ?? throw new TypeLoadException("no channel class named " + className);
            return ChannelClasses.Create(type);
        }
        catch (Exception e)
        {
            Logger.LogError("Create channel failed: " + e.Message + "\n" + e.StackTrace);
            Logger.LogError("请在游戏目录Assets/CSScripts/Channel下创建[" + channelName + "Channel]文件实现功能");
            return new ChannelAdaptor();
        }
    }

    public BaseChannel? GetChannel() => channel;

    public void InitSDK(Action callback)
    {
        onInitCompleted = callback;
        if (channel == null)
        {
            Logger.LogError("InitSDK called before Init: no channel to start");
            return;
        }
        channel.Init();
        var uuid = GetUUID();
        Logger.Log("ZTK-UUID {0}", SecretMask.Mask(uuid));
        var deviceId = GetDeviceId();
        Logger.Log("ZTK-DeviceId {0}", deviceId == uuid ? SecretMask.Mask(deviceId) : deviceId);
    }

    public void OnInitSDKCompleted(string msg)
    {
        Logger.Log("OnInitSDKCompleted : " + msg);
        Logger.platChannel = channelName ?? "";
        if (onInitCompleted != null)
        {
            onInitCompleted();
            onInitCompleted = null;
        }
    }

    public string GetDefaultStartUpURL() => channel != null ? channel.GetDefaultStartUpURL() : "";

    public string GetStartUpURL() =>
        !string.IsNullOrEmpty(URLSetting.APP_STARTUP_URL) ? URLSetting.APP_STARTUP_URL : GetDefaultStartUpURL();

    public bool SkipUpdate() => channel == null || channel.SkipUpdate();

    public string GetProductName() => channel != null ? channel.GetProductName() : "ZentrikGames";

    public bool IsGooglePlay() => channel != null && channel.IsGooglePlay();

    public string GetBundleID() => channel != null ? channel.GetBundleID() : "";

    public int GetLogicChannel() => channel != null ? (int)channel.GetLogicChannel() : 0;

    public int GetChannelType() => channel != null ? (int)channel.GetChannelType() : 0;

    public List<string>? GetSplashes() => channel?.GetSplashes();

    internal string? GetPrivacy() => channel?.GetPrivacy();

    public void EnterGame(string paramList) => channel?.EnterGame(paramList);

    public void LeaveGame(string paramList) => channel?.LeaveGame(paramList);

    public void ExitGame(string paramList) => channel?.ExitGame(paramList);

    public int GetAgeRange(string paramList) => channel != null ? channel.GetAgeRange(paramList) : 0;

    public int GetRemainingTime(string paramList) => channel != null ? channel.GetRemainingTime(paramList) : 0;

    public void CheckAntiAddiction(string paramList) => channel?.CheckAntiAddiction(paramList);

    public void CheckPayLimit(string paramList) => channel?.CheckPayLimit(paramList);

    public void SubmitPayResult(string paramList) => channel?.SubmitPayResult(paramList);

    public void Share(string paramList) => channel?.Share(paramList);

    public void StoreReview(string paramList) => channel?.StoreReview(paramList);

    public void DownloadGame(string appVersion, string resVersion, string channelName)
    {
        if (channel == null)
        {
            Logger.LogError("DownloadGame called before Init: no channel");
            return;
        }
        channel.DownloadGame([appVersion, resVersion, channelName]);
    }

    public void InstallGame()
    {
        if (channel == null)
        {
            Logger.LogError("InstallGame called before Init: no channel");
            return;
        }
        channel.InstallApk();
    }

    public void OnLogin(string param) => onLoginAction?.Invoke(param);

    public void OnLoginOut(string param) => onLogoutAction?.Invoke(param);

    public void OnSDKPay(string param) => onPayAction?.Invoke(param);

    public void OnRewardAd(string param) => onRewardAdAction?.Invoke(param);

    public void OnShareAction(string paramList) => onShareAction?.Invoke(paramList);

    public void OnCheckAntiAddiction(string paramList) => onCheckAntiAddictionAction?.Invoke(paramList);

    public void OnPayLimit(string paramList) => onPayLimitAction?.Invoke(paramList);

    public void OnSubmitPayResult(string paramList) => onSubmitPayResultAction?.Invoke(paramList);

    public void OnDownloadGameFinished(int code) => onDownloadAction?.Invoke(code);

    public void OnInstallGameFinished(int code) => onInstallAction?.Invoke(code);

    public void OnDownloadGameProgressValueChange(int progress) => OnActionProgressValueChange(progress);

    private void OnActionProgressValueChange(int progress) => onActionProgressValueChange?.Invoke(progress);

    /// <summary>The engine's device id, else the telephony id, else the stored UUID; asked anew every time.</summary>
    public string GetDeviceId()
    {
        var id = Application.DeviceUniqueIdentifier;
        if (!string.IsNullOrEmpty(id) && id != "n/a")
            return id;
        var imei = GetIMEI();
        if (!string.IsNullOrEmpty(imei))
            return imei;
        return GetUUID();
    }

    public string GetUUID() => ZentrikSDKHelper.GetUUID();

    public string GetIMEI() => ZentrikSDKHelper.GetIMEI();

    /// <summary>The first non-empty physical address (or that of "en0"), as upper-case hex; "" when none can be read.</summary>
    public string GetMacAddress()
    {
        var address = "";
        try
        {
            foreach (var adapter in NetworkInterface.GetAllNetworkInterfaces())
            {
                address = adapter.GetPhysicalAddress().ToString();
                if (adapter.Description == "en0" || address.Length > 0)
                    break;
            }
        }
        catch (Exception e)
        {
            Logger.LogError("GetMacAddress failed: {0}", e.Message);
            return "";
        }
        return address;
    }

    public string GetLocation() => ZentrikSDKHelper.GetLocation();

    public string GetADID() => ZentrikSDKHelper.GetADID();

    public string GetIDFA() => "";

    public string GetDeviceName() => SystemInfo.DeviceName;

    public string GetDeviceModel() => SystemInfo.DeviceModel;

    public string GetDeviceOSVersion() => SystemInfo.OperatingSystem;

    // The engine runs on desktops only, so the phone platforms (IOS, ANDROID) never come up here.
    public int GetPlatform() => Application.Platform == RuntimePlatform.OSXPlayer ? (int)DevicePlatform.MAC : (int)DevicePlatform.WINDOWS;

    public bool HasNotchAtVivo() => ZentrikSDKHelper.CallZentrikSDKBool("hasNotchAtVivo");

    public bool HasNotchAtOPPO() => ZentrikSDKHelper.CallZentrikSDKBool("hasNotchAtOPPO");

    public bool HasNotchAtHuawei() => ZentrikSDKHelper.CallZentrikSDKBool("hasNotchAtHuawei");

    public float GetMIUIStatusBarHeight() => ZentrikSDKHelper.CallZentrikSDKFloat("getMIUIStatusBarHeight");

    public float GetEMUIStatusBarHeight() => ZentrikSDKHelper.CallZentrikSDKFloat("getEMUIStatusBarHeight");

    public string? GetResVersion() => resVersion;

    public string GetValueAtLocal(string key) => Preferences.GetString(key, "");

    public void SavaValueTolocal(string key, string value) => Preferences.SetString(key, value);

    public void CopyTextToClipboard(string text) => Clipboard.Text = text;

    public override void Dispose()
    {
    }
}
