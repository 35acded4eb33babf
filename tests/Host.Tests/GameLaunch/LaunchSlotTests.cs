/*
 * Pins the number of hot-fix slots of each launcher class listed, so that adding or removing a
 * member means changing the table too.
 */
using Engine.Hotfix;
using Host.Tests.Hotfix;
using Host.Framework.UI;
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

public class LaunchSlotTests
{
    // Methods, overloads and accessors, plus one for the constructor.
    public static TheoryData<Type, int> SlotCounts => new()
    {
        { typeof(Host.GameLaunch.GameLaunch), 10 + 1 },
        { typeof(AssetbundleUpdater), 28 + 1 },
        { typeof(UIMessageBox), 17 + 1 },
        { typeof(UINoticeTip), 17 + 1 },
        { typeof(SafeArea), 3 + 1 },
    };

    [Theory]
    [MemberData(nameof(SlotCounts))]
    public void EachLauncherClassHasTheSlotsOfItsTable(Type type, int count)
    {
        SlotAssert.OnePerMember(type, count);
        // The constructor's slot goes by the class's own name, and is the + 1 in the counts.
        Assert.Single(HotfixRegistry.SlotsOf(type), s => s.Member == type.Name);
    }
}
