using System.Reflection;
using Engine.Core;
using Host.Common;

namespace Host;

/// <summary>
/// Makes the host's own components known to templates and scene documents by their type names, beside the
/// engine's. The set is fixed by the build: documents still cannot name any type outside it.
/// </summary>
public static class HostComponents
{
    /// <summary>Registers every placeable host component (again after the engine was reset).</summary>
    public static void Register()
    {
        foreach (var type in Placeable)
        {
            // An engine type keeps its name: a host component never takes over what templates already mean.
            if (!ComponentRegistry.IsRegistered(type.Name))
                ComponentRegistry.Register(type.Name, () => (Component)Activator.CreateInstance(type)!);
        }
    }

    private static readonly Type[] Placeable = typeof(HostComponents).Assembly.GetTypes()
        .Where(IsPlaceable)
        .OrderBy(t => t.FullName, StringComparer.Ordinal)
        .ToArray();

    // Singletons make themselves on first use; a template copy would be a second instance.
    private static bool IsPlaceable(Type type) =>
        typeof(Component).IsAssignableFrom(type)
        && type is { IsAbstract: false, IsGenericTypeDefinition: false, IsNested: false }
        && type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is not null
        && !DerivesFromSingleton(type)
        && type != typeof(Localization.Localization);

    private static bool DerivesFromSingleton(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(MonoSingleton<>))
                return true;
        }

        return false;
    }
}
