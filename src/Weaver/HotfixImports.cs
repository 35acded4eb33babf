using Mono.Cecil;

namespace Weaver;

/// <summary>The engine's hot-fix runtime members, imported into the module being woven.</summary>
public sealed class HotfixImports
{
    private readonly ModuleDefinition module;
    private readonly MethodReference cast;

    public HotfixImports(ModuleDefinition module, ModuleDefinition engine)
    {
        this.module = module;
        TypeDefinition Engine(string name) =>
            engine.GetType(name) ?? throw new InvalidOperationException($"{engine.Name} lacks {name}; rebuild the engine first");

        var handler = Engine("Engine.Hotfix.HotfixHandler");
        var runtime = Engine("Engine.Hotfix.HotfixRuntime");
        HandlerType = module.ImportReference(handler);
        Invoke = module.ImportReference(handler.Methods.Single(m => m.Name == "Invoke"));
        ShouldDivert = module.ImportReference(runtime.Methods.Single(m => m.Name == "ShouldDivert"));
        cast = module.ImportReference(runtime.Methods.Single(m => m.Name == "Cast"));
        SlotAttributeConstructor = Constructor(Engine("Engine.Hotfix.HotfixSlotAttribute"));
        CheckAttributeConstructor = Constructor(Engine("Engine.Hotfix.HotfixCheckAttribute"));
        WovenAttributeConstructor = Constructor(Engine("Engine.Hotfix.HotfixWovenAttribute"));
    }

    public TypeReference HandlerType { get; }

    /// <summary>HotfixHandler.Invoke(object[]) -> object.</summary>
    public MethodReference Invoke { get; }

    /// <summary>HotfixRuntime.ShouldDivert(HotfixHandler, string) -> bool.</summary>
    public MethodReference ShouldDivert { get; }

    public MethodReference SlotAttributeConstructor { get; }

    public MethodReference CheckAttributeConstructor { get; }

    public MethodReference WovenAttributeConstructor { get; }

    public TypeSystem TypeSystem => module.TypeSystem;

    /// <summary>HotfixRuntime.Cast&lt;T&gt;(object) -> T for the given T.</summary>
    public MethodReference CastTo(TypeReference type) => new GenericInstanceMethod(cast) { GenericArguments = { type } };

    private MethodReference Constructor(TypeDefinition attribute) =>
        module.ImportReference(attribute.Methods.Single(m => m.IsConstructor && !m.IsStatic));
}
