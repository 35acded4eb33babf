/*
 * Drives host objects from Lua chunks and checks the outcome from C#. One test tries to assign
 * read-only LuaManager properties and expects an error with the value unchanged; the other hands
 * Lua tables to LocalizedText and expects string arrays. Both first publish the object as a Lua
 * global through the inherited Env.
 */
using Engine.Core;
using Engine.UI;
using Host.Scripting;
using Localization;

namespace Host.Tests.Scripting;

/// <summary>Host members as scripts reach them: read-only properties stay so, Lua sequences arrive as arrays.</summary>
[Collection(EngineStateCollection.Name)]
public sealed class ScriptValueTests : ScriptTestBase
{
    [Theory]
    [InlineData("HasGameStart")]
    [InlineData("LuaGameAssetbundleName")]
    [InlineData("LuaFrameworkAssetbundleName")]
    [InlineData("LuaExtraAssetbundleName")]
    public void TheLuaHostsReadOnlyPropertiesStayReadOnlyToScripts(string property)
    {
        var host = LuaManager.Instance;
        var before = typeof(LuaManager).GetProperty(property)!.GetValue(host);
        Env.SetGlobal("host", host);

        // pcall turns the refused assignment into two results, false and the message. The value
        // offered matches the property's type, so a conversion error cannot stand in for the
        // refusal.
        var results = Env.DoString($"return pcall(function() host.{property} = {(property == "HasGameStart" ? "true" : "'x'")} end)");

        Assert.Equal(false, results[0]);
        Assert.Contains($"'{property}' is read-only in LuaManager", results[1]?.ToString());
        Assert.Equal(before, typeof(LuaManager).GetProperty(property)!.GetValue(host));
        // A writable member of the same object still takes its value.
        Env.DoString("host.gcTime = 2.5");
        Assert.Equal(2.5f, host.gcTime);
    }

    [Fact]
    public void LuaSequencesReachALocalizedTextsArgumentsAsArrays()
    {
        var label = new GameObject("label");
        label.AddComponent<Text>();
        var localized = label.AddComponent<LocalizedText>();
        Env.SetGlobal("loc", localized);

        Env.DoString("loc.TranslationArgs = { '3' }");
        Assert.Equal(["3"], localized.TranslationArgs!);
        // The Lua number 5 must arrive as the string "5".
        Env.DoString("loc:SetTranslation('level', { '4', 5 })");
        Assert.Equal(["4", "5"], localized.TranslationArgs!);
    }
}
