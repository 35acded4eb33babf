namespace LuaBinding.Modules;

/// <summary>
/// A module written in C# and registered for <c>require</c>. Its functions follow the host's safe protocol (true
/// and results, or false and a message); <see cref="LuaSource"/> builds the module table from them.
/// </summary>
public abstract class NativeModule
{
    /// <summary>Lua statements run on the finished module table <c>M</c> by the default builder.</summary>
    protected virtual string Finish => "";

    public abstract string Name { get; }

    /// <summary>The environment the module is registered in (set by <see cref="LuaEnv.AddBuildin"/>).</summary>
    protected LuaEnv? Env { get; private set; }

    /// <summary>Host functions by name; each pushes its results and returns how many, or throws.</summary>
    public abstract IReadOnlyDictionary<string, Func<KeraLua.Lua, int>> Functions { get; }

    /// <summary>
    /// A chunk called with (raw functions, check) that returns the module's opening function. By default every raw
    /// function becomes a module function that raises its failures.
    /// </summary>
    public virtual string LuaSource => $$"""
        local raw, check = ...
        return function()
          local M = {}
          for name, f in pairs(raw) do
            M[name] = function(...) return check(f(...)) end
          end
          {{Finish}}
          return M
        end
        """;

    internal void Attach(LuaEnv env) => Env = env;

    /// <summary>Bytes passed as a Lua string or as a host byte array.</summary>
    protected byte[] Bytes(KeraLua.Lua state, int index, string what)
    {
        if (state.Type(index) == KeraLua.LuaType.String)
            return state.ToBuffer(index, false);
        if (state.Type(index) == KeraLua.LuaType.UserData && Env != null)
        {
            if (Env.ValueAt(state, index) is byte[] bytes)
                return bytes;
        }
        throw new LuaArgumentException(what + " expected");
    }

    /// <summary>Releases what the module holds when its environment is disposed.</summary>
    public virtual void Close()
    {
    }
}
