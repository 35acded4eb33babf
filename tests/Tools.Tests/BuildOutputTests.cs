
/*
 * Fails when a host or Lua binding assembly lies beside these tests.
 */
namespace Tools.Tests;

public class BuildOutputTests
{
    [Fact]
    public void TheToolsBuildWithoutTheHost() => HostFreeOutput.AssertNoHostAssemblies();
}
