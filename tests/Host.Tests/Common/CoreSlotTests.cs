/*
 * Compares the hot-fix slots registered for core classes with fixed counts. A member added to or
 * removed from one of these classes changes its count, so the table must change with it.
 */
using Engine.Hotfix;
using Host.Tests.Hotfix;
using Host.Common;

namespace Host.Tests.Common;

public class CoreSlotTests
{
    // Slot counts per hot-fixable core class: methods, overloads and accessors, plus one for the constructor.
    public static TheoryData<Type, int> SlotCounts => new()
    {
        { typeof(GameUtility), 70 + 1 },
        { typeof(LoggerHelper), 6 + 1 },
        { typeof(StreamBuffer), 19 + 1 },
        { typeof(StreamBufferPool), 7 + 1 },
    };

    [Theory]
    [MemberData(nameof(SlotCounts))]
    public void EachCoreClassHasTheSlotsOfItsTable(Type type, int count)
    {
        SlotAssert.OnePerMember(type, count);
        Assert.Single(HotfixRegistry.SlotsOf(type), s => s.Member == type.Name);
    }

    [Fact]
    public void OverloadsHaveASlotEach()
    {
        // Slots are kept per overload under one shared name, so Find returns several. The
        // accessors of canRead have separate names, one slot each.
        Assert.Equal(3, HotfixRegistry.Find(typeof(StreamBufferPool), "GetBuffer").Count);
        Assert.Equal(2, HotfixRegistry.Find(typeof(StreamBuffer), "ToArray").Count);
        Assert.Equal(2, HotfixRegistry.Find(typeof(StreamBuffer), "get_canRead").Count + HotfixRegistry.Find(typeof(StreamBuffer), "set_canRead").Count);
    }
}
