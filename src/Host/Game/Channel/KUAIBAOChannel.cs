namespace GameChannel;

/// <summary>The KUAIBAO store: login and logout through the native SDK, payments simulated.</summary>
public class KUAIBAOChannel : ChinaStoreChannel
{
    // Only the facade makes channels: scripts cannot.
    internal KUAIBAOChannel()
    {
    }

    public override ChannelType GetChannelType() => ChannelType.KUAIBAO;

    public override string GetBundleID() => "com.zentrik.orvane.kuaibao";
}
