/*
 * Checks the service's translation tables from loading to shutdown. Start builds the Lua bundles
 * and reloads the service, which reads the configuration and the language list, makes a source for
 * each language that has a module, and fills one translation object per key. Changing the
 * language, clearing a source or calling UpdateTranslations rebuilds the tables and raises
 * OnLocalizationChanged. The tests look at lookups and fallbacks, bad or missing modules, switches
 * made from inside a change handler, a restarted Lua host, and the life of the single service
 * instance.
 */
using Engine.Core;
using Engine.IO;
using Engine.Platform;
using Host.Scripting.Support.ScriptBehaviour;

namespace Host.Tests.Localization;

using global::Localization;

[Collection(EngineStateCollection.Name)]
public sealed class TranslationTableTests : LocalizationTestBase
{
    [Fact]
    public void TextsAreLookedUpByKeyWithTheKeyItselfForAnUnknownOne()
    {
        TwoLanguageGame();
        var service = Start();

        Assert.Equal("Hello", service.GetTranslationText("hello"));
        Assert.Equal("Level 3", service.GetTranslationText("level", "3"));
        // Without arguments the text is not formatted, so its placeholder stays visible.
        Assert.Equal("Level {0}", service.GetTranslationText("level"));
        Assert.Equal("no.such.key", service.GetTranslationText("no.such.key"));
        // An empty text counts as a translation and is returned as it is; the key is handed back
        // just for keys that are not in the table.
        Assert.Equal("", service.GetTranslationText("empty"));
        Assert.Null(service.GetTranslation(""));
        Assert.Null(service.GetTranslation("no.such.key"));
        Assert.Equal("Hello", service.GetTranslationObject("hello", "fallback"));
        // The stored value is a string, so a request for an int gets the given fallback of 5, as
        // an unknown key would.
        Assert.Equal(5, service.GetTranslationObject("hello", 5));
        Assert.Equal("fallback", service.GetTranslationObject("no.such.key", "fallback"));
    }

    [Fact]
    public void TheTablesListEveryLanguageAndEveryTextOnce()
    {
        TwoLanguageGame();
        var service = Start();

        // The names are sorted before comparing, so the test does not depend on the order in which
        // the tables list them.
        Assert.Equal(["Chinese_TW", "English"], service.CurrentLanguages.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["Chinese_TW", "English"], service.CurrentSources.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["Chinese_TW", "English"], service.presetLanguages.Select(p => p.Name).Order(StringComparer.Ordinal));
        var hello = service.GetTranslation("hello")!;
        Assert.True(hello.Primary);
        Assert.Equal(1, hello.LanguageCount("English"));
        Assert.Equal(1, hello.LanguageCount("Chinese_TW"));
        Assert.Equal(["English"], service.GetTranslation("english_only")!.Entries.Select(e => e.Language));
        // A freshly built entry is found in the list, so entries compare by value. The duplicate
        // check in the first-rebuild test relies on this too.
        Assert.Contains(new Translation.Entry("Chinese_TW", "你好"), hello.Entries);
    }

    [Fact]
    public void ARebuildKeepsTheTranslationObjectOfAKeyThatStillExists()
    {
        TwoLanguageGame();
        var service = Start();
        var held = service.GetTranslation("hello")!;

        // Holders of a translation object need not look it up again: the rebuild changes the text
        // inside the same object from "Hello" to "你好".
        service.CurrentLanguage = "Chinese_TW";

        Assert.Same(held, service.GetTranslation("hello"));
        Assert.Equal("你好", held.Data);
        Assert.True(held.Primary);
        // The key only English translates keeps its object too, now without a text.
        Assert.Null(service.GetTranslation("english_only")!.Data);
    }

    [Fact]
    public void ALanguageListedWithoutAModuleIsAPresetOnly()
    {
        Config(TwoLanguages + ", Thai = { 'Thai' }");
        Modules(TwoModules + ", Thai = ''");
        Texts("Languages.English", "hello = 'Hello'");
        Texts("Languages.Chinese_TW", "hello = '你好'");
        // The system asks for Thai, which has an empty module name and so no source. The choice
        // then falls to Chinese_TW although English is loaded as well, which shows Chinese_TW to
        // be the default language.
        SystemLanguage("th-TH");

        var service = Start();

        Assert.Contains(service.presetLanguages, p => p.Name == "Thai" && p.Cultures.SequenceEqual(["Thai"]));
        Assert.False(service.LanguageExists("Thai"));
        Assert.Equal("Chinese_TW", service.CurrentLanguage);
    }

    [Fact]
    public void MissingConfigurationModulesLeaveTheTablesEmptyAndChooseNoLanguage()
    {
        // Neither the configuration nor the language list is written. A text module on its own is
        // not picked up, and a single warning names both missing files.
        Texts("Languages.English", "hello = 'Hello'");
        var service = Start();

        Assert.Equal(
            "未找到到Framework/Localization/Localization_Config.lua 或 Game/Languages/Languages.lua文件",
            Assert.Single(Log.Warnings));
        Assert.Empty(service.CurrentTranslations);
        Assert.Equal("", service.CurrentLanguage);
        // With no language chosen, nothing may be stored as the player's preference.
        Assert.False(Preferences.HasKey(Localization.CurrentLanguagePreference));
    }

    [Fact]
    public void AMissingLanguageModuleIsLoggedAndItsKeysFallBackToTheDefaultLanguage()
    {
        Config(TwoLanguages);
        Modules(TwoModules);
        // English is configured and listed, but its module is not written. It is still chosen
        // through the system language, and "hello" is filled from Chinese_TW.
        Texts("Languages.Chinese_TW", "hello = '你好'");

        var service = Start();

        Assert.Equal("English", service.CurrentLanguage);
        Assert.Equal("你好", service.GetTranslationText("hello"));
        var warning = Assert.Single(Log.Warnings);
        // Just the start of the warning is compared, because the error detail follows it.
        Assert.StartsWith("未找到Languages.English.lua 文件,请检查配置 错误:", warning);
        Assert.Contains(Log.Infos, i => i == "从Lua加载配置Languages.English");
    }

    [Theory]
    [InlineData("Languages.x'] = nil; leaked = true --")]
    [InlineData("Languages.x\" leaked = true --")]
    [InlineData("Languages.x]] leaked = true --[[")]
    public void AModuleNameFromTheLanguageListIsOnlyEverAName(string module)
    {
        Config(TwoLanguages);
        // Each name contains characters that would close a Lua string or long bracket if it were
        // pasted into code, followed by an assignment to the global leaked. LuaString quotes the
        // name for the list module, so the service receives it unchanged.
        Modules($"English = {LuaString(module)}, Chinese_TW = 'Languages.Chinese_TW'");
        Texts("Languages.Chinese_TW", "hello = '你好'");

        var service = Start();

        // The global is still nil, so the name was used as a plain value and its tail did not run
        // as code.
        Assert.Null(Lua("leaked"));
        Assert.StartsWith($"未找到{module}.lua 文件,请检查配置 错误:", Assert.Single(Log.Warnings));
        Assert.Equal("你好", service.GetTranslationText("hello"));
    }

    [Fact]
    public void TextValuesAreTakenAsTextAndOtherValuesLeaveTheKeyToTheDefaultLanguage()
    {
        Config(TwoLanguages);
        Modules(TwoModules);
        // Numbers are turned into text ("5", "1.5"), and the numeric key 7 is found as "7". The
        // table and the boolean are not taken as texts, so "nested" and "flag" get their values
        // from Chinese_TW.
        Texts("Languages.English", "count = 5, ratio = 1.5, [7] = 'seven', nested = { 'x' }, flag = true");
        Texts("Languages.Chinese_TW", "nested = '巢', flag = '旗'");

        var service = Start();

        Assert.Equal("5", service.GetTranslationText("count"));
        Assert.Equal("1.5", service.GetTranslationText("ratio"));
        Assert.Equal("seven", service.GetTranslationText("7"));
        Assert.Equal("巢", service.GetTranslationText("nested"));
        Assert.Equal("旗", service.GetTranslationText("flag"));
    }

    [Fact]
    public void TheFirstRebuildReadsEveryModuleOnceAndRaisesTheEventOnce()
    {
        // The counts sit in a global table that is reused if it exists, so they survive another
        // run of this module and can be read from the test.
        Script("Game", "Counter.lua", "reads = reads or {} return reads");
        Config(TwoLanguages);
        Modules(TwoModules);
        // The function under _ is called while the module's table is being built, so each run of
        // the module adds 1 to its count. It returns nothing, so the field is nil and adds no key.
        Texts("Languages.English", "hello = 'Hello', _ = (function() local r = require 'Counter' r.en = (r.en or 0) + 1 end)()");
        Texts("Languages.Chinese_TW", "hello = '你好', _ = (function() local r = require 'Counter' r.tw = (r.tw or 0) + 1 end)()");
        // The scripts are loaded without Start, because the handler has to be subscribed before
        // the first reload raises the event.
        LoadScripts();
        var events = 0;
        Service.OnLocalizationChanged += () => events++;

        Service.Reload();

        Assert.Equal(1, events);
        Assert.Equal(1L, Lua("reads.en"));
        Assert.Equal(1L, Lua("reads.tw"));
        Assert.All(Service.CurrentTranslations.Values, t => Assert.Equal(t.Entries.Count, t.Entries.Distinct().Count()));
    }

    [Fact]
    public void ClearingTheCurrentLanguagesSourceReadsItsModuleAgain()
    {
        Script("Game", "Counter.lua", "reads = reads or {} return reads");
        Config(TwoLanguages);
        Modules(TwoModules);
        Texts("Languages.English", "hello = 'Hello', _ = (function() local r = require 'Counter' r.en = (r.en or 0) + 1 end)()");
        Texts("Languages.Chinese_TW", "hello = '你好'");
        var service = Start();
        var english = (LanguageLua)service.CurrentSources["English"];
        var events = 0;
        service.OnLocalizationChanged += () => events++;

        // Clearing the source makes its module run a second time, hence a count of 2, but the
        // tables are rebuilt and the event raised just once. The count of one English entry shows
        // that the old text was replaced and not doubled.
        english.Clear();

        Assert.Equal(2L, Lua("reads.en"));
        Assert.Equal(1, events);
        Assert.Equal("Hello", service.GetTranslationText("hello"));
        Assert.Equal(1, service.GetTranslation("hello")!.LanguageCount("English"));
    }

    [Fact]
    public void ALanguageSwitchFromAChangeHandlerIsFoldedIntoTheRunningRebuild()
    {
        TwoLanguageGame();
        var service = Start();
        var seen = new List<string>();
        service.OnLocalizationChanged += () =>
        {
            seen.Add(service.GetTranslationText("hello"));
            // Setting the language inside the event does not start a nested rebuild; another round
            // follows once the running one is done. If the language is already Chinese_TW, the
            // assignment changes nothing and the rounds end.
            service.CurrentLanguage = "Chinese_TW";
        };

        service.CurrentLanguage = "Chinese_TW";
        Assert.Equal(["你好"], seen);

        // The first round shows "Hello" and the handler asks for Chinese_TW; the second shows "你好"
        // and asks for nothing new. With the entry from the earlier switch that makes three.
        service.CurrentLanguage = "English";
        Assert.Equal(["你好", "Hello", "你好"], seen);
        Assert.Equal("Chinese_TW", service.CurrentLanguage);
        Assert.Equal(1, service.GetTranslation("hello")!.LanguageCount("English"));
    }

    [Fact]
    public void AHandlerThatSwitchesTheLanguageOnEveryChangeCannotLoopForEver()
    {
        TwoLanguageGame();
        var service = Start();
        var events = 0;
        var toggling = true;
        service.OnLocalizationChanged += () =>
        {
            events++;
            if (toggling)
                service.CurrentLanguage = service.CurrentLanguage == "English" ? "Chinese_TW" : "English";
        };

        service.CurrentLanguage = "Chinese_TW";

        // At least one further round must follow the first, and the service has to give up at some
        // point. The upper bound is loose, so the exact limit can change without breaking the
        // test.
        Assert.InRange(events, 2, 20);
        Assert.Contains(Log.Warnings, w => w.StartsWith("localization rebuilt ", StringComparison.Ordinal));
        // The last switch is left pending; the next update catches the tables up with the language.
        toggling = false;
        service.UpdateTranslations(false);
        // Which language the last toggle left depends on how many rounds ran, so the expected text
        // is taken from the current language.
        Assert.Equal(service.CurrentLanguage == "English" ? "Hello" : "你好", service.GetTranslationText("hello"));
    }

    [Fact]
    public void AFailingChangeHandlerIsLoggedAndTheOtherHandlersStillRun()
    {
        TwoLanguageGame();
        var service = Start();
        var reached = false;
        // The failing handler is subscribed first on purpose: invoking the event as one delegate
        // would stop at its exception and not reach the second handler.
        service.OnLocalizationChanged += () => throw new InvalidOperationException("handler broke");
        service.OnLocalizationChanged += () => reached = true;

        service.CurrentLanguage = "Chinese_TW";

        Assert.True(reached);
        Assert.Contains(Log.Records, r => r.Type == LogType.Exception && r.Text.Contains("handler broke"));
        Assert.Equal("你好", service.GetTranslationText("hello"));
    }

    [Fact]
    public void ARestartedLuaHostHandsItsNewEnvironmentToTheNextReload()
    {
        TwoLanguageGame();
        var service = Start();
        var first = service.GetLuaEnv();

        // The restart gives the host a new Lua environment, and the reload after it is what makes
        // the service take that one over.
        Host.Restart();
        service.Reload();

        Assert.NotSame(first, service.GetLuaEnv());
        Assert.Same(Host.GetLuaEnv(), service.GetLuaEnv());
        Assert.Equal("Hello", service.GetTranslationText("hello"));
    }

    [Fact]
    public void ARestartThatCouldNotCloseTheOldEnvironmentStillHandsTheNewOneToTheNextReload()
    {
        TwoLanguageGame();
        var service = Start();
        var first = service.GetLuaEnv()!;
        var holder = new GameObject("holder");
        // Binds a Lua table of the first environment to a live object. This keeps that environment
        // from being closed during the restart, as the IsDisposed check below confirms.
        ApplicationBehaviour.Bind(holder, (NLua.LuaTable)first.DoString("return { OnApplicationFocus = function() end }")[0]!);
        EngineLoop.Step();

        Host.Restart();
        service.Reload();

        Assert.False(first.IsDisposed);
        Assert.Same(Host.GetLuaEnv(), service.GetLuaEnv());
        Assert.Equal("Hello", service.GetTranslationText("hello"));
        // The holder still refers to a function of the old environment, so it is destroyed before
        // that environment is disposed by hand.
        EngineObject.DestroyImmediate(holder);
        first.Dispose();
    }

    [Fact]
    public void QuittingClearsTheTablesAndDestroysTheService()
    {
        TwoLanguageGame();
        var service = Start();

        Application.Quit();
        EngineLoop.Step();
        EngineLoop.Step();

        // The variable still holds a reference, so this passes through the engine object's own
        // equality, which treats a destroyed object as null. Assert.Null would look at the
        // reference and fail.
        Assert.True(service == null);
        Assert.Null(Localization.mInstance);
        Assert.Empty(LocalizationSource.Instances);
        Assert.Null(EngineObject.FindObjectOfType<Localization>());
    }

    [Fact]
    public void TheServiceIsFoundInTheSceneOrMadeOnItsOwnObjectThatSurvivesSceneLoads()
    {
        var placed = new GameObject("placed").AddComponent<Localization>();
        Assert.Same(placed, Service);

        // With the placed service destroyed, the next access finds none in the scene and makes one
        // on a new object named "Localization", a root of the persistent scene.
        EngineObject.DestroyImmediate(placed.GameObject);
        var made = Service;

        Assert.NotSame(placed, made);
        Assert.Equal("Localization", made.GameObject.Name);
        Assert.Same(made, Service);
        Assert.Contains(made.GameObject, SceneManager.PersistentScene.GetRootGameObjects());
    }

    /// <summary>
    /// Backslashes are doubled before the quotes are escaped. In the other order the backslash
    /// added for a quote would be doubled as well, and x' would become x\\' and end the Lua string
    /// early.
    /// </summary>
    private static string LuaString(string text) => "'" + text.Replace("\\", "\\\\").Replace("'", "\\'") + "'";
}
