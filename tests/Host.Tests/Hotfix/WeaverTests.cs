using Engine.Hotfix;
using HotfixFixture;
using Mono.Cecil;
using Weaver;

namespace Host.Tests.Hotfix;

public sealed class WeaverTests : IDisposable
{
    private readonly TempFolder folder = new("weaver-");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void WovenAssemblyIsLeftAloneByASecondRun()
    {
        var source = typeof(Calculator).Assembly.Location;
        var copy = folder.Combine(Path.GetFileName(source));
        File.Copy(source, copy);
        File.Copy(Path.ChangeExtension(source, ".pdb"), Path.ChangeExtension(copy, ".pdb"));
        var before = File.ReadAllBytes(copy);

        var diagnostics = new Diagnostics(copy);
        Assert.Equal("already woven", AssemblyWeaver.Weave(copy, [typeof(HotfixAttribute).Assembly.Location], diagnostics));

        Assert.False(diagnostics.HasErrors);
        Assert.Equal(before, File.ReadAllBytes(copy));
    }

    [Fact]
    public void GenericHotfixableClassFailsTheBuildAndLeavesTheFileAsItWas()
    {
        var path = folder.Combine("Generic.dll");
        using (var module = ModuleDefinition.CreateModule("Generic", ModuleKind.Dll))
        {
            var type = new TypeDefinition("Samples", "Box`1", TypeAttributes.Public | TypeAttributes.Class, module.TypeSystem.Object);
            type.GenericParameters.Add(new GenericParameter("T", type));
            type.CustomAttributes.Add(new CustomAttribute(module.ImportReference(typeof(HotfixAttribute).GetConstructor(Type.EmptyTypes))));
            var method = new MethodDefinition("Run", MethodAttributes.Public | MethodAttributes.Static, module.TypeSystem.Void);
            method.Body.GetILProcessor().Emit(Mono.Cecil.Cil.OpCodes.Ret);
            type.Methods.Add(method);
            module.Types.Add(type);
            module.Write(path);
        }
        var before = File.ReadAllBytes(path);

        var diagnostics = new Diagnostics(path);
        AssemblyWeaver.Weave(path, [typeof(HotfixAttribute).Assembly.Location, typeof(object).Assembly.Location], diagnostics);

        Assert.True(diagnostics.HasErrors);
        Assert.Equal(before, File.ReadAllBytes(path));
    }
}
