/*
 * Finds a settable field or property by reflection and writes values to it, hiding which of the
 * two it is. TemplateBuilder calls Find with a JSON member name, converts the value to Type and
 * passes it to Set.
 */
using System.Reflection;
using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// A member a template may set on a component or record: a public or <see cref="SerializeFieldAttribute"/>
/// instance field, or a public settable instance property. Looked up by exact name, then ignoring case.
/// </summary>
internal sealed class TemplateMember
{
    /// <summary>
    /// Non-public is included so that private fields marked for serialization are seen; Find
    /// filters out the rest.
    /// </summary>
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Exactly one of these two is set.
    /// </summary>
    private readonly FieldInfo? fieldInfo;
    private readonly PropertyInfo? property;

    private TemplateMember(FieldInfo? field, PropertyInfo? property)
    {
        fieldInfo = field;
        this.property = property;
    }

    public Type Type => fieldInfo?.FieldType ?? property!.PropertyType;

    public static TemplateMember? Find(Type type, string name)
    {
        // The exact pass covers all base types first, so an exact match in a base beats a
        // case-insensitive one in the derived type.
        return Find(type, name, StringComparison.Ordinal) ?? Find(type, name, StringComparison.OrdinalIgnoreCase);
    }

    public void Set(object target, object? value)
    {
        if (fieldInfo != null)
            fieldInfo.SetValue(target, value);
        else
            property!.SetValue(target, value);
    }

    private static TemplateMember? Find(Type type, string name, StringComparison comparison)
    {
        // Goes level by level because reflection on a derived type omits private fields of its
        // bases. The most derived match wins, and fields come before properties.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Instance | BindingFlags.DeclaredOnly))
            {
                if (string.Equals(f.Name, name, comparison) && !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute))
                    && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))))
                    return new TemplateMember(f, null);
            }

            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (string.Equals(p.Name, name, comparison) && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                    return new TemplateMember(null, p);
            }
        }

        return null;
    }
}
