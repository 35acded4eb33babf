namespace Engine.Platform.Android;

/// <summary>
/// A stand-in for a Java class or object of the phone, which this machine lacks: named methods and fields that
/// the interop facade (<see cref="JavaClass"/>, <see cref="JavaObject"/>) reaches by name. A method body gets
/// the call's arguments (strings, numbers, booleans, or other stand-ins) and returns its result or null for none.
/// </summary>
public class JavaStandIn
{
    private readonly Dictionary<string, Func<object?[], object?>> methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> fields = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public JavaStandIn(string className)
    {
        ClassName = className;
    }

    /// <summary>The Java class name this stands in for, as in "java.util.Locale".</summary>
    public string ClassName { get; }

    /// <summary>Adds or replaces a method.</summary>
    public void SetMethod(string name, Func<object?[], object?> body)
    {
        lock (gate)
            methods[name] = body;
    }

    /// <summary>Sets a field; a class stand-in's fields are its static fields.</summary>
    public void SetField(string name, object? value)
    {
        lock (gate)
            fields[name] = value;
    }

    /// <summary>Removes a field, so that reading it is an error as with a field the class lacks.</summary>
    public void RemoveField(string name)
    {
        lock (gate)
            fields.Remove(name);
    }

    internal object? GetField(string name)
    {
        lock (gate)
        {
            if (fields.TryGetValue(name, out var value))
                return value;
        }
        throw new JavaException($"java.lang.NoSuchFieldError: no field \"{name}\" in class {ClassName}");
    }

    internal object? Invoke(string name, object?[] args)
    {
        Func<object?[], object?>? body;
        lock (gate)
            methods.TryGetValue(name, out body);
        if (body == null)
            throw new JavaException($"java.lang.NoSuchMethodError: no method \"{name}\" in class {ClassName}");
        try
        {
            return body(args);
        }
        catch (JavaException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new JavaException($"{e.GetType().Name}: {e.Message}", e);
        }
    }
}
