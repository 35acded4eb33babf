namespace GameChannel;

/// <summary>The developers' build: everything local, payments simulated with the order id as their verify data.</summary>
public class DEVChannel : OrvaneChannel
{
    // Only the facade makes channels: scripts cannot.
    internal DEVChannel()
    {
    }

    public override void Init() => ChannelServices.Start(Settings, crashReporter: true, nativeSdk: false, analytics: false);

    public override string GetBundleID() => "com.zentrik.orvane.dev";

    public override bool SkipUpdate() => true;

    public override void DownloadGame(object?[] paramList) =>
        ChannelServices.DownloadFromArchive(paramList, Settings.ArchiveHost, GetProductName());

    public override void Login(string paramList) => ChannelServices.VisitorLogin(paramList);

    public override void Logout(string paramList) => ChannelServices.LocalLogout();

    public override void Pay(string paramList) => ChannelServices.SimulatedPay(paramList, orderIdAsVerifyData: true);
}
