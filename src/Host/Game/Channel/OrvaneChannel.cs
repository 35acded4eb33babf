namespace GameChannel;

/// <summary>
/// What the game's six store channels share: the product, the Apple build settings and the addresses, read from
/// the channel's settings file (named after the class without "Channel").
/// </summary>
public abstract class OrvaneChannel : ChannelAdaptor
{
    protected ChannelSettings Settings => ChannelSettings.For(GetType().Name[..^"Channel".Length]);

    public override string GetProductName() => "Orvane";

    public override bool GetAppleEnableAutomaticSigning() => true;

    public override string GetAppleDeveloperTeamID() => Settings.AppleDeveloperTeamId;

    public override string GetiOSManualProvisioningProfileID() => Settings.ProvisioningProfile;

    public override string GetDefaultStartUpURL() => Settings.StartUpUrl;

    public override string GetResourceUrl() => Settings.ResourceUrl;

    public override string GetManifestUrl() => Settings.ManifestUrl;
}
