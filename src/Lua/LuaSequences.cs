using System.Collections;
using NLua;

namespace LuaBinding;

/// <summary>
/// Lua sequences where the host takes an array or a list: <c>{ 'a', 'b' }</c> for a <c>string[]</c> or a
/// <c>List&lt;string&gt;</c>, each element converted as a delegate's results are. NLua itself would pass nothing
/// for such a table (or refuse the call).
/// </summary>
internal static class LuaSequences
{
    /// <summary>A one-dimensional array or a <c>List&lt;T&gt;</c>.</summary>
    public static bool IsSequenceType(Type type) =>
        type.IsSZArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>A type a Lua table reaches as it is (its handle), which needs no conversion.</summary>
    public static bool TakesTable(Type type) =>
        type == typeof(object) || typeof(LuaBase).IsAssignableFrom(type) || type.IsInterface;

    /// <summary>The table's elements 1..n (read raw) as a new array or list of <paramref name="type"/>.</summary>
    public static object Convert(LuaEnv env, LuaTable table, Type type)
    {
        var items = env.RawSequence(table);
        var element = type.IsSZArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        IList sequence = type.IsSZArray ? Array.CreateInstance(element, items.Length) : (IList)Activator.CreateInstance(type, items.Length)!;
        for (int i = 0; i < items.Length; i++)
        {
            object? value;
            try
            {
                value = LuaValue.ChangeType(items[i], element);
            }
            finally
            {
                (items[i] as LuaBase)?.Dispose();
            }
            if (type.IsSZArray)
                sequence[i] = value;
            else
                sequence.Add(value);
        }
        return sequence;
    }
}
