using System.Globalization;
using Host.Common;

namespace GameChannel;

/// <summary>
/// The scene object "ZentrikSDKListener" that the native SDK sends its answers to, by callback name, on the main
/// thread. Each callback logs the message (login and payment answers masked) and hands it to the SDK facade.
/// </summary>
public class ZentrikSDKListener : MonoSingleton<ZentrikSDKListener>
{
    private void InitCallback(string msg)
    {
        Logger.Log("InitSDKComplete with msg : " + msg);
        ZentrikSDK.instance.OnInitSDKCompleted(msg);
    }

    private void LoginCallback(string msg)
    {
        Logger.Log("Login with msg : " + SecretMask.MaskMessage(msg));
        ZentrikSDK.instance.OnLogin(msg);
    }

    private void LogoutCallback(string msg)
    {
        Logger.Log("Logout with msg : " + msg);
        ZentrikSDK.instance.OnLoginOut(msg);
    }

    private void ShareCallback(string msg)
    {
        Logger.Log("Share with msg : " + msg);
        ZentrikSDK.instance.OnShareAction(msg);
    }

    private void RewardAdCallback(string msg)
    {
        Logger.Log("RewardAd with msg : " + msg);
        ZentrikSDK.instance.OnRewardAd(msg);
    }

    private void PayCallback(string msg)
    {
        Logger.Log("SDKPay complete with msg : " + SecretMask.MaskMessage(msg));
        ZentrikSDK.instance.OnSDKPay(msg);
    }

    private void CheckAntiAddictionCallback(string msg)
    {
        Logger.Log("CheckAntiAddictionCallback with msg : " + msg);
        ZentrikSDK.instance.OnCheckAntiAddiction(msg);
    }

    private void OnPayLimitCallback(string msg)
    {
        Logger.Log("OnPayLimitCallback with msg : " + msg);
        ZentrikSDK.instance.OnPayLimit(msg);
    }

    private void OnSubmitPayResultCallback(string msg)
    {
        Logger.Log("OnSubmitPayResultCallback with msg : " + msg);
        ZentrikSDK.instance.OnSubmitPayResult(msg);
    }

    private void DownloadGameCallback(string msg)
    {
        Logger.Log("Download game with msg: " + msg);
        ZentrikSDK.instance.OnDownloadGameFinished(ToInt(msg));
    }

    private void InstallApkCallback(string msg)
    {
        Logger.Log("Install apk with msg: " + msg);
        ZentrikSDK.instance.OnInstallGameFinished(ToInt(msg));
    }

    private void DownloadGameProgressValueChangeCallback(string msg)
    {
        Logger.Log("Download game progress : " + msg);
        ZentrikSDK.instance.OnDownloadGameProgressValueChange(ToInt(msg));
    }

    private void LogCallback(string msg) => Logger.Log(msg);

    private void LogWarnCallback(string msg) => Logger.LogWarning(msg);

    private void LogErrorCallback(string msg) => Logger.LogError(msg);

    private static int ToInt(string msg) =>
        int.TryParse(msg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
