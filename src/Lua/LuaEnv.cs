using System.Reflection;
using System.Text;
using KeraLua;
using LuaBinding.Modules;
using NLua;
using NLua.Exceptions;
using LuaState = KeraLua.Lua;

namespace LuaBinding;

/// <summary>
/// One Lua 5.4 environment with the host's loader chain, native modules, delegate conversion and hot-fix
/// bookkeeping. Main thread only.
/// </summary>
public sealed class LuaEnv : IDisposable
{
    // The bootstrap ships in this assembly as a Lua file of its own, so it reads, diffs and lints as Lua.
    private const string BootstrapResource = "LuaBinding.Bootstrap.lua";

    private static readonly Lazy<byte[]> BootstrapChunk = new(() => ReadResource(typeof(LuaEnv).Assembly, BootstrapResource));

    // Bound once: a reflective call on every clean-up would allocate its argument array each time.
    private static readonly Action<ObjectTranslator, KeraLua.Lua>? CleanFinalized = typeof(ObjectTranslator).GetMethod(
        "CleanFinalizedReferences", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(KeraLua.Lua)])
        ?.CreateDelegate<Action<ObjectTranslator, KeraLua.Lua>>();

    private static readonly MethodInfo? LuaOfHandle = typeof(LuaBase).GetMethod(
        "TryGet", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<NLua.Lua, LuaEnv> Environments = new();

    private static readonly PropertyInfo? TranslatorProperty = typeof(NLua.Lua).GetProperty(
        "Translator", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    private readonly NLua.Lua lua;
    private readonly ObjectTranslator? translator;
    private readonly SafeMetamethods safe;
    private readonly List<CustomLoader> loaders = [];
    private readonly List<NativeModule> modules = [];
    // Lua keeps only raw pointers to these; the list keeps the delegates alive for the environment's life.
    private readonly List<KeraLua.LuaFunction> pinned = [];
    private readonly KeraLua.LuaFunction bootstrapHandler;
    private readonly int tracebackRef;
    private readonly int checkRef;
    private readonly int indexRef;
    private readonly int newIndexRef;
    private readonly int exportRef;
    private int filledSlots;
    private int nesting;
    private readonly int ownerThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// How deep host-to-Lua calls may nest (script calls host calls script ...). Each level takes a few of Lua's
    /// 200 C levels; the cap keeps well below them, so runaway recursion through host calls is one Lua error.
    /// </summary>
    public const int MaxNesting = 48;

    /// <summary>True on the thread the environment belongs to (the one that created it).</summary>
    public bool IsOwnerThread => Environment.CurrentManagedThreadId == ownerThread;

    public LuaEnv()
    {
        lua = new NLua.Lua();
        Environments.Add(lua, this);
        // Scripts and the host exchange text as UTF-8 (the binding's default would be ASCII).
        lua.State.Encoding = Encoding.UTF8;
        lua.LoadCLRPackage();
        translator = TranslatorProperty?.GetValue(lua) as ObjectTranslator;
        bootstrapHandler = Pin(OnBootstrapError);
        Delegates = new LuaDelegates(this);

        var state = lua.State;
        state.SetTop(0);
        safe = new SafeMetamethods(translator, this);
        Run(BootstrapChunk.Value, "=bootstrap", 6, () =>
        {
            state.PushCFunction(Pin(SafeFunction.Wrap(LoadModule)));
            safe.PushTable(state, Pin);
        }, 2);
        safe.UseObjectEvents(state.Ref(LuaRegistry.Index));
        tracebackRef = state.Ref(LuaRegistry.Index);
        exportRef = state.Ref(LuaRegistry.Index);
        newIndexRef = state.Ref(LuaRegistry.Index);
        indexRef = state.Ref(LuaRegistry.Index);
        checkRef = state.Ref(LuaRegistry.Index);
        // The message handler stays at the bottom of the main stack for the environment's life: a call made at the
        // top level, as every per-frame call is, addresses it there instead of pushing and popping it each time.
        PushTraceback();
    }

    /// <summary>The environment a script value (function, table) belongs to, or null once it is gone.</summary>
    public static LuaEnv? Of(LuaBase value)
    {
        ArgumentNullException.ThrowIfNull(value);
        object?[] args = [null];
        if (LuaOfHandle?.Invoke(value, args) is true && args[0] is NLua.Lua owner && Environments.TryGetValue(owner, out var env))
            return env.IsDisposed ? null : env;
        return null;
    }

    /// <summary>The NLua interpreter underneath, for reflection bindings and value conversion.</summary>
    public NLua.Lua Interpreter => lua;

    /// <summary>The raw state, for the fast calls of per-frame functions.</summary>
    public LuaState State => lua.State;

    public bool IsDisposed { get; private set; }

    /// <summary>Converts Lua functions to host delegates; one delegate per function and delegate type.</summary>
    public LuaDelegates Delegates { get; }

    /// <summary>Hot-fix slots currently filled with functions of this environment.</summary>
    public int FilledSlots => filledSlots;

    /// <summary>Adds a loader at the end of the chain; <c>require</c> asks the loaders in the order they were added.</summary>
    public void AddLoader(CustomLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loaders.Add(loader);
    }

    /// <summary>Registers a native module; scripts load it with <c>require(module.Name)</c>.</summary>
    public void AddBuildin(NativeModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        ThrowIfDisposed();
        modules.Add(module);
        module.Attach(this);
        var state = lua.State;
        int top = state.GetTop();
        try
        {
            state.GetGlobal("package");
            state.GetField(-1, "preload");
            var status = state.LoadBuffer(Encoding.UTF8.GetBytes(module.LuaSource), "=" + module.Name);
            if (status != LuaStatus.OK)
                throw new InvalidOperationException($"native module {module.Name} failed to compile: {state.ToString(-1, false)}");
            // builder(raw, check) returns the module's opening function
            state.CreateTable(0, module.Functions.Count);
            foreach (var (name, body) in module.Functions)
            {
                state.PushCFunction(Pin(SafeFunction.Wrap(body)));
                state.SetField(-2, name);
            }
            state.RawGetInteger(LuaRegistry.Index, checkRef);
            if (state.PCall(2, 1, 0) != LuaStatus.OK)
                throw new InvalidOperationException($"native module {module.Name} failed to build: {state.ToString(-1, false)}");
            state.SetField(-2, module.Name);
        }
        finally
        {
            state.SetTop(top);
        }
    }

    /// <summary>Runs a chunk and returns its results; a failure throws <see cref="LuaException"/> with the Lua traceback.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk") =>
        DoString(Encoding.UTF8.GetBytes(chunk ?? throw new ArgumentNullException(nameof(chunk))), chunkName);

    public object?[] DoString(byte[] chunk, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        ThrowIfDisposed();
        return Collect(Run(chunk, chunkName, LuaMultiResult, null, 0));
    }

    /// <summary>Runs a chunk for its effects; its results are dropped unread. A failure throws <see cref="LuaException"/>.</summary>
    public void Execute(string chunk, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        ThrowIfDisposed();
        int top = Run(Encoding.UTF8.GetBytes(chunk), chunkName, 0, null, 0);
        lua.State.SetTop(top);
    }

    /// <summary>Calls a Lua function (an NLua function handle) in protected mode.</summary>
    public object?[] Call(LuaBase function, params object?[]? args) => Call(function, args, keepBytes: false);

    /// <summary>As <see cref="Call(LuaBase, object?[])"/>, but Lua strings among the results come back as their bytes.</summary>
    internal object?[] CallKeepingBytes(LuaBase function, object?[] args) => Call(function, args, keepBytes: true);

    private object?[] Call(LuaBase function, object?[]? args, bool keepBytes)
    {
        ArgumentNullException.ThrowIfNull(function);
        return Call(function, 0, args ?? [], keepBytes);
    }

    // Calls the function handle, or without one the function under the registry reference.
    private object?[] Call(LuaBase? function, int reference, object?[] args, bool keepBytes)
    {
        ThrowIfDisposed();
        Enter();
        try
        {
            var state = lua.State;
            int top = state.GetTop();
            state.CheckStack(args.Length + 2);
            PushTraceback();
            if (function != null)
                lua.Push(function);
            else
                state.RawGetInteger(LuaRegistry.Index, reference);
            foreach (var arg in args)
                Push(arg);
            if (state.PCall(args.Length, LuaMultiResult, top + 1) != LuaStatus.OK)
                throw TakeError(top);
            return Collect(top, keepBytes);
        }
        finally
        {
            Leave();
        }
    }

    /// <summary>Pushes a host value; byte arrays become Lua strings, everything else goes through NLua.</summary>
    public void Push(object? value)
    {
        if (value is byte[] bytes)
        {
            lua.State.PushBuffer(bytes);
            return;
        }
        lua.Push(value);
        if (value is not (null or string or bool or double or long or int or LuaBase))
            safe.GuardObject(lua.State, lua.State.GetTop());
    }

    public object? GetGlobal(string name)
    {
        PushRawGlobal(name);
        object? value = lua.Pop();
        lua.State.Pop(1);
        return value;
    }

    /// <summary>Pushes the globals table and, above it, the global's value read without metamethods.</summary>
    private void PushRawGlobal(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfDisposed();
        var state = lua.State;
        state.PushGlobalTable();
        state.PushString(name);
        state.RawGet(-2);
    }

    public void SetGlobal(string name, object? value)
    {
        ThrowIfDisposed();
        var state = lua.State;
        state.PushGlobalTable();
        state.PushString(name);
        Push(value);
        state.RawSet(-3);
        state.Pop(1);
    }

    /// <summary>
    /// Makes a host type reachable from scripts as <c>CS.name</c> (default: the type's own name) and, unless it is
    /// nested, under its full name (<c>CS.Namespace.Name</c>).
    /// </summary>
    public void ExportType(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        CallRegistered(exportRef, type.Assembly.FullName, type.FullName, name ?? type.Name, type.IsNested ? null : type.Namespace);
    }

    /// <summary>A global table, or null when the global is absent or not a table.</summary>
    public LuaTable? GetTable(string name) => GetGlobal(name) as LuaTable;

    /// <summary>The global function as a delegate of type <typeparamref name="T"/>, or null when it is not a function.</summary>
    public T? GetFunction<T>(string name) where T : Delegate =>
        GetGlobal(name) is NLua.LuaFunction f ? Delegates.Get<T>(f) : null;

    /// <summary>Reads <c>table[key]</c> honouring metatables, in protected mode.</summary>
    public object? Index(LuaTable table, object key)
    {
        var results = CallRegistered(indexRef, table, key);
        return results.Length > 0 ? results[0] : null;
    }

    /// <summary>
    /// The values <c>table[1]</c>, <c>table[2]</c>, ... up to the first nil, read raw: a script's table may have
    /// metamethods that raise (a strict table), and nothing of Lua may run while the host reads it.
    /// </summary>
    public object?[] RawSequence(LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        ThrowIfDisposed();
        var state = lua.State;
        int top = state.GetTop();
        state.CheckStack(3);
        lua.Push(table);
        var values = new List<object?>();
        for (long i = 1; state.RawGetInteger(top + 1, i) != LuaType.Nil; i++)
            values.Add(lua.Pop());
        state.SetTop(top);
        return [.. values];
    }

    /// <summary>Writes <c>table[key] = value</c> honouring metatables, in protected mode.</summary>
    public void SetIndex(LuaTable table, object key, object? value) => CallRegistered(newIndexRef, table, key, value);

    /// <summary>The table's function <paramref name="name"/> (found through metatables) as a delegate, or null.</summary>
    public T? GetTableFunction<T>(LuaTable table, string name) where T : Delegate =>
        Index(table, name) is NLua.LuaFunction f ? Delegates.Get<T>(f) : null;

    /// <summary>Calls <c>table.name(table, args...)</c>; a missing function is an error.</summary>
    public object?[] CallTableFunction(LuaTable table, string name, params object?[] args)
    {
        if (Index(table, name) is not NLua.LuaFunction f)
            throw new LuaException($"attempt to call a nil value (method '{name}')", "");
        var all = new object?[args.Length + 1];
        all[0] = table;
        args.CopyTo(all, 1);
        return Call(f, all);
    }

    /// <summary>A handle for calling a global function cheaply every frame, or null when it is not a function.</summary>
    public LuaFastFunction? GetFastFunction(string name)
    {
        PushRawGlobal(name);
        var state = lua.State;
        if (state.Type(-1) != LuaType.Function)
        {
            state.Pop(2);
            return null;
        }
        int reference = state.Ref(LuaRegistry.Index);
        state.Pop(1);
        return new LuaFastFunction(this, reference);
    }

    /// <summary>
    /// Releases the references to Lua values that host objects dropped since the last call (delegates and handles
    /// whose owners were collected). Cheap; the host calls it periodically.
    /// </summary>
    public void Tick()
    {
        if (IsDisposed)
            return;
        ThrowIfOffThread();
        Delegates.Sweep();
        if (CleanFinalized != null && translator != null)
            CleanFinalized(translator, lua.State);
    }

    /// <summary>A full garbage collection of the Lua heap.</summary>
    public void FullGc()
    {
        if (IsDisposed)
            return;
        Tick();
        lua.State.GarbageCollector(LuaGC.Collect, 0);
    }

    /// <summary>
    /// Closes the environment. Refused while a script is running, or while host objects still hold its functions
    /// (converted delegates or filled hot-fix slots): the environment then stays usable and an
    /// <see cref="InvalidOperationException"/> says why.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed)
            return;
        if (!IsOwnerThread)
            throw new InvalidOperationException("a Lua environment is closed only on the thread it belongs to");
        // Closing the state under a running chunk (a script disposing its own environment) would crash the process.
        var frame = new LuaDebug();
        if (lua.State.GetStack(0, ref frame) != 0)
            throw new InvalidOperationException("Lua environment is running a script and cannot be disposed now");
        if (Delegates.LiveCount > 0 || filledSlots > 0)
        {
            // Owners that merely dropped their delegates must not block the disposal, nor values only Lua still holds.
            lua.State.GarbageCollector(LuaGC.Collect, 0);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Tick();
        }
        int live = Delegates.LiveCount;
        if (live > 0 || filledSlots > 0)
            throw new InvalidOperationException(
                $"Lua environment still in use by the host: {live} live delegate(s), {filledSlots} filled hot-fix slot(s)");
        foreach (var module in modules)
            module.Close();
        IsDisposed = true;
        lua.Dispose();
    }

    /// <summary>Pushes the message handler that records the traceback of the next error.</summary>
    internal void PushTraceback() => lua.State.RawGetInteger(LuaRegistry.Index, tracebackRef);

    internal void AddFilledSlots(int delta) => filledSlots += delta;

    /// <summary>
    /// True while no host-to-Lua call runs: the host is at the bottom of the main stack, where the message handler
    /// waits at index 1 (<see cref="BottomHandler"/>).
    /// </summary>
    internal bool AtTopLevel => nesting == 0;

    /// <summary>The index of the message handler kept at the bottom of the main stack.</summary>
    internal const int BottomHandler = 1;

    /// <summary>The registry reference of the message handler.</summary>
    internal int TracebackReference => tracebackRef;

    /// <summary>
    /// Every host entry into Lua begins here, before it touches the stack, and ends with <see cref="Leave"/>: only
    /// from the environment's own thread, and nested at most <see cref="MaxNesting"/> deep. A refusal throws.
    /// </summary>
    internal void Enter()
    {
        ThrowIfOffThread();
        if (nesting >= MaxNesting)
            throw new LuaException($"host-to-Lua calls nested more than {MaxNesting} deep (runaway recursion through host calls?)", "");
        nesting++;
    }

    internal void Leave() => nesting--;

    /// <summary>The value at <paramref name="index"/> of the stack a host callback runs on (a coroutine's, maybe).</summary>
    internal object? ValueAt(LuaState state, int index)
    {
        if (translator != null && SafeMetamethods.TryRead(translator, state, index, out object? value))
            return value;
        state.PushCopy(index);
        return lua.Pop();
    }

    internal LuaException TakeError(int top)
    {
        var state = lua.State;
        string trace = TakeTraceback();
        LuaException error;
        if (state.Type(-1) is LuaType.String or LuaType.Number)
        {
            error = new LuaException(state.ToString(-1, false), trace);
            state.Pop(1);
        }
        else
        {
            object? value = lua.Pop();
            var cause = value is LuaScriptException { InnerException: { } inner } ? inner
                : value is LuaHostException { InnerException: { } hostCause } ? hostCause
                : value as Exception;
            string message = value switch
            {
                LuaHostException hostError => hostError.Message,
                LuaScriptException { InnerException: { } hostError } script => $"{script.Message}: {hostError.Message}",
                Exception e => e.Message,
                null => "nil",
                _ => value.ToString() ?? "error object",
            };
            error = new LuaException(message, cause == null ? trace : trace + "\n" + cause, cause);
        }
        state.SetTop(top);
        return error;
    }

    internal KeraLua.LuaFunction Pin(KeraLua.LuaFunction function)
    {
        pinned.Add(function);
        return function;
    }

    /// <summary>Every use of the state checks this first: the environment is open and used from its own thread.</summary>
    internal void ThrowIfDisposed()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        ThrowIfOffThread();
    }

    private void ThrowIfOffThread()
    {
        if (Environment.CurrentManagedThreadId != ownerThread)
        {
            throw new LuaException(
                $"Lua entered from thread {Environment.CurrentManagedThreadId}; the environment belongs to thread {ownerThread}", "");
        }
    }

    private const int LuaMultiResult = -1;

    private object?[] CallRegistered(int reference, params object?[] args) => Call(null, reference, args, keepBytes: false);

    /// <summary>Loads and runs a chunk, leaving its results above <c>top + 1</c> (the handler); returns top.</summary>
    private int Run(byte[] chunk, string chunkName, int results, Action? pushArgs, int argCount)
    {
        Enter();
        try
        {
            var state = lua.State;
            int top = state.GetTop();
            if (tracebackRef == 0)
                state.PushCFunction(bootstrapHandler);
            else
                PushTraceback();
            if (state.LoadBuffer(chunk, chunkName) != LuaStatus.OK)
                throw TakeError(top);
            pushArgs?.Invoke();
            if (state.PCall(argCount, results, top + 1) != LuaStatus.OK)
                throw TakeError(top);
            if (results != LuaMultiResult)
            {
                // Fixed result count: drop the handler beneath them and leave just the results.
                state.Remove(top + 1);
            }
            return top;
        }
        finally
        {
            Leave();
        }
    }

    // A result the host cannot take (a string too long for it, say) still leaves the stack as it was.
    private object?[] Collect(int top, bool keepBytes = false)
    {
        var state = lua.State;
        try
        {
            int count = state.GetTop() - top - 1;
            var values = new object?[count];
            for (int i = count - 1; i >= 0; i--)
            {
                if (keepBytes && state.Type(-1) == LuaType.String)
                {
                    values[i] = state.ToBuffer(-1, false);
                    state.Pop(1);
                }
                else
                {
                    values[i] = lua.Pop();
                }
            }
            return values;
        }
        finally
        {
            state.SetTop(top);
        }
    }

    private static int OnBootstrapError(IntPtr statePointer) => 1;

    internal static byte[] ReadResource(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)
                           ?? throw new InvalidOperationException($"resource \"{name}\" is missing from {assembly.GetName().Name}");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private string TakeTraceback()
    {
        var state = lua.State;
        state.GetField(LuaRegistry.Index, "hostTraceback");
        string trace = state.ToString(-1, false) ?? "";
        state.Pop(1);
        state.PushNil();
        state.SetField((int)LuaRegistry.Index, "hostTraceback");
        return trace;
    }

    // rawload(name) -> loader, chunk name | nil, reason
    private int LoadModule(LuaState state)
    {
        string requested = state.ToString(1, false) ?? throw new LuaArgumentException("module name expected");
        foreach (var loader in loaders)
        {
            string path = requested;
            byte[]? bytes = loader(ref path);
            if (bytes == null)
                continue;
            if (state.LoadBuffer(bytes, "@" + path) != LuaStatus.OK)
                throw new LuaLoaderException(state.ToString(-1, false) ?? "error loading " + path);
            state.PushString(path);
            return 2;
        }
        state.PushNil();
        state.PushString($"\n\tno host loader has '{requested}'");
        return 2;
    }
}
