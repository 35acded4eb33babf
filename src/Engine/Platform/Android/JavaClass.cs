namespace Engine.Platform.Android;

/// <summary>A Java class found by its full name: its static fields and static methods.</summary>
public sealed class JavaClass : JavaObject
{
    /// <summary>The engine's player class; its static "currentActivity" is the running activity.</summary>
    public const string PlayerClassName = "engine.android.GamePlayer";

    /// <exception cref="JavaException">No class of that name exists.</exception>
    public JavaClass(string className)
        : base(JavaClassRegistry.Find(className)
               ?? throw new JavaException($"java.lang.ClassNotFoundException: {className}"))
    {
    }

    /// <summary>Reads a static object field: null when it holds no object.</summary>
    public JavaObject? GetStaticObject(string fieldName) => Convert<JavaObject>(fieldName, Target.GetField(fieldName));

    /// <summary>Reads a static field of a plain kind (<see cref="int"/>, <see cref="bool"/>, <see cref="string"/>).</summary>
    public T? GetStatic<T>(string fieldName) => Convert<T>(fieldName, Target.GetField(fieldName));

    /// <summary>Calls a static method that returns nothing.</summary>
    public void CallStatic(string methodName, params object?[] args) => Call(methodName, args);

    /// <summary>Calls a static method; results as for <see cref="JavaObject.Call{T}"/>.</summary>
    public T? CallStatic<T>(string methodName, params object?[] args) => Call<T>(methodName, args);
}
