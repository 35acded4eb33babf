/*
 * Checks that the facade has one hot-fix slot for each of its 66 methods and accessors, plus one
 * for the constructor, registered under the type's own name.
 */
using Engine.Hotfix;
using Host.Tests.Hotfix;
using GameChannel;

namespace Host.Tests.Channel;

public class ZentrikSDKSlotTests
{
    [Fact]
    public void TheFacadeHasASlotForEachMethodAndAccessorAndOneForItsConstructor()
    {
        SlotAssert.OnePerMember(typeof(ZentrikSDK), 66 + 1);
        Assert.Single(HotfixRegistry.SlotsOf(typeof(ZentrikSDK)), s => s.Member == nameof(ZentrikSDK));
        Assert.Single(HotfixRegistry.Find(typeof(ZentrikSDK), "OnActionProgressValueChange"));
        Assert.Single(HotfixRegistry.Find(typeof(ZentrikSDK), "set_channelName"));
    }
}
