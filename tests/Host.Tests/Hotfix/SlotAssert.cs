using System.Reflection;
using Engine.Hotfix;

namespace Host.Tests.Hotfix;

/// <summary>
/// Compares a hot-fixable class's slots with what the class declares, member by member and signature by signature,
/// so that a failure names the method, accessor or constructor that has no slot or the slot that has no member.
/// </summary>
internal static class SlotAssert
{
    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;

    private const string BaseEntryPrefix = "__Base_";

    /// <summary>
    /// One slot for each method, accessor and constructor with a body that <paramref name="type"/> declares, and
    /// <paramref name="documented"/> of them.
    /// </summary>
    public static void OnePerMember(Type type, int documented)
    {
        var declared = SlotMembers(type);
        var slots = HotfixRegistry.SlotsOf(type).Select(s => $"{s.Member}: {s.Signature}").ToList();

        var unslotted = declared.Except(slots).ToList();
        Assert.True(unslotted.Count == 0, $"{type.Name} has no slot for {string.Join("; ", unslotted)}");
        var stray = slots.Except(declared).ToList();
        Assert.True(stray.Count == 0, $"{type.Name} has slots that match no member: {string.Join("; ", stray)}");
        Assert.True(documented == slots.Count,
            $"{type.Name} has {slots.Count} slots where {documented} are documented: {string.Join("; ", slots.Order(StringComparer.Ordinal))}");
    }

    // What the weaver gives a slot: everything with a body but the static initialiser, the compiler's own methods
    // (lambdas, local functions) and the base-call entries the weaver adds.
    private static List<string> SlotMembers(Type type)
    {
        var methods = type.GetMethods(Declared)
            .Where(m => m.GetMethodBody() != null && !m.Name.StartsWith('<') && !m.Name.StartsWith(BaseEntryPrefix, StringComparison.Ordinal))
            .Select(m => $"{m.Name}: {Signature(m, m.Name)}");
        var constructors = type.GetConstructors(Declared)
            .Where(c => !c.IsStatic && c.GetMethodBody() != null)
            .Select(c => $"{type.Name}: {Signature(c, type.Name)}");
        return methods.Concat(constructors).ToList();
    }

    private static string Signature(MethodBase method, string member)
    {
        var parameters = string.Join(", ", method.GetParameters().Select(Parameter));
        var result = method is MethodInfo info ? TypeText(info.ReturnType) + " " : "";
        return $"{(method.IsStatic ? "static " : "")}{result}{member}({parameters})";
    }

    private static string Parameter(ParameterInfo parameter)
    {
        if (!parameter.ParameterType.IsByRef)
            return TypeText(parameter.ParameterType);
        var kind = parameter.IsOut ? "out" : parameter.IsIn ? "in" : "ref";
        return $"{kind} {TypeText(parameter.ParameterType.GetElementType()!)}";
    }

    private static string TypeText(Type type) => type switch
    {
        { IsArray: true } => $"{TypeText(type.GetElementType()!)}[{new string(',', type.GetArrayRank() - 1)}]",
        { IsByRef: true } => $"ref {TypeText(type.GetElementType()!)}",
        { IsConstructedGenericType: true } =>
            $"{BareName(type)}<{string.Join(", ", type.GetGenericArguments().Select(TypeText))}>",
        _ => BareName(type),
    };

    private static string BareName(Type type)
    {
        var tick = type.Name.IndexOf('`');
        return tick < 0 ? type.Name : type.Name[..tick];
    }
}
