/*
 * Splits its work between ChannelServices, which answers login, logout and payment inside the
 * game, and the native SDK, which receives ads, payment results and the minor-protection calls.
 * Those last calls are chosen by a method name given as text, with the parameter string passed on
 * unchanged. The two age and time queries return their answer directly, whereas the local login,
 * logout and payment reply through ZentrikSDK's callbacks.
 */
namespace GameChannel;

/// <summary>The review build: local login, logout and payment; the minor-protection calls go to the native SDK.</summary>
public class BANSHUChannel : OrvaneChannel
{
    // Only the facade makes channels: scripts cannot.
    internal BANSHUChannel()
    {
    }

    /// <summary>
    /// The crash reporter starts first, then completion is reported before this method returns.
    /// </summary>
    public override void Init() => ChannelServices.Start(Settings, crashReporter: true, nativeSdk: false, analytics: false);

    public override ChannelType GetChannelType() => ChannelType.BANSHU;

    public override string GetBundleID() => "com.zentrik.orvane.banshu";

    /// <summary>
    /// Builds a new list on each call, so a caller that changes it does not affect the next one.
    /// </summary>
    public override List<string>? GetSplashes() => ["Prefabs/UI/Update/SplashBanShu.prefab"];

    public override bool SkipUpdate() => true;

    public override void DownloadGame(object?[] paramList) =>
        ChannelServices.DownloadFromArchive(paramList, Settings.ArchiveHost, GetProductName());

    public override void Login(string paramList) => ChannelServices.VisitorLogin(paramList);

    public override void Logout(string paramList) => ChannelServices.LocalLogout();

    /// <summary>
    /// The reply is built from the request and delivered through OnSDKPay during this call, so the
    /// caller must be ready for it before Pay returns.
    /// </summary>
    public override void Pay(string paramList) => ChannelServices.SimulatedPay(paramList, orderIdAsVerifyData: false);

    public override void LoadRewardAd(string paramList) => ZentrikSDKHelper.NativeSDKLoadRewardAd(paramList);

    public override void SubmitPayResult(string paramList) => ZentrikSDKHelper.NativeSdkPaySubmit(paramList);

    /// <summary>
    /// The text selects the native method, so renaming the C# method must leave it as it is.
    /// </summary>
    public override void CheckAntiAddiction(string paramList) => ZentrikSDKHelper.CallZentrikSDKVoid("checkAntiAddiction", paramList);

    public override void CheckPayLimit(string paramList) => ZentrikSDKHelper.CallZentrikSDKVoid("checkPayLimit", paramList);

    public override void EnterGame(string paramList) => ZentrikSDKHelper.CallZentrikSDKVoid("enterGame", paramList);

    public override void LeaveGame(string paramList) => ZentrikSDKHelper.CallZentrikSDKVoid("leaveGame", paramList);

    public override void ExitGame(string paramList) => ZentrikSDKHelper.CallZentrikSDKVoid("exitGame", paramList);

    /// <summary>
    /// The helper's result converts to int without a cast, despite the Float in its name, so no
    /// fraction reaches the caller.
    /// </summary>
    public override int GetAgeRange(string paramList) => ZentrikSDKHelper.CallZentrikSDKFloat("getAgeRange", paramList);

    public override int GetRemainingTime(string paramList) => ZentrikSDKHelper.CallZentrikSDKFloat("getRemainingTime", paramList);
}
