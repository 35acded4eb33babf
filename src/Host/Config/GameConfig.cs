/*
 * Keeps switches as public fields with defaults on a shared instance; the class itself acts on
 * none of them.
 */
using Host.Common;
using Host.Framework.UI;

namespace Host.Config;

/// <summary>Game switches set on a scene object, read only by the scripts.</summary>
public class GameConfig : MonoSingleton<GameConfig>
{
    public enum LOGLEVEL
    {
        Log = 1,
        Warn = 2,
        Error = 3,
    }

    [LabelOverride("开启GM工具")] public bool IsOpenGMUtil;
    [LabelOverride("测试版本提示")] public bool IsOpenTestTips;
    [LabelOverride("开启片头动画")] public bool IsCartoon = true;
    [LabelOverride("开启新手引导")] public bool IsGuide = true;
    [LabelOverride("地图全亮")] public bool IsAllMap;
    [LabelOverride("日志等级")] public LOGLEVEL LogLevel = LOGLEVEL.Log;

    /// <summary>
    /// Returns the enum's explicit number, 1 for the default Log up to 3 for Error, so renumbering
    /// LOGLEVEL changes what callers receive.
    /// </summary>
    public int GetLogLevel() => (int)LogLevel;
}
