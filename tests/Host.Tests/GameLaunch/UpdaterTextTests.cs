/*
 * Pins how AssetBundleUpdaterLanUtils picks a language and looks up its texts. The table is
 * already filled when Instance is first used, and a later change of the saved preference takes
 * effect through ReloadLangaugeFromFile, so a test sets the preference and the UI culture before
 * touching Instance, or reloads afterwards.
 */
using System.Globalization;
using Engine.IO;
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

public sealed class UpdaterTextTests : LaunchTestBase
{
    /// <summary>
    /// The culture set by a test could outlive it, so the value found is kept here and put back in
    /// OnDispose.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentUICulture;

    protected override void OnDispose()
    {
        CultureInfo.CurrentUICulture = culture;
        base.OnDispose();
    }

    /// <summary>
    /// A saved name counts if it is a known language in the same letter case: "Japanese" and
    /// "chinese" both end in English. With nothing saved, the cultures tried here, zh-CN and zh-TW
    /// included, give English too.
    /// </summary>
    [Theory]
    [InlineData("Chinese_TW", "en-US", 4, "確定")]
    [InlineData("Chinese", "en-US", 3, "需要下载 新的游戏版本！")]
    [InlineData("English", "zh-CN", 10, "Download complete，please confirm installation?")]
    [InlineData("", "en-GB", 1, "Checking resource update...!")]
    [InlineData("", "zh-CN", 4, "Confirm")]
    [InlineData("", "zh-TW", 4, "Confirm")]
    [InlineData("", "ja-JP", 4, "Confirm")]
    [InlineData("Japanese", "zh-CN", 8, "Retry")]
    [InlineData("chinese", "en-US", 4, "Confirm")]
    public void TheSavedLanguageThenTheSystemLanguageThenEnglishIsUsed(string saved, string system, int id, string expected)
    {
        if (saved.Length > 0)
            Preferences.SetString("Localization.CurrentLanguage", saved);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(system);

        Assert.Equal(expected, AssetBundleUpdaterLanUtils.Instance.GetStringFromID(id));
    }

    [Fact]
    public void EveryLanguageHoldsIds1To21ExactlyAsStored()
    {
        var texts = AssetBundleUpdaterLanUtils.Instance;
        Assert.Equal(["Chinese", "English", "Chinese_TW"], AssetBundleUpdaterLanUtils.LanToJson.Keys);
        Assert.StartsWith("[{\"ID\":\"1\",\"Language\":\"Checking resource update...!\"},{\"ID\":\"2\"", AssetBundleUpdaterLanUtils.LanToJson["English"]);
        // '~' is the last printable ASCII character, so the Chinese texts must be stored as
        // escapes.
        Assert.DoesNotContain(AssetBundleUpdaterLanUtils.LanToJson.Values, json => json.Any(c => c > '~'));

        foreach (var language in new[] { "English", "Chinese", "Chinese_TW" })
        {
            Preferences.SetString("Localization.CurrentLanguage", language);
            texts.ReloadLangaugeFromFile();
            Assert.All(Enumerable.Range(1, 21), id => Assert.DoesNotContain("Err: ", texts.GetStringFromID(id)));
        }
        // The loop ends on Chinese_TW, so these two read that table.
        Assert.Equal("有檔案效驗失敗，請重新下載", texts.GetStringFromID(19));
        Assert.Equal("版本:", texts.GetStringFromID(21));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(22)]
    [InlineData(-5)]
    public void AnUnknownIdAnswersErrAndTheId(int id) =>
        Assert.Equal("Err: " + id.ToString(CultureInfo.InvariantCulture), AssetBundleUpdaterLanUtils.Instance.GetStringFromID(id));

    [Fact]
    public void LoadingOntoAFilledTableFailsAtItsFirstIdAndAReloadSwitchesTheLanguage()
    {
        Preferences.SetString("Localization.CurrentLanguage", "English");
        var texts = AssetBundleUpdaterLanUtils.Instance;

        // Loading adds to the table without emptying it, so the first id is a duplicate and throws
        // before anything changes; an unknown language fails at the lookup of its JSON instead.
        // The reload below succeeds because it empties the table first.
        Assert.Throws<ArgumentException>(() => texts.LoadLangaugeFromFile("Chinese"));
        Assert.Equal("Confirm", texts.GetStringFromID(4));
        Assert.Throws<KeyNotFoundException>(() => texts.LoadLangaugeFromFile("Klingon"));

        Preferences.SetString("Localization.CurrentLanguage", "Chinese");
        texts.ReloadLangaugeFromFile();
        Assert.Equal("确定", texts.GetStringFromID(4));
    }

    [Fact]
    public void TheSizePromptIsAFormatForTheCaller()
    {
        Preferences.SetString("Localization.CurrentLanguage", "English");

        // GetStringFromID leaves the placeholder in the text; filling in the size is up to the
        // caller.
        Assert.Equal("This update will cost 5.2M!", string.Format(CultureInfo.InvariantCulture, AssetBundleUpdaterLanUtils.Instance.GetStringFromID(15), "5.2M"));
    }

    [Fact]
    public void TheTableLivesUnderBoot()
    {
        var texts = AssetBundleUpdaterLanUtils.Instance;

        Assert.Equal("AssetBundleUpdaterLanUtils", texts.GameObject.Name);
        Assert.Equal("Boot", texts.Transform.Parent!.GameObject.Name);
    }
}
