/*
 * Checks which localization classes the hotfix registry holds slots for: the service has one per
 * member, while the data, source and component classes have none.
 */
using Engine.Hotfix;
using Host.Tests.Hotfix;

namespace Host.Tests.Localization;

using global::Localization;

public sealed class LocalizationSlotTests
{
    [Fact]
    public void TheServiceHasASlotPerMethodAndAccessorAndOneForItsConstructor()
    {
        // The 35 covers the methods and accessors and the 1 the constructor, whose slot bears the
        // class name, so adding or removing a member changes the sum.
        SlotAssert.OnePerMember(typeof(Localization), 35 + 1);
        var slots = HotfixRegistry.SlotsOf(typeof(Localization));
        Assert.Single(slots, s => s.Member == "Localization");
        Assert.Contains(slots, s => s.Member == "add_OnLocalizationChanged");
        Assert.Contains(slots, s => s.Member == "GetTranslationObject");
    }

    [Theory]
    [InlineData(typeof(Translation))]
    [InlineData(typeof(Language))]
    [InlineData(typeof(LanguageLua))]
    [InlineData(typeof(LocalizationSource))]
    [InlineData(typeof(LocalizedBehaviour))]
    [InlineData(typeof(LocalizedText))]
    [InlineData(typeof(LocalizedTMP))]
    [InlineData(typeof(LocalizedImage))]
    public void TheOtherLocalizationClassesHaveNone(Type type) => Assert.Empty(HotfixRegistry.SlotsOf(type));
}
