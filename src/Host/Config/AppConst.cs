using System.Globalization;
using System.Reflection;
using System.Text.Json;
using GameChannel;
using Host.Common;

namespace Host.Config;

/// <summary>
/// The launcher's configuration: script protection, keys and the channel simulated in development, read from a
/// JSON document in the package data folder; plus the static copies the rest of the host reads.
/// The keys are settings of each build and never appear in source or in the log.
/// </summary>
public sealed class AppConst
{
    /// <summary>The configuration document's file name, in the package data folder.</summary>
    public const string ConfigFileName = "AppConst.json";

    public static string AppConstAssetPath = "Assets/AssetsPackage/Config";
    public static string AppConstAssetFileName = string.Format(CultureInfo.InvariantCulture, "{0}/{1}.asset", AppConstAssetPath, "AppConst");

    /// <summary>Key for XXTEA script decryption.</summary>
    public string xxtea_key = BuildSetting("ScriptKey");

    /// <summary>Base64 public-key blob for the signed-script check.</summary>
    public string public_key = BuildSetting("ScriptPublicKey");

    public EncryptMode encryptMode = EncryptMode.XXTEA;

    public bool useLuaByteCode = true;

    /// <summary>16 characters (128 bits); empty means bundles are not encrypted.</summary>
    public string AssetBundleEncryptKey = "";

    /// <summary>The channel simulated in development; not read at run time.</summary>
    public ChannelType channelType = ChannelType.DEV;

    public static string xxteakey = BuildSetting("ScriptKey");
    public static EncryptMode LuaEncrypt = EncryptMode.XXTEA;
    public static bool LuaByteCode = true;
    public static string publickey = BuildSetting("ScriptPublicKey");
    public static string ABEncryptKey = "";

    /// <summary>
    /// Reads a configuration document. Members it leaves out keep their defaults. A missing file gives null without
    /// a log line (the launcher reports it); an unreadable one gives null with an error.
    /// </summary>
    public static AppConst? Load(string path)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            Logger.LogError("configuration {0} unreadable: {1}", path, e.Message);
            return null;
        }
    }

    /// <summary>Reads a configuration document's text; a malformed one raises a <see cref="FormatException"/>, <see cref="JsonException"/> or <see cref="InvalidOperationException"/> (a member of the wrong kind).</summary>
    public static AppConst Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the configuration is not a JSON object");
        var config = new AppConst();
        foreach (var member in root.EnumerateObject())
        {
            var value = member.Value;
            switch (member.Name)
            {
                case nameof(xxtea_key):
                    config.xxtea_key = value.GetString() ?? "";
                    break;
                case nameof(public_key):
                    config.public_key = value.GetString() ?? "";
                    break;
                case nameof(encryptMode):
                    config.encryptMode = EnumValue<EncryptMode>(member);
                    break;
                case nameof(useLuaByteCode):
                    config.useLuaByteCode = value.GetBoolean();
                    break;
                case nameof(AssetBundleEncryptKey):
                    config.AssetBundleEncryptKey = value.GetString() ?? "";
                    break;
                case nameof(channelType):
                    config.channelType = EnumValue<ChannelType>(member);
                    break;
                default:
                    throw new FormatException($"unknown configuration member \"{member.Name}\"");
            }
        }
        return config;
    }

    // An enum member is written by name ("XXTEA") or by number (1); either way it must name a defined value.
    private static T EnumValue<T>(JsonProperty member) where T : struct, Enum
    {
        var value = member.Value;
        T result;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
            result = (T)Enum.ToObject(typeof(T), number);
        else if (value.ValueKind != JsonValueKind.String || !Enum.TryParse(value.GetString(), false, out result))
            throw new FormatException($"\"{member.Name}\" is not a {typeof(T).Name}");
        if (!Enum.IsDefined(result))
            throw new FormatException($"\"{member.Name}\" is not a {typeof(T).Name}");
        return result;
    }

    // Build settings (MSBuild properties HostScriptKey and HostScriptPublicKey), empty when a build sets none.
    private static string BuildSetting(string name) =>
        typeof(AppConst).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == name)?.Value ?? "";
}
