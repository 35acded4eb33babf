using Host.Common;
using LuaBinding;

namespace Localization;

/// <summary>One language's texts, read from its Lua module (a table from text key to text) on first need.</summary>
public sealed class LanguageLua : LocalizationSource
{
    private const string KeyValuesGlobal = "KeyValues";

    // Entries given back on a reload, reused by the next read of any language.
    private static readonly Stack<Entry> entryPool = new();

    private List<Entry>? entries;
    // Set while Compile reads the module: the compile itself registers the texts, so the read asks for no rebuild.
    private bool compiling;

    public string Source { get; set; } = "";

    public string Language { get; set; } = "";

    public List<Entry> Entries => entries ??= [];

    public override void Compile(string primaryLanguage, string secondaryLanguage)
    {
        if (entries == null || entries.Count == 0)
        {
            compiling = true;
            try
            {
                LoadFromSource();
            }
            finally
            {
                compiling = false;
            }
        }
        if (entries == null)
            return;

        var service = Localization.Instance;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            var translation = service.RegisterTranslation(entry.Name);
            if (translation == null)
                continue;
            translation.Register(Language, entry.Text);
            if (Language == primaryLanguage)
            {
                translation.Data = entry.Text;
                translation.Primary = true;
            }
            else if (Language == secondaryLanguage && !translation.Primary)
            {
                translation.Data = entry.Text;
            }
        }
    }

    public override void Clear()
    {
        entries?.Clear();
        var service = Localization.Instance;
        if (Language == service.CurrentLanguage)
            service.UpdateTranslations(true);
    }

    /// <summary>Reads the module again; a module that is missing or fails is logged and the texts stay as they were.</summary>
    public void LoadFromSource()
    {
        var service = Localization.Instance;
        var env = service.GetLuaEnv();
        Logger.Log("从Lua加载配置" + Source);
        if (env == null)
        {
            Warn("no Lua environment");
            return;
        }

        NLua.LuaTable? keyValues;
        try
        {
            LuaModules.Require(env, (Source, KeyValuesGlobal));
            keyValues = env.GetTable(KeyValuesGlobal);
        }
        catch (LuaException e)
        {
            Warn(e.Message);
            return;
        }
        if (keyValues == null)
        {
            Warn("the module gives no table of texts");
            return;
        }

        using (keyValues)
        {
            var list = Entries;
            foreach (var entry in list)
                entryPool.Push(entry);
            list.Clear();
            LuaModules.ForEachPair(keyValues, (key, value) =>
            {
                // A value that is no text leaves the key to the default language.
                if (LuaModules.AsText(value) is not { } text)
                    return;
                var entry = entryPool.Count > 0 ? entryPool.Pop() : new Entry();
                entry.Name = LuaModules.AsText(key) ?? "";
                entry.Text = text;
                list.Add(entry);
            });
        }

        if (!compiling && Language == service.CurrentLanguage)
            service.UpdateTranslations(true);
    }

    private void Warn(string error) => Logger.LogWarning("未找到{0}.lua 文件,请检查配置 错误:{1}", Source, error);

    /// <summary>A key and its text as the module gave them.</summary>
    public sealed class Entry
    {
        public string Name { get; set; } = "";

        public string Text { get; set; } = "";
    }
}
