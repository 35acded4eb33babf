using Engine.IO;

namespace Host.Tests.GameLaunch;

/// <summary>A fresh engine per test, with the package and writable data folders in a temporary folder.</summary>
[Collection(EngineStateCollection.Name)]
public abstract class LaunchTestBase : HostEngineTest
{
    protected LaunchTestBase()
    {
        Paths.PackageDataPath = Folder["package"];
        Paths.WritableDataPath = Folder["writable"];
    }

    protected TempFolder Folder { get; } = new();

    protected override void OnDispose() => Folder.Dispose();
}
