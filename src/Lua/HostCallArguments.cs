using System.Linq.Expressions;
using System.Reflection;

namespace LuaBinding;

/// <summary>
/// NLua keeps the arguments of a method's last call in the method's wrapper until the next call. A script function
/// passed to a host method would stay referenced there, so the environment would count it as held by the host;
/// clearing the kept arguments after each call lets it go.
/// </summary>
internal static class HostCallArguments
{
    private static readonly Type? WrapperType = typeof(NLua.Lua).Assembly.GetType("NLua.Method.LuaMethodWrapper");
    private static readonly Func<object, object?>? LastCall = Getter(WrapperType, "_lastCalledMethod");
    private static readonly Func<object, object?>? Arguments =
        Getter(typeof(NLua.Lua).Assembly.GetType("NLua.Method.MethodCache"), "args");

    public static void Release(KeraLua.LuaFunction function)
    {
        if (LastCall == null || Arguments == null || function.Target is not { } wrapper || wrapper.GetType() != WrapperType)
            return;
        if (LastCall(wrapper) is { } cache && Arguments(cache) is object[] args)
            Array.Clear(args);
    }

    private static Func<object, object?>? Getter(Type? type, string name)
    {
        var field = type?.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        if (type == null || field == null)
            return null;
        var instance = Expression.Parameter(typeof(object));
        var read = Expression.Convert(Expression.Field(Expression.Convert(instance, type), field), typeof(object));
        return Expression.Lambda<Func<object, object?>>(read, instance).Compile();
    }
}
