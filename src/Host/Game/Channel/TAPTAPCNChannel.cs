/*
 * Adds payment results and the minor-protection calls to the start-up, login and simulated payment
 * inherited from ChinaStoreChannel. The settings name comes from the class name without its last
 * seven letters, here "TAPTAPCN", so renaming the class selects other settings.
 */
namespace GameChannel;

/// <summary>The TapTap store in China: as KUAIBAO, plus payment results and the minor-protection calls to the native SDK.</summary>
public class TAPTAPCNChannel : ChinaStoreChannel
{
    // Only the facade makes channels: scripts cannot.
    internal TAPTAPCNChannel()
    {
    }

    public override ChannelType GetChannelType() => ChannelType.TAPTAPCN;

    public override string GetBundleID() => "com.zentrik.orvane.taptapcn";

    /// <summary>
    /// Goes to the native SDK even though the inherited Pay is answered by simulation.
    /// </summary>
    public override void SubmitPayResult(string paramList) => ZentrikSDKHelper.NativeSdkPaySubmit(paramList);

    /// <summary>
    /// The native method is selected by this text, not by the C# name.
    /// </summary>
    public override void CheckAntiAddiction(string paramList) => ZentrikSDKHelper.CallZentrikSDKVoid("checkAntiAddiction", paramList);

    public override void CheckPayLimit(string paramList) => ZentrikSDKHelper.CallZentrikSDKVoid("checkPayLimit", paramList);

    public override void EnterGame(string paramList) => ZentrikSDKHelper.CallZentrikSDKVoid("enterGame", paramList);

    public override void LeaveGame(string paramList) => ZentrikSDKHelper.CallZentrikSDKVoid("leaveGame", paramList);

    public override void ExitGame(string paramList) => ZentrikSDKHelper.CallZentrikSDKVoid("exitGame", paramList);

    /// <summary>
    /// Returned to the caller directly as an int, unlike the void calls above, which give no result
    /// here.
    /// </summary>
    public override int GetAgeRange(string paramList) => ZentrikSDKHelper.CallZentrikSDKFloat("getAgeRange", paramList);

    public override int GetRemainingTime(string paramList) => ZentrikSDKHelper.CallZentrikSDKFloat("getRemainingTime", paramList);
}
