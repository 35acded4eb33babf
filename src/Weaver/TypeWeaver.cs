/*
 * Weave walks the methods of a class, gives each eligible one a static handler field and a check
 * emitted into its body, then tries a base-call entry for each method. ConstructorChains.Split
 * runs first, and the methods it returns are left out of both passes. A method whose signature
 * cannot be handled gets a warning instead of a slot. The type definition is changed in place, and
 * the caller gets back only the two counts.
 */
using Mono.Cecil;

namespace Weaver;

/// <summary>Gives one hot-fixable class a slot and a check per method, accessor and constructor, and its base-call entries.</summary>
public sealed class TypeWeaver(TypeDefinition type, HotfixImports runtime, Diagnostics diagnostics)
{
    public const string BaseEntryPrefix = "__Base_";

    public readonly record struct Result(int Slots, int BaseEntries);

    public Result Weave()
    {
        var twins = ConstructorChains.Split(type, runtime);
        // A snapshot, so methods added to the type further on are neither visited nor able to
        // disturb the enumeration.
        var methods = type.Methods.Where(m => !twins.Contains(m)).ToList();
        var overloads = new Dictionary<string, int>();
        var slots = 0;
        foreach (var method in methods.Where(HasSlot))
        {
            var member = method.IsConstructor ? type.Name : method.Name;
            if (WhyUnsupported(method) is { } reason)
            {
                diagnostics.Warning($"{type.FullName}.{member}: no hot-fix slot ({reason})");
                continue;
            }
            // Numbers run per member name and count only slots given: for Foo(int), an unsupported
            // Foo and Foo(string), the fields are __hotfix_Foo_0 and __hotfix_Foo_1.
            var index = overloads.GetValueOrDefault(member);
            overloads[member] = index + 1;
            var field = AddSlot(method, member, index);
            var check = new SlotCheck(method, field, $"{type.FullName}.{member}", runtime);
            if (method.IsConstructor)
                check.EmitEpilogue();
            else
                check.EmitPrologue();
            slots++;
        }
        // Methods that got no slot are offered here too; TryAdd alone decides whether an entry is
        // added.
        var entries = methods.Count(m => BaseCallEntry.TryAdd(type, m, diagnostics));
        return new Result(slots, entries);
    }

    // Not the static initialiser, nothing without a body, and nothing the compiler made up (lambdas, local
    // functions: their names are unspeakable in C#); the compiler's nested classes are never marked, so they
    // get nothing either.
    private static bool HasSlot(MethodDefinition method) =>
        method.HasBody && !(method.IsConstructor && method.IsStatic) && !method.Name.StartsWith('<');

    private static string? WhyUnsupported(MethodDefinition method)
    {
        if (method.CallingConvention == MethodCallingConvention.VarArg)
            return "variable argument list";
        // Void is let through first, as it leaves no result to box.
        if (!TypeShapes.IsVoid(method.ReturnType) && TypeShapes.WhyNotBoxable(method.ReturnType) is { } result)
            return $"returns a {result}";
        foreach (var parameter in method.Parameters)
        {
            // A ref or out parameter is judged by its element type, so ref int is treated as int;
            // a by-reference return type is not unwrapped this way.
            var type = TypeShapes.Strip(parameter.ParameterType);
            if (type is ByReferenceType byRef)
                type = byRef.ElementType;
            if (TypeShapes.WhyNotBoxable(type) is { } reason)
                return $"parameter {parameter.Name} is a {reason}";
        }
        return null;
    }

    private FieldDefinition AddSlot(MethodDefinition method, string member, int index)
    {
        var field = new FieldDefinition($"__hotfix_{member}_{index}", FieldAttributes.Private | FieldAttributes.Static, runtime.HandlerType);
        var slot = new CustomAttribute(runtime.SlotAttributeConstructor);
        slot.ConstructorArguments.Add(new CustomAttributeArgument(runtime.TypeSystem.String, member));
        slot.ConstructorArguments.Add(new CustomAttributeArgument(runtime.TypeSystem.String, SignatureText.Of(method, member)));
        field.CustomAttributes.Add(slot);
        type.Fields.Add(field);

        // The method carries the name of its field, so the pair can be matched without working out
        // the index again, which depends on method order.
        var check = new CustomAttribute(runtime.CheckAttributeConstructor);
        check.ConstructorArguments.Add(new CustomAttributeArgument(runtime.TypeSystem.String, field.Name));
        method.CustomAttributes.Add(check);
        return field;
    }
}
