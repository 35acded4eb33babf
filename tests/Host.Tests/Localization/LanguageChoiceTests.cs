using System.Text.Json;
using Engine.IO;

namespace Host.Tests.Localization;

using global::Localization;

[Collection(EngineStateCollection.Name)]
public sealed class LanguageChoiceTests : LocalizationTestBase
{
    private static string? Saved =>
        Preferences.HasKey(Localization.CurrentLanguagePreference) ? Preferences.GetString(Localization.CurrentLanguagePreference) : null;

    // What the preference file holds, not only the store in memory.
    private static string? SavedInFile()
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(Paths.WritableDataPath, Preferences.FileName)));
        return file.RootElement.TryGetProperty(Localization.CurrentLanguagePreference, out var value)
            ? value.GetProperty("string").GetString()
            : null;
    }

    [Theory]
    [InlineData("en-US", "English", "Hello")]
    [InlineData("zh-TW", "Chinese_TW", "你好")]
    [InlineData("ja-JP", "Chinese_TW", "你好")]
    [InlineData("fr-FR", "Chinese_TW", "你好")]
    public void TheFirstStartTakesTheSystemLanguagesLanguageElseTheDefaultAndSavesIt(
        string system, string expected, string hello)
    {
        TwoLanguageGame();
        SystemLanguage(system);

        var service = Start();

        Assert.Equal(expected, service.CurrentLanguage);
        Assert.Equal(expected, Saved);
        Assert.Equal(hello, service.GetTranslationText("hello"));
        Assert.Equal(expected, SavedInFile());
    }

    [Fact]
    public void ASpecialLanguageIsNeverChosenFromTheSystemLanguageButCanBeSetAndIsSaved()
    {
        Config(TwoLanguages + ", English_Special = { 'English' }");
        Modules(TwoModules + ", English_Special = 'Languages.English_Special'");
        Texts("Languages.English", "hello = 'Hello'");
        Texts("Languages.Chinese_TW", "hello = '你好'");
        Texts("Languages.English_Special", "hello = 'Howdy'");

        var service = Start();
        Assert.Equal("English", service.CurrentLanguage);

        service.CurrentLanguage = "English_Special";

        Assert.Equal("English_Special", Saved);
        Assert.Equal("Howdy", service.GetTranslationText("hello"));
    }

    [Fact]
    public void ASavedLanguageTheConfigurationNoLongerListsStaysAndKeysShowTheDefaultLanguagesTexts()
    {
        TwoLanguageGame();
        Preferences.SetString(Localization.CurrentLanguagePreference, "Klingon");

        var service = Start();

        Assert.Equal("Klingon", service.CurrentLanguage);
        Assert.Equal("你好", service.GetTranslationText("hello"));
        Assert.False(service.GetTranslation("hello")!.Primary);
        // Only English translates it: the key has a translation but no text.
        var englishOnly = service.GetTranslation("english_only");
        Assert.NotNull(englishOnly);
        Assert.Null(englishOnly.Data);
        Assert.Equal("", service.GetTranslationText("english_only"));
    }

    [Fact]
    public void WithoutSavingTheChoiceIsNeitherReadNorWritten()
    {
        TwoLanguageGame();
        Preferences.SetString(Localization.CurrentLanguagePreference, "Chinese_TW");
        Service.SaveLanguage = false;

        var service = Start();
        Assert.Equal("English", service.CurrentLanguage);
        service.CurrentLanguage = "Chinese_TW";
        service.CurrentLanguage = "English";

        Assert.Equal("Chinese_TW", Saved);
    }

    [Fact]
    public void AChosenLanguageSurvivesLaterReloadsEvenWhenTheSystemLanguageChanges()
    {
        TwoLanguageGame();
        var service = Start();
        var events = 0;
        service.OnLocalizationChanged += () => events++;

        SystemLanguage("zh-TW");
        service.Reload();

        Assert.Equal(1, events);
        Assert.Equal("English", service.CurrentLanguage);
        Assert.Equal("Hello", service.GetTranslationText("hello"));
    }

    [Fact]
    public void SwitchingRebuildsOnceAndSettingThePresentLanguageDoesNothing()
    {
        TwoLanguageGame();
        var service = Start();
        var events = 0;
        service.OnLocalizationChanged += () => events++;

        service.CurrentLanguage = "English";
        Assert.Equal(0, events);

        service.SetCurrentLanguage("Chinese_TW");
        Assert.Equal(1, events);
        Assert.Equal("Chinese_TW", Saved);
        Assert.Equal("等級 7", service.GetTranslationText("level", 7));
    }

    [Fact]
    public void SavingLoadingAndClearingGoThroughThePreference()
    {
        TwoLanguageGame();
        var service = Start();

        service.ClearSave();
        Assert.Null(Saved);
        service.LoadNow();
        Assert.Equal("", service.CurrentLanguage);

        Preferences.SetString(Localization.CurrentLanguagePreference, "Chinese_TW");
        service.LoadNow();
        Assert.Equal("Chinese_TW", service.CurrentLanguage);
        service.SaveNow();
        Assert.Equal("Chinese_TW", SavedInFile());
        service.ClearSave();
        Assert.Null(SavedInFile());
    }

    public static TheoryData<string[][], string, string?> Aliases => new()
    {
        // languages in the order added: name, then cultures
        { [["English", "English"]], "English", "English" },
        { [["English", "English"]], "english", null },
        { [["Chinese", "ChineseSimplified"], ["Chinese_TW", "ChineseTraditional"]], "Chinese_TW", "Chinese_TW" },
        { [["Chinese", "ChineseSimplified", "ChineseTraditional"], ["Chinese_TW", "ChineseTraditional"]], "ChineseTraditional", "Chinese_TW" },
        { [["Chinese_TW", "ChineseTraditional"], ["Chinese", "ChineseSimplified", "ChineseTraditional"]], "ChineseTraditional", "Chinese" },
        { [["English", "English"], ["English_Special", "English"]], "English", "English" },
        { [["English_Special", "English"]], "English_Special", null },
        { [], "English", null },
    };

    [Theory]
    [MemberData(nameof(Aliases))]
    public void ASystemLanguageNameFindsTheLatestAddedLanguageThatListsIt(string[][] languages, string alias, string? expected)
    {
        var service = Service;
        foreach (var language in languages)
            service.AddLanguage(language[0], language[1..]);

        Assert.Equal(expected, service.FindLanguageName(alias));
    }

    [Fact]
    public void AddingALanguageAgainReplacesItsCulturesAndKeepsItsPlace()
    {
        var service = Service;
        var first = service.AddLanguage("English", ["English"]);
        service.AddLanguage("Chinese_TW", ["ChineseTraditional"]);

        var again = service.AddLanguage("English", ["English", "Unknown"]);

        Assert.Same(first, again);
        Assert.Equal(["English", "Chinese_TW"], service.Languages.Select(l => l.Name));
        Assert.Equal(["English", "Unknown"], first.Cultures);
        Assert.True(service.TryGetLanguage("Chinese_TW", out var found));
        Assert.Equal("Chinese_TW", found.Name);
        Assert.False(service.LanguageExists("chinese_tw"));
    }
}
