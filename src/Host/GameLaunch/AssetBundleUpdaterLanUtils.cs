using System.Globalization;
using Engine.Json;
using Engine.Platform;
using Host.Common;

namespace Host.GameLaunch;

/// <summary>
/// The updater's own texts in three languages, keyed by number: it talks to the player before localization has
/// loaded. The language is the one localization saved last, else the system language, else English.
/// </summary>
public class AssetBundleUpdaterLanUtils : MonoSingleton<AssetBundleUpdaterLanUtils>
{
    private const string FallbackLanguage = "English";

    // id, English, Chinese, Chinese_TW
    private static readonly string[][] Texts =
    [
        ["1", "Checking resource update...!", "正在检测资源更新...！", "正在檢測資源更新...！"],
        ["2", "Game Download", "游戏下载", "遊戲下載"],
        ["3", "Game updated, need to download new verison!", "需要下载 新的游戏版本！", "需要下載新的遊戲版本！"],
        ["4", "Confirm", "确定", "確定"],
        ["5", "Preparing resources...", "正在准备资源...", "正在準備資源..."],
        ["6", "Network error", "网络错误", "網路錯誤"],
        ["7", "Check update failed, please make sure network is connected!", "检测更新失败，请确认网络已经连接！", "檢測更新失敗，請確認網路已經連接！"],
        ["8", "Retry", "重试", "重試"],
        ["9", "Download complete", "下载完毕", "下載完畢"],
        ["10", "Download complete，please confirm installation?", "游戏下载完毕，确认安装？", "遊戲下載完畢，確認安裝？"],
        ["11", "Install", "安装", "安裝"],
        ["12", "Download failed", "下载失败", "下載失敗"],
        ["13", "Game download failed!", "游戏下载失败！", "遊戲下載失敗！"],
        ["14", "Update notification", "更新提示", "更新提示"],
        ["15", "This update will cost {0}!", "本次更新需要消耗{0}流量！", "本次更新需要消耗{0}流量！"],
        ["16", "Updating resources...", "正在更新资源...", "正在更新資源..."],
        ["17", "Game update failed, please make sure network is connected!", "游戏更新失败，请确认网络已经连接！", "遊戲更新失敗，請確認網路已經連接！"],
        ["18", "Verification failed", "效验失败", "效驗失敗"],
        ["19", "File verification failed, please redownload files", "有文件效验失败,请重新下载", "有檔案效驗失敗，請重新下載"],
        ["20", "Build:", "构建:", "構建:"],
        ["21", "Ver:", "版本:", "版本:"],
    ];

    /// <summary>Each language's texts as the JSON array of its entries, in id order.</summary>
    public static readonly Dictionary<string, string> LanToJson = new(StringComparer.Ordinal)
    {
        ["Chinese"] = LanguageJson(2),
        ["English"] = LanguageJson(1),
        ["Chinese_TW"] = LanguageJson(3),
    };

    private readonly Dictionary<int, string> m_LanTable = [];

    /// <summary>Empties the table and loads the current language; anything that fails falls back to English.</summary>
    public void ReloadLangaugeFromFile()
    {
        m_LanTable.Clear();
        try
        {
            var languageName = GameUtility.GetString(Localization.Localization.CurrentLanguagePreference, "");
            if (string.IsNullOrEmpty(languageName))
                languageName = Application.SystemLanguage.ToString();
            LoadLangaugeFromFile(languageName);
        }
        catch (Exception)
        {
            try
            {
                LoadLangaugeFromFile(FallbackLanguage);
            }
            catch (Exception)
            {
                // The built-in English texts always load; nothing is left to fall back on.
            }
        }
    }

    /// <summary>Adds one language's texts to the table; an unknown name or an id already present is an error.</summary>
    public void LoadLangaugeFromFile(string languageName)
    {
        if (!LanToJson.TryGetValue(languageName, out var text) || text == null)
            throw new KeyNotFoundException($"the updater has no texts for the language {languageName}");
        var entries = LanguageClass.FromJson("{\"array\":" + text + "}").array ?? [];
        foreach (var entry in entries)
            m_LanTable.Add(int.Parse(entry.ID!, NumberStyles.Integer, CultureInfo.InvariantCulture), entry.Language ?? "");
    }

    /// <summary>The text of the id, or "Err: " and the id.</summary>
    public string GetStringFromID(int id) =>
        m_LanTable.TryGetValue(id, out var text) ? text : "Err: " + id.ToString(CultureInfo.InvariantCulture);

    protected override void Init() => ReloadLangaugeFromFile();

    private static string LanguageJson(int column) => JsonWriter.Write(Texts.Select(row => new OrderedDictionary<string, object?>
    {
        ["ID"] = row[0],
        ["Language"] = row[column],
    }));
}
