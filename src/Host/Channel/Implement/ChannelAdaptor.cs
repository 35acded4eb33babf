namespace GameChannel;

/// <summary>
/// A channel with neutral answers for every operation: the base of the six store channels and the fallback when
/// no channel can be made. Its addresses are a placeholder host that is no server.
/// </summary>
public class ChannelAdaptor : BaseChannel
{
    // Only the facade makes channels (this one as its fallback): scripts cannot.
    internal ChannelAdaptor()
    {
    }

    public override void Init() => ZentrikSDK.instance.OnInitSDKCompleted("succ");

    public override bool SkipUpdate() => false;

    public override string GetDefaultStartUpURL() => ChannelSettings.For(nameof(ChannelAdaptor)).PlaceholderHost;

    public override string GetBundleID() => "com.zentrik.game.dev";

    public override string GetiOSManualProvisioningProfileID() => "please override";

    public override string[] GetUrlSchemes() => [];

    public override string GetAppleDeveloperTeamID() => "please override";

    public override bool GetAppleEnableAutomaticSigning() => false;

    public override string GetProductName() => "ZentrikGames";

    public override string GetResourceUrl() => ChannelSettings.For(nameof(ChannelAdaptor)).PlaceholderHost;

    public override string GetManifestUrl() => ChannelSettings.For(nameof(ChannelAdaptor)).PlaceholderHost;

    public override void DownloadGame(object?[] paramList)
    {
    }

    public override void InstallApk()
    {
    }

    public override void Login(string paramList)
    {
    }

    public override void LoadRewardAd(string paramList) => ZentrikSDK.instance.OnRewardAd(LocalReply.RewardAdUnavailable());

    public override void CheckAntiAddiction(string paramList)
    {
    }

    public override void CheckPayLimit(string paramList)
    {
    }

    public override void SubmitPayResult(string paramList)
    {
    }

    public override void EnterGame(string paramList)
    {
    }

    public override void LeaveGame(string paramList)
    {
    }

    public override void ExitGame(string paramList)
    {
    }

    public override int GetAgeRange(string paramList) => 0;

    public override int GetRemainingTime(string paramList) => 0;

    public override void Share(string paramList) => ZentrikSDK.instance.OnShareAction(LocalReply.ShareUnavailable());

    public override void Logout(string paramList) => ZentrikSDK.instance.OnLoginOut(LocalReply.LogoutUnavailable());

    public override void Pay(string paramList)
    {
    }

    public override void StoreReview(string paramList)
    {
    }

    public override ChannelType GetLogicChannel() => ChannelType.UNKNOWN;

    public override ChannelType GetChannelType() => ChannelType.DEV;

    public override List<string> GetEnginePlugins() => [];

    public override List<string>? GetSplashes() => null;

    internal override string? GetPrivacy() => null;
}
