using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Core;

namespace Engine.Platform;

/// <summary>The running application: identity, language, focus and pause, and quitting.</summary>
public static class Application
{
    private const string DefaultIdentifier = "GameHost";
    private const string DefaultVersion = "1.0.0";

    private static string? deviceIdOverride;
    private static ComputedDeviceId? computedDeviceId;
    private static bool quitRequested;
    private static bool hasFocus = true;
    private static bool paused;

    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>The application's identifier (the bundle id on a phone).</summary>
    public static string Identifier { get; set; } = DefaultIdentifier;

    public static string Version { get; set; } = DefaultVersion;

    /// <summary>Frames per second the player loop aims at; 0 or less runs unpaced.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static SystemLanguage SystemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>True from the call of <see cref="Quit"/> on.</summary>
    public static bool IsQuitting => quitRequested;

    /// <summary>True once the quit callbacks have run; the player loop then ends.</summary>
    public static bool HasQuit { get; private set; }

    public static bool IsFocused => hasFocus;

    public static bool IsPaused => paused;

    /// <summary>
    /// A stable id for this machine and application: a hash of the machine id and <see cref="Identifier"/>, so the
    /// machine id itself is never exposed and two applications on one machine differ. It follows the identifier.
    /// </summary>
    /// <remarks>Settable to what a phone would report (tests set "n/a" or ""); null goes back to the machine's hash.</remarks>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            if (deviceIdOverride != null)
                return deviceIdOverride;
            string identifier = Identifier;
            var computed = computedDeviceId;
            if (computed == null || computed.Identifier != identifier)
                computedDeviceId = computed = new ComputedDeviceId(identifier, ComputeDeviceId(ReadMachineId(), identifier));
            return computed.Id;
        }
        set => deviceIdOverride = value;
    }

    /// <summary>Asks the loop to end after this frame; behaviours get OnApplicationQuit first.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>The backend reports that the window gained or lost focus; behaviours hear of changes only.</summary>
    public static void SetFocus(bool focused)
    {
        if (hasFocus == focused)
            return;
        hasFocus = focused;
        Broadcast.ApplicationFocus(focused);
    }

    /// <summary>The backend reports that the application was paused (minimised) or resumed.</summary>
    public static void SetPaused(bool isPaused)
    {
        if (paused == isPaused)
            return;
        paused = isPaused;
        Broadcast.ApplicationPause(isPaused);
    }

    internal static SystemLanguage LanguageOf(CultureInfo culture)
    {
        for (var c = culture; !c.Equals(CultureInfo.InvariantCulture); c = c.Parent)
        {
            switch (c.Name)
            {
                case "zh-Hant" or "zh-TW" or "zh-HK" or "zh-MO":
                    return SystemLanguage.ChineseTraditional;
                case "zh-Hans" or "zh-CN" or "zh-SG":
                    return SystemLanguage.ChineseSimplified;
            }
        }
        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English,
            "zh" => SystemLanguage.ChineseSimplified,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "pt" => SystemLanguage.Portuguese,
            "it" => SystemLanguage.Italian,
            "ru" => SystemLanguage.Russian,
            "th" => SystemLanguage.Thai,
            "vi" => SystemLanguage.Vietnamese,
            "id" => SystemLanguage.Indonesian,
            "ar" => SystemLanguage.Arabic,
            "tr" => SystemLanguage.Turkish,
            _ => SystemLanguage.Unknown,
        };
    }

    internal static string ComputeDeviceId(string machineId, string identifier)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(machineId + "\n" + identifier));
        return Convert.ToHexStringLower(hash, 0, 20);
    }

    /// <summary>Runs the quit callbacks once, at the end of the frame in which quitting was asked for.</summary>
    internal static void CompleteQuitIfRequested()
    {
        if (!quitRequested || HasQuit)
            return;
        HasQuit = true;
        Broadcast.ApplicationQuit();
        Analytics.AnalyticsClient.AppEnded();
        Engine.IO.Preferences.Save();
    }

    internal static void Reset()
    {
        Identifier = DefaultIdentifier;
        Version = DefaultVersion;
        TargetFrameRate = 60;
        deviceIdOverride = null;
        computedDeviceId = null;
        quitRequested = false;
        HasQuit = false;
        hasFocus = true;
        paused = false;
    }

    private static string ReadMachineId()
    {
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length > 0)
                    return text;
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return Environment.MachineName + "/" + Environment.UserName;
    }

    private sealed record ComputedDeviceId(string Identifier, string Id);
}
