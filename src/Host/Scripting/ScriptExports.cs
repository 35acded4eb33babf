using LuaBinding;

namespace Host.Scripting;

/// <summary>
/// The host and engine types scripts find under <c>CS</c> by their short names and full names. Any other public type stays
/// reachable through the binding's reflection (<c>luanet.import_type</c>).
/// </summary>
public static class ScriptExports
{
    public static readonly IReadOnlyList<string> HostTypes =
    [
        "AppConst", "GameConfig", "Logger", "LoggerHelper", "GameUtility", "StreamBuffer", "StreamBufferPool",
        "AssetBundleManager", "AssetAsyncLoader", "AssetBundleAsyncLoader", "BaseAssetAsyncLoader", "ResourceWebRequester",
        "AssetBundleUtility", "AssetsPathMapping", "Manifest",
        "LuaManager", "ApplicationBehaviour", "Collision2DBehaviour", "CollisionBehaviour", "MouseBehaviour",
        "Trigger2DBehaviour", "TriggerBehaviour", "LuaObject", "LuaInject", "Injection", "TouchEventCallLua",
        "ButtonEventInterceptor", "LuaMessenger", "MessageName", "LuaHelper", "PhysicsRaycastX", "LuaGOPrint",
        "EngineObjectExtention", "CoroutineRunner",
        "BaseChannel", "ZentrikSDK", "NotificationConsole",
        "GameLaunch", "UIMessageBox", "UINoticeTip", "SafeArea", "AssetBundleUpdaterLanUtils", "AssetbundleUpdater",
        "TcpNetwork", "WSNetwork", "BinaryWriterExtentions",
        "Localization", "LocalizedBehaviour", "LocalizedText", "LocalizedTMP", "LocalizedImage",
        "Joystick", "TextFit", "PageView", "Virelist", "VirelistHorizontal", "VirelistVertical", "VirelistItem",
        "UIRichText", "Dragable", "StateGroup", "CameraFollow",
    ];

    public static readonly IReadOnlyList<string> EngineTypes =
    [
        "GameObject", "Component", "Transform", "Behaviour", "EngineObject", "Time", "SceneManager", "Input", "Color",
        "Screen", "Application", "Camera", "Physics", "Ray", "RaycastHit", "Collider", "Collision", "Collision2D",
        "WaitForSeconds", "WaitForSecondsRealtime", "WaitForEndOfFrame", "WaitForFixedUpdate", "Preferences", "Xxtea",
    ];

    /// <summary>Exports every listed type that this build has; a type of a part not yet built is skipped.</summary>
    public static void ExportAll(LuaEnv env)
    {
        ArgumentNullException.ThrowIfNull(env);
        Export(env, typeof(LuaManager).Assembly, HostTypes);
        Export(env, typeof(Engine.Core.GameObject).Assembly, EngineTypes);
        env.ExportType(typeof(System.Numerics.Vector2));
        env.ExportType(typeof(System.Numerics.Vector3));
        env.ExportType(typeof(System.Numerics.Quaternion));
    }

    private static void Export(LuaEnv env, System.Reflection.Assembly assembly, IReadOnlyList<string> names)
    {
        var byName = assembly.GetExportedTypes()
            .Where(t => !t.IsNested && !t.IsGenericTypeDefinition)
            .GroupBy(t => t.Name)
            .ToDictionary(g => g.Key, g => g.First());
        foreach (string name in names)
        {
            if (byName.TryGetValue(name, out var type))
                env.ExportType(type);
        }
    }
}
