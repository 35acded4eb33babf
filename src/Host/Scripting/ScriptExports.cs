/*
 * Makes a fixed set of C# types available to a Lua environment. LuaManager calls ExportAll for
 * every environment it creates, and Export matches the two name lists against the public types of
 * the host and engine assemblies. A name must match exactly one type; otherwise it is logged and
 * skipped, and the rest are still exported. Unresolved applies the same test without an
 * environment and returns the names that fail.
 */
using Host.Common;
using LuaBinding;

namespace Host.Scripting;

/// <summary>
/// The host and engine types scripts find under <c>CS</c> by their short names and full names. Any other public type stays
/// reachable through the binding's reflection (<c>luanet.import_type</c>).
/// </summary>
public static class ScriptExports
{
    /// <summary>
    /// Entries are matched case-sensitively against Type.Name without a namespace, so renaming a
    /// class means changing its entry too, odd spellings included. Nested and generic types cannot
    /// be listed, as TypesByName leaves them out.
    /// </summary>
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

    /// <summary>
    /// Looked up in the assembly that holds GameObject, so a host type placed here would not be
    /// found.
    /// </summary>
    public static readonly IReadOnlyList<string> EngineTypes =
    [
        "GameObject", "Component", "Transform", "Behaviour", "EngineObject", "Time", "SceneManager", "Input", "Color",
        "Screen", "Application", "Camera", "Physics", "Ray", "RaycastHit", "Collider", "Collision", "Collision2D",
        "WaitForSeconds", "WaitForSecondsRealtime", "WaitForEndOfFrame", "WaitForFixedUpdate", "Preferences", "Xxtea",
    ];

    /// <summary>Exports every listed type; a listed name that matches no public type, or several, is logged.</summary>
    public static void ExportAll(LuaEnv env)
    {
        ArgumentNullException.ThrowIfNull(env);
        Export(env, typeof(LuaManager).Assembly, HostTypes);
        Export(env, typeof(Engine.Core.GameObject).Assembly, EngineTypes);
        // These come from the .NET runtime, outside both searched assemblies, so they are exported
        // directly.
        env.ExportType(typeof(System.Numerics.Vector2));
        env.ExportType(typeof(System.Numerics.Vector3));
        env.ExportType(typeof(System.Numerics.Quaternion));
    }

    /// <summary>The listed names that do not name exactly one top-level public type of the assembly.</summary>
    internal static IReadOnlyList<string> Unresolved(System.Reflection.Assembly assembly, IReadOnlyList<string> names)
    {
        var byName = TypesByName(assembly);
        // A lookup gives an empty sequence for an unknown key, so a missing name counts 0 and is
        // reported just like one with 2 matches.
        return names.Where(n => byName[n].Count() != 1).ToList();
    }

    /// <summary>
    /// A lookup rather than a dictionary, because types in different namespaces may share a short
    /// name, which would make a dictionary throw.
    /// </summary>
    private static ILookup<string, Type> TypesByName(System.Reflection.Assembly assembly) =>
        assembly.GetExportedTypes().Where(t => !t.IsNested && !t.IsGenericTypeDefinition).ToLookup(t => t.Name);

    private static void Export(LuaEnv env, System.Reflection.Assembly assembly, IReadOnlyList<string> names)
    {
        var byName = TypesByName(assembly);
        foreach (string name in names)
        {
            var types = byName[name].ToList();
            if (types.Count == 1)
                env.ExportType(types[0]);
            else
                Logger.LogError("Script export {0} names {1} public types of {2}, not one: not exported", name, types.Count, assembly.GetName().Name);
        }
    }
}
