using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Engine.Core;
using KeraLua;

namespace LuaBinding;

/// <summary>
/// Turns Lua functions into host delegates of any shape. One Lua function converted twice to the same delegate type
/// gives the same delegate, so a listener can be removed with the value it was added with. Counts the delegates that
/// are still alive, which keeps the environment from being disposed under them.
/// </summary>
/// <remarks>
/// A delegate passes its arguments to the function in order. A function for a delegate with a result returns it
/// first; values for by-reference and output parameters follow, in parameter order. A delegate handed back to the
/// scripts and kept in a Lua variable counts as alive too (the binding holds it for them) until the script drops it.
/// </remarks>
public sealed class LuaDelegates
{
    private static readonly MethodInfo InvokeMethod = typeof(Bridge).GetMethod(nameof(Bridge.Invoke))!;
    private static readonly MethodInfo ResultMethod = typeof(LuaDelegates).GetMethod(nameof(Result), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly LuaEnv env;
    private readonly Dictionary<(IntPtr Function, Type Type), WeakReference<Delegate>> cache = [];
    private readonly ConcurrentQueue<int> droppedReferences = new();
    private int live;

    internal LuaDelegates(LuaEnv env) => this.env = env;

    /// <summary>Delegates and fast-call handles made by this environment that are still reachable.</summary>
    public int LiveCount => Volatile.Read(ref live);

    public T Get<T>(NLua.LuaFunction function) where T : Delegate => (T)Get(function, typeof(T));

    public Delegate Get(NLua.LuaFunction function, Type delegateType)
    {
        ArgumentNullException.ThrowIfNull(function);
        ArgumentNullException.ThrowIfNull(delegateType);
        if (!typeof(Delegate).IsAssignableFrom(delegateType) || delegateType.IsAbstract)
            throw new LuaArgumentException($"{delegateType.Name} is not a delegate type");
        env.ThrowIfDisposed();
        var key = (Identity(function), delegateType);
        if (cache.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing))
            return existing;
        var created = Build(delegateType, new Bridge(this, function, delegateType));
        cache[key] = new WeakReference<Delegate>(created);
        return created;
    }

    internal void Track() => Interlocked.Increment(ref live);

    /// <summary>Called from finalizers: the registry reference (if any) is released on the next sweep.</summary>
    internal void Dropped(int reference)
    {
        if (reference != 0)
            droppedReferences.Enqueue(reference);
        Interlocked.Decrement(ref live);
    }

    internal void Release(int reference) => env.State.Unref(LuaRegistry.Index, reference);

    internal void Sweep()
    {
        while (droppedReferences.TryDequeue(out int reference))
            Release(reference);
        using var lease = Engine.Core.ListPool<(IntPtr, Type)>.Rent(out var dead);
        foreach (var (key, weak) in cache)
        {
            if (!weak.TryGetTarget(out _))
                dead.Add(key);
        }
        foreach (var key in dead)
            cache.Remove(key);
    }

    private IntPtr Identity(NLua.LuaFunction function)
    {
        var state = env.State;
        env.Interpreter.Push(function);
        IntPtr pointer = state.ToPointer(-1);
        state.Pop(1);
        return pointer;
    }

    private static Delegate Build(Type delegateType, Bridge bridge)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters();
        var lambdaParameters = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var results = Expression.Variable(typeof(object[]), "results");
        var body = new List<Expression>
        {
            Expression.Assign(results, Expression.Call(
                Expression.Constant(bridge), InvokeMethod,
                Expression.NewArrayInit(typeof(object), lambdaParameters.Select(p => Expression.Convert(p, typeof(object)))))),
        };
        int next = invoke.ReturnType == typeof(void) ? 0 : 1;
        for (int i = 0; i < parameters.Length; i++)
        {
            if (!parameters[i].ParameterType.IsByRef)
                continue;
            var elementType = parameters[i].ParameterType.GetElementType()!;
            body.Add(Expression.Assign(lambdaParameters[i], Expression.Convert(
                Expression.Call(ResultMethod, results, Expression.Constant(next++), Expression.Constant(elementType)), elementType)));
        }
        if (invoke.ReturnType != typeof(void))
        {
            body.Add(Expression.Convert(
                Expression.Call(ResultMethod, results, Expression.Constant(0), Expression.Constant(invoke.ReturnType)),
                invoke.ReturnType));
        }
        var block = Expression.Block(invoke.ReturnType, [results], body);
        return Expression.Lambda(delegateType, block, lambdaParameters).Compile();
    }

    private static object? Result(object?[] results, int index, Type type) =>
        LuaValue.ChangeType(index < results.Length ? results[index] : null, type);

    /// <summary>The target of every converted delegate; its finalizer tells the environment the delegate is gone.</summary>
    private sealed class Bridge
    {
        private readonly LuaDelegates owner;
        private readonly NLua.LuaFunction function;
        private readonly Type delegateType;
        // A call that gives nothing back can wait for the main thread; one whose caller needs a result cannot.
        private readonly bool canPost;

        public Bridge(LuaDelegates owner, NLua.LuaFunction function, Type delegateType)
        {
            this.owner = owner;
            this.function = function;
            this.delegateType = delegateType;
            var invoke = delegateType.GetMethod("Invoke")!;
            canPost = invoke.ReturnType == typeof(void) && !invoke.GetParameters().Any(p => p.ParameterType.IsByRef);
            owner.Track();
        }

        public object?[] Invoke(object?[] args)
        {
            var env = owner.env;
            if (env.IsOwnerThread)
                return env.Call(function, args);
            // Lua belongs to one thread: a call from another one (a network thread logging, say) runs there later.
            if (canPost)
            {
                MainThread.Post(() =>
                {
                    if (!env.IsDisposed)
                        env.Call(function, args);
                });
            }
            else
            {
                Debug.LogError($"a {delegateType.Name} made from a Lua function was called off the main thread (thread {Environment.CurrentManagedThreadId}) and skipped: its result cannot wait");
            }
            return [];
        }

        ~Bridge() => owner.Dropped(0);
    }
}
