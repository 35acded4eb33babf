using Mono.Cecil;

namespace Weaver;

/// <summary>Questions about signature types that the woven code depends on.</summary>
public static class TypeShapes
{
    /// <summary>The type without its required and optional modifiers (in, init and volatile markers).</summary>
    public static TypeReference Strip(TypeReference type)
    {
        while (type is IModifierType modified)
            type = modified.ElementType;
        return type;
    }

    public static bool IsVoid(TypeReference type) => Strip(type).MetadataType == MetadataType.Void;

    /// <summary>Why a value of this type cannot travel through an object array, or null when it can.</summary>
    public static string? WhyNotBoxable(TypeReference type)
    {
        type = Strip(type);
        if (type is PointerType or FunctionPointerType)
            return "pointer";
        if (type.MetadataType == MetadataType.TypedByReference)
            return "typed reference";
        if (type is ByReferenceType)
            return "reference";
        var definition = SafeResolve(type);
        if (definition != null && definition.CustomAttributes.Any(a => a.AttributeType.FullName == "System.Runtime.CompilerServices.IsByRefLikeAttribute"))
            return $"stack-only type {type.Name}";
        return null;
    }

    public static bool NeedsBox(TypeReference type) => type.IsValueType || type.IsGenericParameter;

    /// <summary>
    /// Replaces the type parameters of a generic base class by the arguments its subclass gave them, so that
    /// signatures seen through the base compare equal to the subclass's own.
    /// </summary>
    public static TypeReference Substitute(TypeReference type, TypeReference context)
    {
        if (context is not GenericInstanceType instance)
            return type;
        switch (type)
        {
            case GenericParameter { Type: GenericParameterType.Type } parameter:
                return instance.GenericArguments[parameter.Position];
            case IModifierType modified:
                return Substitute(modified.ElementType, context);
            case ByReferenceType byRef:
                return new ByReferenceType(Substitute(byRef.ElementType, context));
            case ArrayType array:
                return new ArrayType(Substitute(array.ElementType, context), array.Rank);
            case GenericInstanceType generic:
                var result = new GenericInstanceType(generic.ElementType);
                foreach (var argument in generic.GenericArguments)
                    result.GenericArguments.Add(Substitute(argument, context));
                return result;
            default:
                return type;
        }
    }

    public static TypeDefinition? SafeResolve(TypeReference type)
    {
        try
        {
            return type.Resolve();
        }
        catch (AssemblyResolutionException)
        {
            return null;
        }
    }
}
