namespace GameChannel;

/// <summary>
/// What the two Chinese stores share: crash reporter, native SDK and analytics at start-up, the splash and the
/// privacy dialog, the store's page for a new app, native login, logout and ads, and simulated payments.
/// </summary>
public abstract class ChinaStoreChannel : OrvaneChannel
{
    public override void Init() => ChannelServices.Start(Settings, crashReporter: true, nativeSdk: true, analytics: true);

    public override List<string>? GetSplashes() => ["Prefabs/UI/Update/SplashBanShu.prefab"];

    internal override string? GetPrivacy() => "Prefabs/UI/Update/UIPrivacy.prefab";

    public override bool SkipUpdate() => false;

    public override void DownloadGame(object?[] paramList) => ChannelServices.Open(Settings.StorePage);

    public override void Login(string paramList) => ChannelServices.NativeLogin(paramList);

    public override void Logout(string paramList) => ZentrikSDKHelper.NativeSDKLogout(paramList);

    public override void Pay(string paramList) => ChannelServices.SimulatedPay(paramList, orderIdAsVerifyData: false);

    public override void LoadRewardAd(string paramList) => ZentrikSDKHelper.NativeSDKLoadRewardAd(paramList);
}
