using Mono.Cecil;
using Mono.Cecil.Cil;
using Mono.Cecil.Rocks;

namespace Weaver;

/// <summary>
/// Emits the check that reads a method's slot and, when it may divert, calls the replacement with the instance and
/// the arguments, copies by-reference values back and (for a method) returns the replacement's result.
/// </summary>
public sealed class SlotCheck(MethodDefinition method, FieldReference slot, string memberText, HotfixImports runtime)
{
    private readonly MethodBody body = method.Body;
    private VariableDefinition handler = null!;
    private VariableDefinition arguments = null!;

    /// <summary>Puts the check in front of the first instruction; the body runs only when the slot does not divert.</summary>
    public void EmitPrologue()
    {
        body.SimplifyMacros();
        var start = body.Instructions[0];
        var code = new List<Instruction>();
        EmitCall(code, skipTo: start);
        if (TypeShapes.IsVoid(method.ReturnType))
            code.Add(Instruction.Create(OpCodes.Pop));
        else
            code.Add(Instruction.Create(OpCodes.Call, runtime.CastTo(TypeShapes.Strip(method.ReturnType))));
        code.Add(Instruction.Create(OpCodes.Ret));

        var il = body.GetILProcessor();
        foreach (var instruction in code)
            il.InsertBefore(start, instruction);
        MapToLine(code[0], method.DebugInformation.SequencePoints.FirstOrDefault(), atStart: true);
        body.OptimizeMacros();
    }

    /// <summary>
    /// Sends every return of a constructor through one check at its end, so the replacement sees the object after
    /// the whole constructor ran; its result is ignored.
    /// </summary>
    public void EmitEpilogue()
    {
        body.SimplifyMacros();
        var returns = body.Instructions.Where(i => i.OpCode == OpCodes.Ret).ToList();
        var exit = Instruction.Create(OpCodes.Ret);
        var code = new List<Instruction>();
        EmitCall(code, skipTo: exit);
        code.Add(Instruction.Create(OpCodes.Pop));
        code.Add(exit);

        var il = body.GetILProcessor();
        foreach (var instruction in code)
            il.Append(instruction);
        foreach (var ret in returns)
        {
            // Rewritten in place so branches to the old return and its line mapping stay valid.
            ret.OpCode = OpCodes.Br;
            ret.Operand = code[0];
        }
        MapToLine(code[0], method.DebugInformation.SequencePoints.LastOrDefault(), atStart: false);
        body.OptimizeMacros();
    }

    // Leaves the replacement's result on the stack, or branches to skipTo with an empty stack.
    private void EmitCall(List<Instruction> code, Instruction skipTo)
    {
        handler = new VariableDefinition(runtime.HandlerType);
        arguments = new VariableDefinition(new ArrayType(runtime.TypeSystem.Object));
        body.Variables.Add(handler);
        body.Variables.Add(arguments);

        // Read once: another thread may clear the slot between the test and the call.
        code.Add(Instruction.Create(OpCodes.Ldsfld, slot));
        code.Add(Instruction.Create(OpCodes.Stloc, handler));
        code.Add(Instruction.Create(OpCodes.Ldloc, handler));
        code.Add(Instruction.Create(OpCodes.Brfalse, skipTo));
        code.Add(Instruction.Create(OpCodes.Ldloc, handler));
        code.Add(Instruction.Create(OpCodes.Ldstr, memberText));
        code.Add(Instruction.Create(OpCodes.Call, runtime.ShouldDivert));
        code.Add(Instruction.Create(OpCodes.Brfalse, skipTo));

        var offset = method.HasThis ? 1 : 0;
        code.Add(Instruction.Create(OpCodes.Ldc_I4, method.Parameters.Count + offset));
        code.Add(Instruction.Create(OpCodes.Newarr, runtime.TypeSystem.Object));
        code.Add(Instruction.Create(OpCodes.Stloc, arguments));
        if (method.HasThis)
        {
            code.Add(Instruction.Create(OpCodes.Ldloc, arguments));
            code.Add(Instruction.Create(OpCodes.Ldc_I4, 0));
            code.Add(Instruction.Create(OpCodes.Ldarg, body.ThisParameter));
            code.Add(Instruction.Create(OpCodes.Stelem_Ref));
        }
        foreach (var parameter in method.Parameters)
        {
            if (parameter.IsOut)
                continue;
            var type = TypeShapes.Strip(parameter.ParameterType);
            code.Add(Instruction.Create(OpCodes.Ldloc, arguments));
            code.Add(Instruction.Create(OpCodes.Ldc_I4, parameter.Index + offset));
            code.Add(Instruction.Create(OpCodes.Ldarg, parameter));
            if (type is ByReferenceType byRef)
            {
                type = TypeShapes.Strip(byRef.ElementType);
                code.Add(Instruction.Create(OpCodes.Ldobj, type));
            }
            if (TypeShapes.NeedsBox(type))
                code.Add(Instruction.Create(OpCodes.Box, type));
            code.Add(Instruction.Create(OpCodes.Stelem_Ref));
        }

        code.Add(Instruction.Create(OpCodes.Ldloc, handler));
        code.Add(Instruction.Create(OpCodes.Ldloc, arguments));
        code.Add(Instruction.Create(OpCodes.Callvirt, runtime.Invoke));

        foreach (var parameter in method.Parameters.Where(IsWrittenBack))
        {
            var type = TypeShapes.Strip(((ByReferenceType)TypeShapes.Strip(parameter.ParameterType)).ElementType);
            code.Add(Instruction.Create(OpCodes.Ldarg, parameter));
            code.Add(Instruction.Create(OpCodes.Ldloc, arguments));
            code.Add(Instruction.Create(OpCodes.Ldc_I4, parameter.Index + offset));
            code.Add(Instruction.Create(OpCodes.Ldelem_Ref));
            code.Add(Instruction.Create(OpCodes.Call, runtime.CastTo(type)));
            code.Add(Instruction.Create(OpCodes.Stobj, type));
        }
    }

    // "in" and "ref readonly" arguments may point at read-only storage: they are handed over but never written.
    private static bool IsWrittenBack(ParameterDefinition parameter) =>
        TypeShapes.Strip(parameter.ParameterType) is ByReferenceType
        && (parameter.IsOut || !(parameter.IsIn || parameter.CustomAttributes.Any(a =>
            a.AttributeType.FullName is "System.Runtime.CompilerServices.IsReadOnlyAttribute"
                or "System.Runtime.CompilerServices.RequiresLocationAttribute")));

    // A replacement that throws then shows the method's own line in the stack trace.
    // Symbols list sequence points by rising offset, hence the insert at the start for a prologue.
    private void MapToLine(Instruction first, SequencePoint? near, bool atStart)
    {
        if (near == null || near.IsHidden)
            return;
        var points = method.DebugInformation.SequencePoints;
        points.Insert(atStart ? 0 : points.Count, new SequencePoint(first, near.Document)
        {
            StartLine = near.StartLine,
            StartColumn = near.StartColumn,
            EndLine = near.EndLine,
            EndColumn = near.EndColumn,
        });
    }
}
