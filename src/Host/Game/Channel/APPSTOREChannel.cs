/*
 * Answers login locally with a visitor reply, while logout, payment, sharing, ads and payment
 * results pass their parameter string unchanged to the native SDK helper. Init has to run with the
 * settings in place, since analytics takes its id and server address from them.
 */
namespace GameChannel;

/// <summary>The iOS App Store build: visitor login, the store operations through the native SDK.</summary>
public class APPSTOREChannel : OrvaneChannel
{
    // Only the facade makes channels: scripts cannot.
    internal APPSTOREChannel()
    {
    }

    /// <summary>
    /// Completion is reported within this call, after analytics has started.
    /// </summary>
    public override void Init() => ChannelServices.Start(Settings, crashReporter: false, nativeSdk: false, analytics: true);

    public override ChannelType GetChannelType() => ChannelType.APPSTORE;

    public override string GetBundleID() => "com.zentrik.orvane.global";

    public override string[] GetUrlSchemes() => Settings.UrlSchemes;

    public override bool SkipUpdate() => true;

    /// <summary>
    /// The first two values name the build: "12" and "34" give build/12/Orvane_34_B12_ plus the
    /// channel name. A missing or non-string value leaves its part empty.
    /// </summary>
    public override void DownloadGame(object?[] paramList) =>
        ChannelServices.DownloadFromArchive(paramList, Settings.ArchiveHost, GetProductName());

    public override void Login(string paramList) => ChannelServices.VisitorLogin(paramList);

    public override void Logout(string paramList) => ZentrikSDKHelper.NativeSDKLogout(paramList);

    public override void Pay(string paramList) => ZentrikSDKHelper.NativeSDKPay(paramList);

    public override void Share(string paramList) => ZentrikSDKHelper.NativeSDKShare(paramList);

    public override void LoadRewardAd(string paramList) => ZentrikSDKHelper.NativeSDKLoadRewardAd(paramList);

    public override void SubmitPayResult(string paramList) => ZentrikSDKHelper.NativeSdkPaySubmit(paramList);
}
