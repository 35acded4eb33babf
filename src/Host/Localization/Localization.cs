using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Hotfix;
using Engine.IO;
using Engine.Platform;
using Host.Common;
using Host.Scripting;
using LuaBinding;
using NLua;

namespace Localization;

/// <summary>
/// The translation tables of the game's texts, built from the Lua language modules, and the choice of the current
/// language, remembered in the preference store. Rebuilt on every language change and every reload; holders of a
/// <see cref="Translation"/> keep a valid object across rebuilds. Main thread only.
/// </summary>
/// <remarks>Every method and accessor here has a hot-fix slot: helpers belong in other types.</remarks>
[Hotfix]
public class Localization : Behaviour
{
    public const string CurrentLanguagePreference = "Localization.CurrentLanguage";

    private const string ObjectName = "Localization";
    private const string ConfigModule = "Framework.Localization.Localization_Config";
    private const string LanguagesModule = "Languages.Languages";
    private const string ConfigGlobal = "Localization_Config";
    private const string LanguagesGlobal = "Languages_Config";
    private const string SpecialSuffix = "_Special";
    private const string MissingConfigWarning = "未找到到Framework/Localization/Localization_Config.lua 或 Game/Languages/Languages.lua文件";
    // Rebuilds asked for from inside a rebuild (a change handler switching the language) run as further passes of
    // the outer one; past this many the request is left pending instead of looping on.
    private const int MaxRebuildPasses = 8;

    private LuaEnv? luaEnv;
    // Absent when never set or when its object was destroyed: the engine's null test covers both. Read directly
    // (never through Instance) where the service must not be created.
    internal static Localization? mInstance;
    // Every configured language, with or without texts: what a language picker offers.
    public readonly List<PresetLanguage> presetLanguages = [];
    public readonly Dictionary<string, LocalizationSource> CurrentSources = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Language> CurrentLanguages = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Translation> CurrentTranslations = new(StringComparer.Ordinal);
    private string defaultLanguage = "Chinese_TW";
    public bool SaveLanguage = true;
    private List<Language>? languages;
    private string currentLanguage = "";
    private bool pendingUpdates;
    private readonly Dictionary<string, Translation> tempTranslations = new(StringComparer.Ordinal);
    private bool rebuilding;
    private bool rebuildAgain;

    /// <summary>Raised after every rebuild of the tables, inside the rebuild.</summary>
    public event Action? OnLocalizationChanged;

    /// <summary>The current service; else an active one in the loaded scenes; else a new one on its own object.</summary>
    public static Localization Instance
    {
        get
        {
            if (mInstance == null)
                mInstance = FindObjectOfType<Localization>();
            if (mInstance == null)
                mInstance = new GameObject(ObjectName).AddComponent<Localization>();
            return mInstance;
        }
    }

    /// <summary>The language whose texts stand in for keys the current language does not translate.</summary>
    public string DefaultLanguage
    {
        get => defaultLanguage;
        set => defaultLanguage = value;
    }

    public bool CurrentSaveLanguage => SaveLanguage;

    /// <summary>The languages in the order they were added.</summary>
    public List<Language> Languages => languages ??= [];

    public string CurrentLanguage
    {
        get => currentLanguage;
        set => SetCurrentLanguage(value);
    }

    /// <summary>Rebuilds everything from the Lua modules; script errors are logged and never escape.</summary>
    public void Reload()
    {
        ClearAll();
        var env = GetLuaEnv();
        if (env == null)
        {
            Logger.LogWarning(MissingConfigWarning);
            return;
        }
        try
        {
            LuaModules.Require(env, (ConfigModule, ConfigGlobal), (LanguagesModule, LanguagesGlobal));
        }
        catch (LuaException)
        {
            Logger.LogWarning(MissingConfigWarning);
            return;
        }

        using var config = env.GetTable(ConfigGlobal);
        using var modules = env.GetTable(LanguagesGlobal);
        if (config == null || modules == null)
            return;

        try
        {
            LuaModules.ForEachPair(config, (key, value) =>
            {
                if (key is not string name)
                    return;
                var cultures = new List<string>();
                if (value is LuaTable cultureTable)
                {
                    LuaModules.ForEachPair(cultureTable, (_, culture) =>
                    {
                        if (culture is string text)
                            cultures.Add(text);
                    });
                }
                var names = cultures.ToArray();
                AddPresetLanguage(name, names);
                var module = env.Index(modules, name) as string;
                if (string.IsNullOrEmpty(module))
                    return;
                var source = new LanguageLua { Source = module, Language = name };
                source.Register();
                CurrentSources[name] = source;
                AddLanguage(name, names);
            });
        }
        catch (LuaException e)
        {
            Logger.LogWarning("{0} cannot be read: {1}", LanguagesGlobal, e.Message);
            return;
        }

        // A source that rebuilds when cleared would rebuild here before the language is chosen; the rebuild below
        // covers it.
        var outer = rebuilding;
        rebuilding = true;
        try
        {
            foreach (var source in LocalizationSource.Instances.ToArray())
                source.Clear();
        }
        finally
        {
            rebuilding = outer;
        }
        UpdateCurrentLanguage();
        UpdateTranslations(true);
    }

    /// <summary>The Lua environment the modules run in, taken from the Lua host on first need.</summary>
    public LuaEnv? GetLuaEnv()
    {
        // The host replaces its environment on a restart after a hot update, and the old one may stay open when the
        // host could not close it: the host's current one is the one the modules run in.
        if (luaEnv == null || luaEnv.IsDisposed || luaEnv != LuaManager.Instance.GetLuaEnv())
            InitEnv();
        return luaEnv;
    }

    public void InitEnv() => luaEnv = LuaManager.Instance.GetLuaEnv();

    /// <summary>Rebuilds the translation tables when forced or when a rebuild is pending.</summary>
    public void UpdateTranslations(bool forceUpdate)
    {
        if (!forceUpdate && !pendingUpdates)
            return;
        if (rebuilding)
        {
            rebuildAgain = true;
            return;
        }

        rebuilding = true;
        try
        {
            for (var pass = 1; ; pass++)
            {
                rebuildAgain = false;
                pendingUpdates = false;
                tempTranslations.Clear();
                foreach (var (key, translation) in CurrentTranslations)
                {
                    translation.Clear();
                    tempTranslations[key] = translation;
                }
                CurrentLanguages.Clear();
                CurrentTranslations.Clear();
                RegisterAndBuild();

                if (OnLocalizationChanged is { } changed)
                {
                    // One failing handler must not keep the others from refreshing.
                    foreach (var handler in changed.GetInvocationList())
                    {
                        try
                        {
                            ((Action)handler)();
                        }
                        catch (Exception e)
                        {
                            Debug.LogException(e);
                        }
                    }
                }

                if (!rebuildAgain)
                    break;
                if (pass == MaxRebuildPasses)
                {
                    Logger.LogWarning("localization rebuilt {0} times in a row; the next update rebuilds again", pass);
                    pendingUpdates = true;
                    break;
                }
            }
        }
        finally
        {
            rebuilding = false;
        }
    }

    public void DelayUpdateTranslations() => pendingUpdates = true;

    /// <summary>Switches, saves and rebuilds; the name need not be a listed language.</summary>
    public void SetCurrentLanguage(string newLanguage)
    {
        newLanguage ??= "";
        if (currentLanguage == newLanguage)
            return;
        currentLanguage = newLanguage;
        if (CurrentSaveLanguage)
            SaveNow();
        UpdateTranslations(true);
    }

    public void SaveNow()
    {
        Preferences.SetString(CurrentLanguagePreference, currentLanguage);
        Preferences.Save();
    }

    public void LoadNow() => currentLanguage = Preferences.GetString(CurrentLanguagePreference, "");

    public void ClearSave()
    {
        Preferences.DeleteKey(CurrentLanguagePreference);
        Preferences.Save();
    }

    /// <summary>The key's translation, or null for an empty key or one nothing translates.</summary>
    public Translation? GetTranslation(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        return CurrentTranslations.GetValueOrDefault(name);
    }

    /// <summary>The key's formatted text; the key itself when it has no translation, "" when it has no text.</summary>
    public string GetTranslationText(string name, params object?[]? args)
    {
        var translation = GetTranslation(name);
        if (translation == null)
            return name ?? "";
        if (translation.Data is string text)
        {
            var formatted = Translation.FormatText(text, args);
            if (!string.IsNullOrEmpty(formatted))
                return formatted;
        }
        return "";
    }

    public T GetTranslationObject<T>(string name, T fallback) =>
        GetTranslation(name) is { Data: T data } ? data : fallback;

    /// <summary>The key's translation in the tables being built, reusing the object the key had before the rebuild.</summary>
    public Translation? RegisterTranslation(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (CurrentTranslations.TryGetValue(name, out var translation))
            return translation;
        if (!tempTranslations.Remove(name, out translation))
            translation = new Translation(name);
        CurrentTranslations[name] = translation;
        return translation;
    }

    public Language AddLanguage(string languageName, string[] cultures)
    {
        if (!TryGetLanguage(languageName, out var language))
        {
            language = new Language(languageName);
            Languages.Add(language);
        }
        language.Cultures.Clear();
        if (cultures != null)
            language.Cultures.AddRange(cultures);
        return language;
    }

    public bool TryGetLanguage(string languageName, [MaybeNullWhen(false)] out Language language)
    {
        if (languages != null)
        {
            for (var i = languages.Count - 1; i >= 0; i--)
            {
                if (languages[i].Name == languageName)
                {
                    language = languages[i];
                    return true;
                }
            }
        }
        language = null;
        return false;
    }

    public bool LanguageExists(string languageName) => TryGetLanguage(languageName, out _);

    /// <summary>
    /// The language a system-language name selects: the latest added whose name or one of whose cultures is the
    /// alias. "_Special" languages are never chosen this way.
    /// </summary>
    public string? FindLanguageName(string alias)
    {
        if (languages == null)
            return null;
        for (var i = languages.Count - 1; i >= 0; i--)
        {
            var language = languages[i];
            if (language.Name.EndsWith(SpecialSuffix, StringComparison.Ordinal))
                continue;
            if (language.Name == alias)
                return language.Name;
            var cultures = language.Cultures;
            for (var j = cultures.Count - 1; j >= 0; j--)
            {
                if (cultures[j] == alias)
                    return language.Name;
            }
        }
        return null;
    }

    public void AddPresetLanguage(string name, string[] cultures) =>
        presetLanguages.Add(new PresetLanguage { Name = name, Cultures = cultures ?? [] });

    public void ClearAll()
    {
        tempTranslations.Clear();
        CurrentLanguages.Clear();
        CurrentTranslations.Clear();
        presetLanguages.Clear();
        languages?.Clear();
        CurrentSources.Clear();
        LocalizationSource.ClearInstances();
    }

    /// <summary>Chooses the language once: the saved one, else the system language's, else the default; then saves it.</summary>
    public void UpdateCurrentLanguage()
    {
        if (string.IsNullOrEmpty(currentLanguage) && SaveLanguage)
            LoadNow();
        if (string.IsNullOrEmpty(currentLanguage))
            currentLanguage = FindLanguageName(Application.SystemLanguage.ToString()) ?? "";
        if (string.IsNullOrEmpty(currentLanguage))
            currentLanguage = DefaultLanguage;
        if (SaveLanguage)
            SaveNow();
    }

    public void RegisterAndBuild()
    {
        if (languages != null)
        {
            foreach (var language in languages)
            {
                if (!string.IsNullOrEmpty(language.Name))
                    CurrentLanguages.TryAdd(language.Name, language);
            }
        }
        // A snapshot: a language module may register or clear sources while it is read.
        foreach (var source in LocalizationSource.Instances.ToArray())
            source.Compile(currentLanguage, DefaultLanguage);
    }

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        if (mInstance == null)
            mInstance = this;
    }

    // The enable, disable and per-frame callbacks do nothing of their own: they are there for hot fixes to fill.
    protected override void OnEnable()
    {
    }

    protected override void OnDisable()
    {
    }

    protected override void Update()
    {
    }

    protected override void OnApplicationQuit()
    {
        ClearAll();
        Destroy(GameObject);
        if (mInstance == this)
            mInstance = null;
    }

    /// <summary>A language of the configuration, whether or not it has a text module.</summary>
    public sealed class PresetLanguage
    {
        public string Name { get; set; } = "";

        public string[] Cultures { get; set; } = [];
    }
}
