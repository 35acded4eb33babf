using Engine.Core;

namespace Engine.Tests.Core;

public sealed class MainThreadAssertionTests : EngineTest
{
    // The check is compiled into Debug builds only, which is why the suite also runs as a Debug build.
    [Fact]
    public void AnEngineCallOffTheMainThreadIsReportedInADebugBuild()
    {
        var thing = new GameObject("thing");

        var worker = new Thread(() => thing.SetActive(false));
        worker.Start();
        worker.Join();

#if DEBUG
        Assert.Equal(["SetActive can only be called from the main thread."], Log.Errors);
#else
        Assert.Empty(Log.Errors);
#endif
    }
}
