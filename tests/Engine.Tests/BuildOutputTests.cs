
/*
 * Fails if host assemblies turn up in the engine tests' build output.
 */
namespace Engine.Tests;

public class BuildOutputTests
{
    [Fact]
    public void TheEngineTestsBuildWithoutTheHost() => HostFreeOutput.AssertNoHostAssemblies();
}
