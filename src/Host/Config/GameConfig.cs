using Host.Common;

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

    /// <summary>Enable the GM tool.</summary>
    public bool IsOpenGMUtil;

    /// <summary>Test-build hints.</summary>
    public bool IsOpenTestTips;

    /// <summary>Play the opening animation.</summary>
    public bool IsCartoon = true;

    /// <summary>Run the beginners' guide.</summary>
    public bool IsGuide = true;

    /// <summary>Whole map revealed.</summary>
    public bool IsAllMap;

    public LOGLEVEL LogLevel = LOGLEVEL.Log;

    public int GetLogLevel() => (int)LogLevel;
}
