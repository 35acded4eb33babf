using System.Globalization;
using Host.Tests.Scripting;

namespace Host.Tests.Localization;

using global::Localization;

/// <summary>
/// Localization over real Lua modules in real bundles: each test writes the language configuration, the language
/// list and the text modules, builds and loads the Lua bundles, and the service takes the Lua host's environment.
/// The preference store lives in the test's temporary folder; the system language is English unless a test says
/// otherwise.
/// </summary>
public abstract class LocalizationTestBase : LuaHostTestBase
{
    protected const string TwoLanguages = "English = { 'English' }, Chinese_TW = { 'ChineseTraditional' }";
    protected const string TwoModules = "English = 'Languages.English', Chinese_TW = 'Languages.Chinese_TW'";

    private readonly CultureInfo culture = CultureInfo.CurrentUICulture;

    protected LocalizationTestBase()
    {
        LocalizationSource.ClearInstances();
        SystemLanguage("en-US");
    }

    protected static Localization Service => Localization.Instance;

    protected static void SystemLanguage(string cultureName) =>
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(cultureName);

    /// <summary>The language configuration: language name to its list of culture names, as Lua table fields.</summary>
    protected void Config(string fields) =>
        Script("Lua-Framework", "Framework/Localization/Localization_Config.lua", "return { " + fields + " }");

    /// <summary>The language list: language name to the module of its texts, as Lua table fields.</summary>
    protected void Modules(string fields) => Script("Game", "Languages/Languages.lua", "return { " + fields + " }");

    /// <summary>A text module: key to text, as Lua table fields.</summary>
    protected void Texts(string module, string fields) =>
        Script("Game", module.Replace('.', '/') + ".lua", "return { " + fields + " }");

    /// <summary>English and Chinese_TW, each with texts; a few keys only one of them translates.</summary>
    protected void TwoLanguageGame()
    {
        Config(TwoLanguages);
        Modules(TwoModules);
        Texts("Languages.English", "hello = 'Hello', level = 'Level {0}', empty = '', english_only = 'Only English'");
        Texts("Languages.Chinese_TW", "hello = '你好', level = '等級 {0}', tw_only = '只有繁體'");
    }

    /// <summary>Builds and loads the Lua bundles with the scripts given so far.</summary>
    protected void LoadScripts()
    {
        BuildBundles();
        LoadBundles();
    }

    /// <summary>Loads the scripts and reloads the service from them, as the game's start does.</summary>
    protected Localization Start()
    {
        LoadScripts();
        Service.Reload();
        return Service;
    }

    protected override void OnDispose()
    {
        LocalizationSource.ClearInstances();
        CultureInfo.CurrentUICulture = culture;
        base.OnDispose();
    }
}
