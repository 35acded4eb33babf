namespace Engine.Platform.Android;

/// <summary>
/// A reference to a Java object, called by method name. Release it with <see cref="Dispose"/> when done; a
/// released reference refuses every call.
/// </summary>
public class JavaObject : IDisposable
{
    private JavaStandIn? target;

    internal JavaObject(JavaStandIn target)
    {
        this.target = target;
    }

    /// <summary>True once <see cref="Dispose"/> has released the reference.</summary>
    public bool IsReleased => target == null;

    /// <summary>Calls a method that returns nothing (any result is dropped).</summary>
    public void Call(string methodName, params object?[] args) => Target.Invoke(methodName, Unwrap(args));

    /// <summary>
    /// Calls a method and returns its result as <typeparamref name="T"/>: <see cref="int"/>, <see cref="bool"/>,
    /// <see cref="string"/> or <see cref="JavaObject"/> (null when the method returns no object).
    /// </summary>
    public T? Call<T>(string methodName, params object?[] args) =>
        Convert<T>(methodName, Target.Invoke(methodName, Unwrap(args)));

    public void Dispose()
    {
        target = null;
        GC.SuppressFinalize(this);
    }

    private protected JavaStandIn Target =>
        target ?? throw new ObjectDisposedException(nameof(JavaObject), "the Java reference was released");

    private protected static object?[] Unwrap(object?[]? args)
    {
        if (args == null)
            return [null];
        var plain = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
            plain[i] = args[i] is JavaObject reference ? reference.Target : args[i];
        return plain;
    }

    private protected T? Convert<T>(string member, object? result)
    {
        if (typeof(T) == typeof(JavaObject))
        {
            return result switch
            {
                null => default,
                JavaStandIn stand => (T)(object)new JavaObject(stand),
                _ => throw Mismatch<T>(member, result),
            };
        }
        if (result is T typed)
            return typed;
        if (result == null && typeof(T) == typeof(string))
            return default;
        throw Mismatch<T>(member, result);
    }

    private JavaException Mismatch<T>(string member, object? result) =>
        new($"java.lang.NoSuchMethodError: \"{member}\" of {Target.ClassName} gives {result?.GetType().Name ?? "null"}, not {typeof(T).Name}");
}
