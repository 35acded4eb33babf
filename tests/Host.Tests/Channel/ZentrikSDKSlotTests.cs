using Engine.Hotfix;
using GameChannel;

namespace Host.Tests.Channel;

public class ZentrikSDKSlotTests
{
    [Fact]
    public void The_facade_has_a_slot_for_each_method_and_accessor_and_one_for_its_constructor()
    {
        var slots = HotfixRegistry.SlotsOf(typeof(ZentrikSDK));

        Assert.Equal(66 + 1, slots.Count);
        Assert.Single(slots, s => s.Member == nameof(ZentrikSDK));
        Assert.Single(HotfixRegistry.Find(typeof(ZentrikSDK), "OnActionProgressValueChange"));
        Assert.Single(HotfixRegistry.Find(typeof(ZentrikSDK), "set_channelName"));
    }
}
