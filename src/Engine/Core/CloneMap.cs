using System.Collections;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Pairs every object and component of an instantiated hierarchy with its copy, so that copied references that
/// point inside the original hierarchy point inside the copy instead.
/// </summary>
public sealed class CloneMap
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldsByType = new();
    private readonly Dictionary<EngineObject, EngineObject> copies = new(ReferenceEqualityComparer.Instance);

    internal CloneMap(GameObject root) => Root = root;

    /// <summary>The copy of the instantiated object.</summary>
    public GameObject Root { get; }

    /// <summary>The copy of <paramref name="original"/> when it is part of the copied hierarchy; otherwise the original.</summary>
    public T Map<T>(T original) where T : EngineObject =>
        copies.TryGetValue(original, out var copy) ? (T)copy : original;

    internal void Add(EngineObject original, EngineObject copy) => copies[original] = copy;

    /// <summary>
    /// Copies the public and <see cref="SerializeFieldAttribute"/> instance fields that <paramref name="source"/>'s
    /// type declares below <see cref="Component"/> (not those marked <see cref="NonSerializedAttribute"/>).
    /// Engine object references are mapped; arrays and lists are copied element by element with mapping; other
    /// reference values are shared with the original.
    /// </summary>
    public void CopyFields(Component source, Component target)
    {
        if (source.GetType() != target.GetType())
            throw new ArgumentException("A copy must have the type of its original.", nameof(target));
        foreach (var field in FieldsOf(source.GetType()))
            field.SetValue(target, CopyValue(field.GetValue(source)));
    }

    private object? CopyValue(object? value)
    {
        switch (value)
        {
            case EngineObject obj:
                return Map(obj);
            case Array array when array.Rank == 1:
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                    copy.SetValue(CopyValue(array.GetValue(i)), i);
                return copy;
            case IList list when IsGenericList(value.GetType()):
                var copiedList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    copiedList.Add(CopyValue(item));
                return copiedList;
            default:
                return value;
        }
    }

    private static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldsByType)
        {
            if (FieldsByType.TryGetValue(type, out var known))
                return known;
            var fields = new List<FieldInfo>();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var t = type; t is not null && IsBelowEngineBases(t); t = t.BaseType)
            {
                foreach (var field in t.GetFields(flags))
                {
                    if (field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute)))
                        continue;
                    if (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute)))
                        fields.Add(field);
                }
            }
            var result = fields.ToArray();
            FieldsByType[type] = result;
            return result;
        }
    }

    private static bool IsBelowEngineBases(Type t) => t != typeof(Behaviour) && t != typeof(Transform) && t != typeof(Component);
}
