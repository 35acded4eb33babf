/*
 * Routes a login by the account type in its JSON and passes the other store operations straight to
 * the native SDK helper. The app download opens a store page built from the bundle id rather than
 * an archive file.
 */
namespace GameChannel;

/// <summary>Google Play: visitor logins answered here, every other store operation through the native SDK.</summary>
public class GPChannel : OrvaneChannel
{
    // Only the facade makes channels: scripts cannot.
    internal GPChannel()
    {
    }

    public override void Init() => ChannelServices.Start(Settings, crashReporter: true, nativeSdk: false, analytics: true);

    public override ChannelType GetChannelType() => ChannelType.GP;

    public override string GetBundleID() => "com.zentrik.orvane.googleplay";

    public override bool SkipUpdate() => false;

    /// <summary>
    /// The parameters are ignored; GetBundleID supplies the page's id, so changing the bundle id
    /// also changes the page opened.
    /// </summary>
    public override void DownloadGame(object?[] paramList) =>
        ChannelServices.DownloadFromGooglePlay(Settings.GooglePlayHost, GetBundleID());

    /// <summary>
    /// An "accType" may be a number or a decimal string, so "2" and 2.5 both count as 2. An object
    /// without it throws ChannelRequestException, while text that yields no object goes to the
    /// native SDK.
    /// </summary>
    public override void Login(string paramList) => ChannelServices.GooglePlayLogin(paramList);

    public override void Logout(string paramList) => ZentrikSDKHelper.NativeSDKLogout(paramList);

    public override void Pay(string paramList) => ZentrikSDKHelper.NativeSDKPay(paramList);

    public override void Share(string paramList) => ZentrikSDKHelper.NativeSDKShare(paramList);

    public override void LoadRewardAd(string paramList) => ZentrikSDKHelper.NativeSDKLoadRewardAd(paramList);

    public override void SubmitPayResult(string paramList) => ZentrikSDKHelper.NativeSdkPaySubmit(paramList);

    public override void StoreReview(string paramList) => ZentrikSDKHelper.NativeSDKStoreReview(paramList);
}
