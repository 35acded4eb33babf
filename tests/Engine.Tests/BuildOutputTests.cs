
namespace Engine.Tests;

public class BuildOutputTests
{
    [Fact]
    public void The_engine_tests_build_without_the_host() => HostFreeOutput.AssertNoHostAssemblies();
}
