using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Weaver;

/// <summary>
/// A constructor that hands over to another of its class with this(...) must not fire that one's check: the object
/// is not fully built until the outer constructor ends, and the replacement would run twice. Each constructor that
/// is handed over to keeps its signature and check, but its body moves into a private twin without a check (an
/// extra trailing parameter tells the two apart); every hand-over calls the twin.
/// </summary>
public static class ConstructorChains
{
    /// <summary>Splits the handed-over constructors of <paramref name="type"/>; returns the twins it added.</summary>
    public static IReadOnlySet<MethodDefinition> Split(TypeDefinition type, HotfixImports runtime)
    {
        var constructors = type.Methods.Where(m => m.IsConstructor && !m.IsStatic && m.HasBody).ToList();
        var targets = constructors.SelectMany(c => HandOvers(type, c)).Select(i => (MethodDefinition)i.Operand).Distinct().ToList();
        var twins = new Dictionary<MethodDefinition, MethodDefinition>();
        foreach (var target in targets)
            twins[target] = MoveBodyToTwin(type, target, runtime);

        foreach (var constructor in constructors.Where(c => !targets.Contains(c)).Concat(twins.Values))
        {
            var il = constructor.Body.GetILProcessor();
            foreach (var call in HandOvers(type, constructor).ToList())
            {
                il.InsertBefore(call, Instruction.Create(OpCodes.Ldnull));
                call.Operand = twins[(MethodDefinition)call.Operand];
            }
        }
        return twins.Values.ToHashSet();
    }

    private static IEnumerable<Instruction> HandOvers(TypeDefinition type, MethodDefinition constructor) =>
        constructor.Body.Instructions.Where(i =>
            i.OpCode == OpCodes.Call && i.Operand is MethodDefinition { IsConstructor: true, IsStatic: false } callee && callee.DeclaringType == type);

    private static MethodDefinition MoveBodyToTwin(TypeDefinition type, MethodDefinition original, HotfixImports runtime)
    {
        var attributes = (original.Attributes & ~MethodAttributes.MemberAccessMask) | MethodAttributes.Private;
        var twin = new MethodDefinition(".ctor", attributes, original.ReturnType);
        foreach (var parameter in original.Parameters)
            twin.Parameters.Add(new ParameterDefinition(parameter.Name, parameter.Attributes & (ParameterAttributes.In | ParameterAttributes.Out), parameter.ParameterType));
        twin.Parameters.Add(new ParameterDefinition("handedOver", ParameterAttributes.None, runtime.HandlerType));

        var from = original.Body;
        var to = twin.Body;
        var points = original.DebugInformation.SequencePoints.ToList();
        var scope = original.DebugInformation.Scope;
        var code = from.Instructions.ToList();
        var variables = from.Variables.ToList();
        var handlers = from.ExceptionHandlers.ToList();
        from.Instructions.Clear();
        from.Variables.Clear();
        from.ExceptionHandlers.Clear();
        original.DebugInformation.SequencePoints.Clear();
        original.DebugInformation.Scope = null;

        to.InitLocals = from.InitLocals;
        foreach (var variable in variables)
            to.Variables.Add(variable);
        foreach (var instruction in code)
        {
            if (instruction.Operand is ParameterDefinition parameter)
                instruction.Operand = parameter == from.ThisParameter ? to.ThisParameter : twin.Parameters[parameter.Index];
            to.Instructions.Add(instruction);
        }
        foreach (var handler in handlers)
            to.ExceptionHandlers.Add(handler);
        foreach (var point in points)
            twin.DebugInformation.SequencePoints.Add(point);
        twin.DebugInformation.Scope = scope;
        type.Methods.Add(twin);

        var il = from.GetILProcessor();
        il.Emit(OpCodes.Ldarg_0);
        foreach (var parameter in original.Parameters)
            il.Emit(OpCodes.Ldarg, parameter);
        il.Emit(OpCodes.Ldnull);
        il.Emit(OpCodes.Call, twin);
        il.Emit(OpCodes.Ret);
        return twin;
    }
}
