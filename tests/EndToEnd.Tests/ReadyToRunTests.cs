using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>The Release player starts from precompiled code rather than compiling its assemblies as it boots.</summary>
public sealed class ReadyToRunTests
{
    [Fact]
    public void EveryManagedAssemblyOfTheReleasePlayerCarriesReadyToRunCode()
    {
        // Release builds on linux-x64 compile ready-to-run code; other builds run from IL.
        if (PlayerProcess.Configuration != "Release" || RuntimeInformation.RuntimeIdentifier != "linux-x64")
            return;
        var assemblies = Directory.GetFiles(PlayerProcess.OutputFolder, "*.dll");
        Assert.Contains(assemblies, a => Path.GetFileName(a) == "Host.dll");
        var plain = assemblies.Where(a => !HasReadyToRunCode(a)).Select(Path.GetFileName).ToList();
        Assert.True(plain.Count == 0, $"without ready-to-run code: {string.Join(", ", plain)}");
    }

    // A ready-to-run image carries a managed native header beside its IL.
    private static bool HasReadyToRunCode(string path)
    {
        using var reader = new PEReader(File.OpenRead(path));
        return reader.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }
}
