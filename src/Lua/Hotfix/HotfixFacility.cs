using System.Reflection;
using Engine.Hotfix;
using LuaBinding.Modules;

namespace LuaBinding.Hotfix;

/// <summary>
/// The module "hotfix" through which scripts replace host methods:
/// <c>hotfix.set(class, "Member", function(self, ...) end)</c> fills the slots of every overload of the member
/// (the constructor is addressed by the class's own name, property accessors as "get_X" / "set_X") and
/// <c>hotfix.clear(class, "Member")</c> empties them. <c>class</c> is a type from <c>CS</c> or a type name.
/// A replacement receives the instance first for instance members, then the arguments; it returns the method's
/// result (if any) followed by the new values of by-reference and output parameters in order.
/// </summary>
public sealed class HotfixFacility : NativeModule
{
    private readonly LuaEnv env;
    private readonly Dictionary<(Type, string), int> filled = [];

    public HotfixFacility(LuaEnv env)
    {
        this.env = env;
        Functions = new Dictionary<string, Func<KeraLua.Lua, int>>
        {
            ["set"] = state => Install(state, clear: false),
            ["clear"] = state => Install(state, clear: true),
        };
    }

    public override string Name => "hotfix";

    public override IReadOnlyDictionary<string, Func<KeraLua.Lua, int>> Functions { get; }

    /// <summary>Fills or clears the member's slots with a Lua function; returns the number of slots touched.</summary>
    public int Set(Type type, string memberName, NLua.LuaFunction? function)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(memberName);
        var key = (type, memberName);
        HotfixHandler? handler = function == null ? null : CreateHandler(type, memberName, function);
        int count;
        try
        {
            count = HotfixRegistry.Fill(type, memberName, handler);
        }
        catch (ArgumentException e)
        {
            throw new LuaArgumentException(e.Message);
        }
        filled.TryGetValue(key, out int before);
        int after = function == null ? 0 : count;
        if (after == 0)
            filled.Remove(key);
        else
            filled[key] = after;
        env.AddFilledSlots(after - before);
        return count;
    }

    /// <summary>Empties every slot this facility filled, so the environment can be disposed.</summary>
    public void ClearAll()
    {
        foreach (var (type, member) in filled.Keys.ToList())
            Set(type, member, null);
    }

    public override void Close() => filled.Clear();

    private int Install(KeraLua.Lua state, bool clear)
    {
        var type = LuaValue.ToType(Argument(state, 1));
        string member = Argument(state, 2) as string ?? throw new LuaArgumentException("member name expected");
        NLua.LuaFunction? function = null;
        // Installing nothing clears, as clear does.
        if (!clear && state.Type(3) is not (KeraLua.LuaType.None or KeraLua.LuaType.Nil))
        {
            function = Argument(state, 3) as NLua.LuaFunction
                ?? throw new LuaArgumentException("function or nil expected as the replacement");
        }
        state.PushInteger(Set(type, member, function));
        return 1;
    }

    private object? Argument(KeraLua.Lua state, int index) => env.ValueAt(state, index);

    private HotfixHandler CreateHandler(Type type, string memberName, NLua.LuaFunction function)
    {
        var shapes = Shapes(type, memberName);
        return args =>
        {
            // Lua strings come back as their bytes: a byte-array result takes them as they are (a loader's script
            // need not be text), anything else gets the text.
            var results = env.CallKeepingBytes(function, args);
            if (!shapes.TryGetValue(args.Length, out var shape))
                return Take(results, 0, typeof(object));
            int next = shape.ReturnType == typeof(void) ? 0 : 1;
            foreach (var (position, parameterType) in shape.ByRef)
                args[position] = Take(results, next++, parameterType);
            return shape.ReturnType == typeof(void) ? null : Take(results, 0, shape.ReturnType);
        };
    }

    private static object? Take(object?[] results, int index, Type type)
    {
        object? value = index < results.Length ? results[index] : null;
        if (value is byte[] bytes && type != typeof(byte[]))
            value = System.Text.Encoding.UTF8.GetString(bytes);
        return LuaValue.ChangeType(value, type);
    }

    // Overloads are told apart by their argument count; same-count overloads share the first one's shape.
    private static Dictionary<int, Shape> Shapes(Type type, string memberName)
    {
        var shapes = new Dictionary<int, Shape>();
        foreach (var member in HotfixRegistry.Find(type, memberName).Select(slot => slot.Method).OfType<MethodBase>())
        {
            var parameters = member.GetParameters();
            int offset = member.IsStatic ? 0 : 1;
            var byRef = parameters
                .Where(p => p.ParameterType.IsByRef)
                .Select(p => (p.Position + offset, p.ParameterType.GetElementType()!))
                .ToArray();
            var returnType = member is MethodInfo method ? method.ReturnType : typeof(void);
            shapes.TryAdd(parameters.Length + offset, new Shape(returnType, byRef));
        }
        return shapes;
    }

    private sealed record Shape(Type ReturnType, (int Position, Type Type)[] ByRef);
}
