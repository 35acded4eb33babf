using Engine.Hotfix;
using Host.Scripting;

namespace Host.Tests.Hotfix;

public sealed class HotfixClassSetTests
{
    // The hot-fixable classes, by name: a stray or missing marker changes what scripts can replace.
    private static readonly string[] Expected =
    [
        "GameUtility", "ZentrikSDK", "AssetBundleManager", "Localization", "LuaManager", "AssetbundleUpdater",
        "ResourceWebRequester", "StreamBuffer", "UIMessageBox", "UINoticeTip", "TcpNetwork", "Manifest", "WSNetwork",
        "AssetAsyncLoader", "GameLaunch", "AssetBundleUtility", "AssetBundleAsyncLoader", "Dragable", "AssetsPathMapping",
        "LuaUpdater", "StreamBufferPool", "LoggerHelper", "SafeArea", "CoroutineRunner", "PhysicsRaycastX",
    ];

    [Fact]
    public void ExactlyTheListedClassesAreHotFixable()
    {
        var marked = typeof(LuaManager).Assembly.GetTypes()
            .Where(t => t.IsDefined(typeof(HotfixAttribute), inherit: false))
            .Select(t => t.Name)
            .Order(StringComparer.Ordinal);
        Assert.Equal(Expected.Order(StringComparer.Ordinal), marked);
    }
}
