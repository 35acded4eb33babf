using System.Collections.Concurrent;
using System.Reflection;

namespace LuaBinding;

/// <summary>
/// What a script's assignment to a host member may do: NLua writes through non-public setters and into read-only
/// fields, so a property whose setter is not public and a read-only or constant field are refused here first. Also
/// gives the member's type, for the conversion of a Lua table.
/// </summary>
internal static class MemberWrites
{
    private static readonly ConcurrentDictionary<(Type Type, string Name, bool Static), Target> Targets = new();

    /// <param name="ReadOnly">Scripts may not write it.</param>
    /// <param name="Type">The member's type, or null when the name is no field or property (NLua reports that).</param>
    public readonly record struct Target(bool ReadOnly, Type? Type);

    public static Target Of(Type type, string name, bool isStatic) => Targets.GetOrAdd((type, name, isStatic), Find);

    private static Target Find((Type Type, string Name, bool Static) key)
    {
        var flags = BindingFlags.Public | BindingFlags.FlattenHierarchy | (key.Static ? BindingFlags.Static : BindingFlags.Instance);
        return key.Type.GetMember(key.Name, MemberTypes.Field | MemberTypes.Property, flags).FirstOrDefault() switch
        {
            PropertyInfo property => new Target(property.SetMethod is not { IsPublic: true }, property.PropertyType),
            FieldInfo field => new Target(field.IsInitOnly || field.IsLiteral, field.FieldType),
            _ => default,
        };
    }
}
