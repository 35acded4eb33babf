using Engine.Hotfix;

namespace Host.Tests.Localization;

using global::Localization;

public sealed class LocalizationSlotTests
{
    [Fact]
    public void The_service_has_a_slot_per_method_and_accessor_and_one_for_its_constructor()
    {
        var slots = HotfixRegistry.SlotsOf(typeof(Localization));

        Assert.Equal(35 + 1, slots.Count);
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
    public void The_other_localization_classes_have_none(Type type) => Assert.Empty(HotfixRegistry.SlotsOf(type));
}
