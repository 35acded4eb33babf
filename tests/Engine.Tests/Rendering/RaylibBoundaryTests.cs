/*
 * Reads the engine's compiled assembly with Mono.Cecil and lists the types that each class refers
 * to, so a use is found in the code itself whatever the source looks like. References gathers them
 * from signatures and method bodies, Operand takes them from single instructions, and TypesWithin
 * unwraps composed types. One test applies this to the classes outside rendering, the other proves
 * that the search can find a use at all.
 */
using Engine.Assets;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Engine.Tests.Rendering;

/// <summary>The window library is the rendering code's business alone: nothing else in the engine touches it.</summary>
public class RaylibBoundaryTests
{
    [Fact]
    public void OnlyTheRenderingCodeReferencesTheWindowLibrary()
    {
        using var engine = ModuleDefinition.ReadModule(typeof(Texture2D).Assembly.Location);

        // GetTypes also returns nested types, so each is judged by the namespace of its outermost
        // type. The message names both sides of a use, once per pair.
        var outside = engine.GetTypes()
            .Where(type => !IsRendering(Outermost(type).Namespace))
            .SelectMany(type => References(type).Where(IsRaylib).Select(used => $"{type.FullName} uses {used.FullName}"))
            .Distinct()
            .ToList();

        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }

    /// <summary>
    /// Without this, a search that found nothing anywhere would let the test above pass.
    /// </summary>
    [Fact]
    public void TheCheckFindsTheRenderingCodesOwnCallsIntoTheWindowLibrary()
    {
        using var engine = ModuleDefinition.ReadModule(typeof(Texture2D).Assembly.Location);
        var codec = engine.GetType("Engine.Rendering.ImageCodec");

        Assert.Contains(References(codec), used => IsRaylib(used) && used.Name == "Raylib");
    }

    /// <summary>
    /// The dot in the prefix keeps out a namespace that merely begins with the same letters, such
    /// as Engine.RenderingTools.
    /// </summary>
    private static bool IsRendering(string ns) => ns == "Engine.Rendering" || ns.StartsWith("Engine.Rendering.", StringComparison.Ordinal);

    private static bool IsRaylib(TypeReference type) =>
        type.Namespace == "Raylib_cs" || type.Namespace.StartsWith("Raylib_cs.", StringComparison.Ordinal);

    // Compiler-made types (closures, state machines) are nested and have no namespace of their own.
    private static TypeDefinition Outermost(TypeDefinition type) => type.DeclaringType is { } outer ? Outermost(outer) : type;

    // Every type a type's signatures, attributes and method bodies name.
    private static IEnumerable<TypeReference> References(TypeDefinition type)
    {
        var named = new List<TypeReference>();
        if (type.BaseType != null)
            named.Add(type.BaseType);
        named.AddRange(type.Interfaces.Select(i => i.InterfaceType));
        named.AddRange(type.CustomAttributes.Select(a => a.AttributeType));
        named.AddRange(type.Fields.Select(f => f.FieldType));
        named.AddRange(type.Properties.Select(p => p.PropertyType));
        named.AddRange(type.Events.Select(e => e.EventType));
        foreach (var method in type.Methods)
        {
            named.Add(method.ReturnType);
            named.AddRange(method.Parameters.Select(p => p.ParameterType));
            named.AddRange(method.CustomAttributes.Select(a => a.AttributeType));
            // Abstract and extern methods have no instructions to read.
            if (!method.HasBody)
                continue;
            // Locals can hold a type that no signature mentions.
            named.AddRange(method.Body.Variables.Select(v => v.VariableType));
            foreach (var instruction in method.Body.Instructions)
                named.AddRange(Operand(instruction));
        }
        return named.SelectMany(TypesWithin);
    }

    /// <summary>
    /// A call names its declaring type as well as its return and parameter types. Operands such as
    /// strings, numbers and branch targets name no type and give an empty list.
    /// </summary>
    private static IEnumerable<TypeReference> Operand(Instruction instruction) => instruction.Operand switch
    {
        TypeReference type => [type],
        MethodReference method => [method.DeclaringType, method.ReturnType, .. method.Parameters.Select(p => p.ParameterType)],
        FieldReference field => [field.DeclaringType, field.FieldType],
        CallSite site => [site.ReturnType, .. site.Parameters.Select(p => p.ParameterType)],
        _ => [],
    };

    // A pointer, array or generic instance names the types it is made of.
    private static IEnumerable<TypeReference> TypesWithin(TypeReference type)
    {
        yield return type;
        if (type is GenericInstanceType generic)
            foreach (var inner in generic.GenericArguments.SelectMany(TypesWithin))
                yield return inner;
        // Not an else: a generic instance is a TypeSpecification as well, so its open type is also
        // followed. Dictionary<string, Image*> gives itself, string, Image*, Image and then the
        // open Dictionary.
        if (type is TypeSpecification composed)
            foreach (var inner in TypesWithin(composed.ElementType))
                yield return inner;
    }
}
