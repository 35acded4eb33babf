/*
 * Defines the contract a store channel fulfils: identity and build data, addresses, and store
 * operations such as login, payment and ads. Abstract members force each concrete channel to
 * decide, while virtual ones fall back to doing nothing or to a fixed value. Because GetPrivacy is
 * both internal and abstract, a concrete channel must sit in this assembly or one that can see its
 * internals.
 */
namespace GameChannel;

/// <summary>
/// Everything that differs between store channels. Members are declared in their fixed slot order; answers of the
/// store operations reach the scripts through the SDK facade's reply entry points.
/// </summary>
public abstract class BaseChannel
{
    public delegate void SdkCallback(int type, int code, string arg, string json);

    protected BaseChannel()
    {
    }

    /// <summary>
    /// The default drops the delegate, so a channel that calls back through it must override this
    /// and keep it.
    /// </summary>
    public virtual void InitSdkCallback(SdkCallback dele)
    {
    }

    public virtual void Exit()
    {
    }

    /// <summary>
    /// Matches the signature of SdkCallback, so this method can itself be passed as that delegate.
    /// </summary>
    public virtual void SdkCallbackHandler(int type, int code, string arg, string json)
    {
    }

    public virtual void Call(int type, int code, string json)
    {
    }

    public abstract void Init();

    public virtual string GetCompanyName() => "ZentrikGames";

    public abstract bool SkipUpdate();

    public abstract string GetDefaultStartUpURL();

    public abstract string GetBundleID();

    public abstract string GetiOSManualProvisioningProfileID();

    public abstract string[] GetUrlSchemes();

    public abstract string GetAppleDeveloperTeamID();

    public abstract bool GetAppleEnableAutomaticSigning();

    public abstract string GetProductName();

    public abstract string GetResourceUrl();

    public abstract string GetManifestUrl();

    public virtual bool IsGooglePlay() => false;

    public abstract void DownloadGame(object?[] paramList);

    public abstract void InstallApk();

    public abstract void Login(string paramList);

    public abstract void LoadRewardAd(string paramList);

    public abstract void CheckAntiAddiction(string paramList);

    public abstract void CheckPayLimit(string paramList);

    public abstract void SubmitPayResult(string paramList);

    public abstract void EnterGame(string paramList);

    public abstract void LeaveGame(string paramList);

    public abstract void ExitGame(string paramList);

    /// <summary>
    /// Unlike the void operations, this one and GetRemainingTime must have their answer ready on
    /// return.
    /// </summary>
    public abstract int GetAgeRange(string paramList);

    public abstract int GetRemainingTime(string paramList);

    public abstract void Share(string paramList);

    public abstract void Logout(string paramList);

    public abstract void Pay(string paramList);

    public abstract void StoreReview(string paramList);

    public abstract ChannelType GetLogicChannel();

    public abstract ChannelType GetChannelType();

    public abstract List<string> GetEnginePlugins();

    /// <summary>
    /// Null is a permitted result here, unlike for GetEnginePlugins, so callers must check before
    /// enumerating.
    /// </summary>
    public abstract List<string>? GetSplashes();

    // Only the launcher asks for the privacy dialog; scripts cannot reach it.
    internal abstract string? GetPrivacy();
}
