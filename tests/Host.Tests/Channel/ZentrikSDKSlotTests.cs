using Engine.Hotfix;
using Host.Tests.Hotfix;
using GameChannel;

namespace Host.Tests.Channel;

public class ZentrikSDKSlotTests
{
    [Fact]
    public void The_facade_has_a_slot_for_each_method_and_accessor_and_one_for_its_constructor()
    {
        SlotAssert.OnePerMember(typeof(ZentrikSDK), 66 + 1);
        Assert.Single(HotfixRegistry.SlotsOf(typeof(ZentrikSDK)), s => s.Member == nameof(ZentrikSDK));
        Assert.Single(HotfixRegistry.Find(typeof(ZentrikSDK), "OnActionProgressValueChange"));
        Assert.Single(HotfixRegistry.Find(typeof(ZentrikSDK), "set_channelName"));
    }
}
