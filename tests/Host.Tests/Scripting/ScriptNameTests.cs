/*
 * Checks that Lua code reaches exported host types by several spellings: imported by full name, as
 * a full path under CS, and by short name under CS. Snippets are evaluated in Lua, and
 * luanet.ctype turns their result into a .NET type that C# can compare. The export has to run
 * before a snippet names a type, so the constructor does it for each test. Hot-fixing is tried
 * with the same spellings, and the export lists are checked against their assemblies.
 */
using AssetBundles;
using Engine.Hotfix;
using Host.Scripting;
using Host.Tests.Hotfix;
using LuaBinding.Hotfix;

namespace Host.Tests.Scripting;

/// <summary>Scripts name host types as scripts written for this host do: short names and full names.</summary>
[Collection(HotfixCollection.Name)]
public sealed class ScriptNameTests : ScriptTestBase
{
    public ScriptNameTests()
    {
        // xUnit builds a new instance for each test case, but HotfixRegistry is static, so
        // replacements left by earlier cases are cleared first.
        HotfixRegistry.ClearAll();
        ScriptExports.ExportAll(Env);
        Env.AddBuildin(new HotfixFacility(Env));
    }

    public static TheoryData<string> FullNames => new()
    {
        "AssetBundles.AssetBundleManager", "AssetBundles.AssetBundleUtility", "AssetBundles.AssetsPathMapping",
        "AssetBundles.ResourcesMapItem", "AssetBundles.Manifest", "AssetBundles.AssetBundleConfig",
        "AssetBundles.ResourceAsyncOperation", "AssetBundles.ResourceWebRequester",
        "AssetBundles.BaseAssetBundleAsyncLoader", "AssetBundles.AssetBundleAsyncLoader",
        "AssetBundles.EditorAssetBundleAsyncLoader", "AssetBundles.BaseAssetAsyncLoader",
        "AssetBundles.AssetAsyncLoader", "AssetBundles.EditorAssetAsyncLoader",
        "GameChannel.BaseChannel", "GameChannel.ChannelAdaptor", "GameChannel.ZentrikSDK",
        "GameChannel.ZentrikSDKHelper", "GameChannel.ZentrikSDKListener",
        "GameChannel.ChannelType", "GameChannel.DevicePlatform", "GameChannel.AccountType", "GameChannel.LoginConst",
        "GameChannel.AdConst", "GameChannel.ShareConst", "GameChannel.LogoutConst",
        "Notifications.NotificationConsole",
        "Localization.Localization", "Localization.Translation", "Localization.Language",
        "Localization.LocalizationSource", "Localization.LanguageLua", "Localization.ILocalizationHandler",
        "Localization.LocalizedBehaviour", "Localization.LocalizedText", "Localization.LocalizedTMP",
        "Localization.LocalizedImage", "Localization.TranslationNameAttribute",
    };

    [Theory]
    [MemberData(nameof(FullNames))]
    public void AScriptReachesTheTypeByItsFullNameImportedOrUnderCS(string fullName)
    {
        // Compares the FullName of the type that was reached, so a spelling that led to a type of
        // the same short name in another namespace would fail.
        Assert.Equal(fullName, ((Type)Eval($"return luanet.ctype(luanet.import_type('{fullName}'))")!).FullName);
        Assert.Equal(fullName, ((Type)Eval($"return luanet.ctype(CS.{fullName})")!).FullName);
    }

    public static TheoryData<string, string> SameTypes => new()
    {
        { "CS.AssetBundles.AssetBundleManager", "CS.AssetBundleManager" },
        { "CS.AssetBundles.AssetBundleUtility", "CS.AssetBundleUtility" },
        { "CS.GameChannel.ZentrikSDK", "CS.ZentrikSDK" },
        { "CS.GameChannel.BaseChannel", "CS.BaseChannel" },
        { "CS.Notifications.NotificationConsole", "CS.NotificationConsole" },
        { "CS.Localization.Localization", "CS.Localization" },
        { "CS.Localization.LocalizedText", "CS.LocalizedText" },
        { "CS.Host.Common.Logger", "CS.Logger" },
    };

    [Theory]
    [MemberData(nameof(SameTypes))]
    public void TheFullNameUnderCSIsTheTypeOfTheShortName(string fullName, string shortName)
    {
        // The nil check matters: if both names were missing, nil == nil would pass.
        Assert.Equal(true, Eval($"return {fullName} ~= nil and {fullName} == {shortName}"));
        Assert.Equal(Eval($"return luanet.ctype({shortName})"), Eval($"return luanet.ctype({fullName})"));
    }

    [Fact]
    public void TheLocalizationServiceAnswersUnderBothNames()
    {
        // CS.Localization is both the short name of a class and the namespace that holds it, so a
        // static member and a type name must both resolve through it.
        Assert.Equal(global::Localization.Localization.CurrentLanguagePreference, Eval("return CS.Localization.CurrentLanguagePreference"));
        Assert.Equal(global::Localization.Localization.CurrentLanguagePreference, Eval("return CS.Localization.Localization.CurrentLanguagePreference"));
    }

    [Theory]
    [InlineData("CS.AssetBundles.AssetBundleUtility")]
    [InlineData("luanet.import_type('AssetBundles.AssetBundleUtility')")]
    [InlineData("CS.AssetBundleUtility")]
    public void AScriptHotFixesAClassByAnyOfItsNames(string type)
    {
        // The replacement sits on a static method, so finally takes it off even when the assertion
        // fails. The last check shows that the C# body answers false for 'patched', so the true
        // came from the script.
        try
        {
            Env.DoString($"require('hotfix').set({type}, 'IsPackagePath', function(path) return path == 'patched' end)");
            Assert.True(AssetBundleUtility.IsPackagePath("patched"));
        }
        finally
        {
            Env.DoString($"require('hotfix').clear({type}, 'IsPackagePath')");
        }
        Assert.False(AssetBundleUtility.IsPackagePath("patched"));
    }

    [Fact]
    public void EveryListedExportNamesOneTypeAndANameOfNoneIsReported()
    {
        // Unresolved returns the names it cannot tie to a type. The last call mixes a known name
        // with an unknown one and gets only the unknown one back, which shows that the two empty
        // results carry meaning.
        Assert.Empty(ScriptExports.Unresolved(typeof(LuaManager).Assembly, ScriptExports.HostTypes));
        Assert.Empty(ScriptExports.Unresolved(typeof(Engine.Core.GameObject).Assembly, ScriptExports.EngineTypes));
        Assert.Equal(["NoSuchType"], ScriptExports.Unresolved(typeof(LuaManager).Assembly, ["LuaManager", "NoSuchType"]));
    }
}
