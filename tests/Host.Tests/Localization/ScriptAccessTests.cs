/*
 * Drives the localization service from Lua, through the CS table, and checks the effect from both
 * Lua and C#. Each test starts the two-language game and exports the service type before its
 * script names it. The scripts switch languages, listen to the change event, disable a source and
 * replace a method.
 */
using Engine.Hotfix;
using Host.Tests.Hotfix;

namespace Host.Tests.Localization;

using global::Localization;

/// <summary>The scripts' side: the service reached through the binding layer, and hot-fixed from a script.</summary>
[Collection(HotfixCollection.Name)]
public sealed class ScriptAccessTests : LocalizationTestBase
{
    /// <summary>
    /// The registry is static, so replacements left by an earlier test would otherwise still be in
    /// force here.
    /// </summary>
    public ScriptAccessTests() => HotfixRegistry.ClearAll();

    [Fact]
    public void AScriptSwitchesTheLanguageAndHearsOfTheRebuild()
    {
        TwoLanguageGame();
        Start();
        Env.ExportType(typeof(Localization));

        // The handler is removed before the switch back to English, so seen ends up with the
        // single entry "等級 4" and not also "Level 4".
        Env.DoString("""
            local l10n = CS.Localization.Instance
            seen = {}
            local function changed() seen[#seen + 1] = l10n:GetTranslationText('level', '4') end
            local handler = l10n.OnLocalizationChanged:Add(changed)
            l10n.CurrentLanguage = 'Chinese_TW'
            l10n.OnLocalizationChanged:Remove(handler)
            l10n:SetCurrentLanguage('English')
            """);

        Assert.Equal("等級 4", Lua("table.concat(seen, ',')"));
        Assert.Equal("English", Service.CurrentLanguage);
        Assert.Equal("Hello", Lua("CS.Localization.Instance:GetTranslation('hello').Data"));
    }

    [Fact]
    public void AScriptDisablesASourceAndEnablesItAgainThroughItsSteps()
    {
        TwoLanguageGame();
        Start();
        Env.ExportType(typeof(Localization));

        Env.DoString("""
            local l10n = CS.Localization.Instance
            english = l10n.CurrentSources:get_Item('English')
            english:OnDisable()
            l10n:UpdateTranslations(false)
            """);
        // English is still the current language, but its source has left the instance list, so the
        // text comes from Chinese_TW. Enabling the source again appends it at the end of that
        // list.
        Assert.Equal("你好", Service.GetTranslationText("hello"));
        Assert.DoesNotContain(Service.CurrentSources["English"], LocalizationSource.Instances);

        Env.DoString("english:OnEnable() CS.Localization.Instance:UpdateTranslations(false)");
        Assert.Equal("Hello", Service.GetTranslationText("hello"));
        Assert.Equal(Service.CurrentSources["English"], LocalizationSource.Instances.Last!.Value);
    }

    [Fact]
    public void AScriptReplacesAMethodOfTheServiceAndClearingRestoresIt()
    {
        TwoLanguageGame();
        var service = Start();
        Env.ExportType(typeof(Localization));

        // The service object exists before the replacement is set, so this also shows that a
        // hotfix reaches living instances.
        Env.DoString("require('hotfix').set(CS.Localization, 'GetTranslationText', function(self, name, args) return 'patched ' .. name end)");
        Assert.Equal("patched hello", service.GetTranslationText("hello"));

        Env.DoString("require('hotfix').clear(CS.Localization, 'GetTranslationText')");
        Assert.Equal("Hello", service.GetTranslationText("hello"));
    }
}
