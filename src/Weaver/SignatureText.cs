using Mono.Cecil;

namespace Weaver;

/// <summary>The readable signature stored with each slot, e.g. "static Int32 Parse(String, out Int32)".</summary>
public static class SignatureText
{
    public static string Of(MethodDefinition method, string member)
    {
        var parameters = string.Join(", ", method.Parameters.Select(Parameter));
        var result = method.IsConstructor ? "" : Type(method.ReturnType) + " ";
        return $"{(method.IsStatic ? "static " : "")}{result}{member}({parameters})";
    }

    private static string Parameter(ParameterDefinition parameter)
    {
        if (TypeShapes.Strip(parameter.ParameterType) is not ByReferenceType byRef)
            return Type(parameter.ParameterType);
        var kind = parameter.IsOut ? "out" : parameter.IsIn ? "in" : "ref";
        return $"{kind} {Type(byRef.ElementType)}";
    }

    private static string Type(TypeReference type)
    {
        type = TypeShapes.Strip(type);
        return type switch
        {
            ArrayType array => $"{Type(array.ElementType)}[{new string(',', array.Rank - 1)}]",
            ByReferenceType byRef => $"ref {Type(byRef.ElementType)}",
            GenericInstanceType generic =>
                $"{BareName(generic.ElementType)}<{string.Join(", ", generic.GenericArguments.Select(Type))}>",
            _ => BareName(type),
        };
    }

    private static string BareName(TypeReference type)
    {
        var tick = type.Name.IndexOf('`');
        return tick < 0 ? type.Name : type.Name[..tick];
    }
}
