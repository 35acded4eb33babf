namespace Engine.Core;

/// <summary>
/// The component types that documents (scenes, templates) may name, each with its factory. Documents never name
/// a type directly: an unknown name is an error of the document, not a type lookup.
/// </summary>
public static class ComponentRegistry
{
    private static readonly Dictionary<string, Func<Component>> Factories = new(StringComparer.Ordinal);

    /// <summary>Registers <typeparamref name="T"/> under its simple type name (or <paramref name="name"/>).</summary>
    public static void Register<T>(string? name = null) where T : Component, new() =>
        Register(name ?? typeof(T).Name, static () => new T());

    /// <summary>Registers a factory; registering a name again replaces its factory.</summary>
    public static void Register(string name, Func<Component> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Factories)
            Factories[name] = factory;
    }

    public static bool IsRegistered(string name)
    {
        lock (Factories)
            return Factories.ContainsKey(name);
    }

    /// <summary>A new, unattached component for <paramref name="name"/>, or null when the name is unknown.</summary>
    public static Component? Create(string name)
    {
        Func<Component>? factory;
        lock (Factories)
            Factories.TryGetValue(name, out factory);
        return factory?.Invoke();
    }

    internal static void Clear()
    {
        lock (Factories)
            Factories.Clear();
    }
}
