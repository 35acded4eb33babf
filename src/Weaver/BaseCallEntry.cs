using Mono.Cecil;
using Mono.Cecil.Cil;
using Mono.Cecil.Rocks;

namespace Weaver;

/// <summary>
/// For an override, adds a public non-virtual method "__Base_Name" with the same parameters that runs the base
/// class's version (a plain call, so the override is not reached again); an abstract base gives an entry that
/// does nothing. A script replacement calls it to keep the base behaviour.
/// </summary>
public static class BaseCallEntry
{
    public static bool TryAdd(TypeDefinition type, MethodDefinition method, Diagnostics diagnostics)
    {
        if (!method.IsVirtual || method.IsNewSlot || method.IsAbstract || method.Name.StartsWith('<'))
            return false;
        if (method.HasGenericParameters)
        {
            diagnostics.Warning($"{type.FullName}.{method.Name}: no base-call entry for a generic method");
            return false;
        }
        var found = FindBase(type, method, diagnostics);
        if (found is not var (baseMethod, declaring))
            return false;

        var module = type.Module;
        var returnType = module.ImportReference(TypeShapes.Substitute(baseMethod.ReturnType, declaring));
        var entry = new MethodDefinition(TypeWeaver.BaseEntryPrefix + method.Name, MethodAttributes.Public | MethodAttributes.HideBySig, returnType);
        foreach (var parameter in method.Parameters)
            entry.Parameters.Add(new ParameterDefinition(parameter.Name, parameter.Attributes & (ParameterAttributes.In | ParameterAttributes.Out), parameter.ParameterType));

        var il = entry.Body.GetILProcessor();
        if (baseMethod.IsAbstract)
        {
            if (!TypeShapes.IsVoid(returnType))
            {
                // Zero-initialised local: the type's default value.
                var result = new VariableDefinition(returnType);
                entry.Body.Variables.Add(result);
                entry.Body.InitLocals = true;
                il.Emit(OpCodes.Ldloc, result);
            }
        }
        else
        {
            // A fresh reference on the base as the subclass sees it; importing a method of this module
            // hands back the definition itself, which must not be changed.
            var imported = module.ImportReference(baseMethod);
            var target = new MethodReference(imported.Name, imported.ReturnType, module.ImportReference(declaring))
            {
                HasThis = imported.HasThis,
                ExplicitThis = imported.ExplicitThis,
                CallingConvention = imported.CallingConvention,
            };
            foreach (var parameter in imported.Parameters)
                target.Parameters.Add(new ParameterDefinition(parameter.ParameterType));
            il.Emit(OpCodes.Ldarg_0);
            foreach (var parameter in entry.Parameters)
                il.Emit(OpCodes.Ldarg, parameter);
            il.Emit(OpCodes.Call, target);
        }
        il.Emit(OpCodes.Ret);
        entry.Body.OptimizeMacros();
        type.Methods.Add(entry);
        return true;
    }

    // The nearest base class that declares the method, with that class as the subclass sees it (type arguments filled in).
    private static (MethodDefinition, TypeReference)? FindBase(TypeDefinition type, MethodDefinition method, Diagnostics diagnostics)
    {
        var current = type.BaseType;
        while (current != null)
        {
            var definition = TypeShapes.SafeResolve(current);
            if (definition == null)
            {
                diagnostics.Warning($"{type.FullName}.{method.Name}: no base-call entry, cannot resolve {current.FullName}");
                return null;
            }
            foreach (var candidate in definition.Methods)
            {
                if (candidate.IsVirtual && candidate.Name == method.Name && !candidate.HasGenericParameters
                    && SameParameters(candidate, current, method))
                    return (candidate, current);
            }
            current = definition.BaseType == null ? null : TypeShapes.Substitute(definition.BaseType, current);
        }
        return null;
    }

    private static bool SameParameters(MethodDefinition candidate, TypeReference declaring, MethodDefinition method)
    {
        if (candidate.Parameters.Count != method.Parameters.Count)
            return false;
        for (var i = 0; i < method.Parameters.Count; i++)
        {
            var seen = TypeShapes.Substitute(candidate.Parameters[i].ParameterType, declaring);
            if (TypeShapes.Strip(seen).FullName != TypeShapes.Strip(method.Parameters[i].ParameterType).FullName)
                return false;
        }
        return true;
    }
}
