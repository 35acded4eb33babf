using System.Globalization;
using LuaBinding;
using NLua;

namespace Localization;

/// <summary>Loads the localization modules into globals and reads their tables.</summary>
internal static class LuaModules
{
    // Module names come from script data, so they reach Lua as arguments and never as chunk text. Every module is
    // forgotten before the first is required, so one may require another and still get the fresh copy.
    private const string RequireChunk = """
        return function(...)
          local args = table.pack(...)
          local count = args.n // 2
          for i = 1, count do package.loaded[args[i]] = nil end
          for i = 1, count do _ENV[args[count + i]] = require(args[i]) end
        end
        """;

    /// <summary>Forgets each module, then requires each into its global; a script error throws <see cref="LuaException"/>.</summary>
    public static void Require(LuaEnv env, params (string? Module, string Global)[] modules)
    {
        var args = new object?[modules.Length * 2];
        for (var i = 0; i < modules.Length; i++)
        {
            args[i] = modules[i].Module;
            args[modules.Length + i] = modules[i].Global;
        }
        using var function = (LuaFunction)env.DoString(RequireChunk, "chunk")[0]!;
        env.Call(function, args);
    }

    /// <summary>Visits the pairs of a table in its traversal order; the table values it hands out are released afterwards.</summary>
    public static void ForEachPair(LuaTable table, Action<object, object?> visit)
    {
        var pairs = new List<KeyValuePair<object, object?>>();
        foreach (KeyValuePair<object, object?> pair in table)
            pairs.Add(pair);
        try
        {
            foreach (var pair in pairs)
                visit(pair.Key, pair.Value);
        }
        finally
        {
            foreach (var pair in pairs)
            {
                (pair.Key as LuaBase)?.Dispose();
                (pair.Value as LuaBase)?.Dispose();
            }
        }
    }

    /// <summary>A Lua string as it is, a Lua number as its text; null for anything else.</summary>
    public static string? AsText(object? value) => value switch
    {
        string text => text,
        long integer => integer.ToString(CultureInfo.InvariantCulture),
        double number => number.ToString(CultureInfo.InvariantCulture),
        _ => null,
    };
}
