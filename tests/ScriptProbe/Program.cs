using Engine.Core;
using Host.Scripting;
using LuaBinding;
using LuaBinding.Hotfix;

namespace ScriptProbe;

/// <summary>
/// Runs one script that once crashed or hung the process, in a process of its own, so that a test sees a
/// regression as an exit code instead of losing its whole run. Prints what the script returned and exits 0.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1 || !Cases.TryGetValue(args[0], out var chunk))
        {
            Console.Error.WriteLine("usage: ScriptProbe <" + string.Join("|", Cases.Keys) + ">");
            return 2;
        }
        EngineLoop.Reset();
        MainThread.Claim();
        Debug.Writer = Console.Out;
        var env = new LuaEnv();
        env.AddBuildin(new HotfixFacility(env));
        ScriptExports.ExportAll(env);
        env.SetGlobal("worker", new Worker());
        Print("result", env.DoString(chunk, "probe"));
        // What survived a script's mistake has to survive the collections and frames that follow it too.
        for (var i = 0; i < 3; i++)
        {
            env.FullGc();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            EngineLoop.Step();
        }
        Print("after", env.DoString("if after then return after() end", "probe"));
        return 0;
    }

    private static void Print(string label, object?[] results) =>
        Console.WriteLine(label + ": " + string.Join(", ", results.Select(r => r?.ToString() ?? "nil")));

    // Each case returns what it saw at once; a global function "after" may report what the following frames did.
    private static readonly Dictionary<string, string> Cases = new()
    {
        ["strict-table"] = """
            local strict = setmetatable({}, { __index = function(t, k) error('strict') end })
            local ok, e = pcall(CS.LuaHelper.MakeGenericActionType, strict)
            collectgarbage() collectgarbage()
            return ok, e
            """,
        ["bus-recursion"] = """
            local M = CS.LuaMessenger
            M.MessageNameTypeMap:Add('Loop', CS.LuaHelper.MakeGenericCallbackType('System.Int32'))
            local depth = 0
            M.AddListener('Loop', M.CreateDelegate('Loop', function( n) depth = depth + 1 M.Broadcast('Loop', n + 1) end))
            local ok, e = pcall(M.Broadcast, 'Loop', 1)
            return ok, depth, e
            """,
        ["hotfix-recursion"] = """
            local hotfix = require('hotfix')
            local depth = 0
            hotfix.set(CS.GameUtility, 'CombinePath', function(...) depth = depth + 1 return CS.GameUtility.CombinePath(...) end)
            local ok = pcall(CS.GameUtility.CombinePath, 'a', 'b')
            hotfix.clear(CS.GameUtility, 'CombinePath')
            return ok, depth
            """,
        ["new-type-deep"] = """
            -- Lua's own nesting takes the C levels almost to the limit, then the host pushes an object of a type
            -- it has not pushed before (a new array type each time).
            local function deep(n, t)
              if n == 0 then return CS.LuaHelper.CreateArrayInstance(t, 0) end
              local ok, v = pcall(deep, n - 1, t)
              return v
            end
            local t, made = 'System.Int32', 0
            for n = 150, 230 do
              t = CS.LuaHelper.MakeGenericListType(t)
              local v = deep(n, t)
              worker:Collect()
              if type(v) == 'userdata' then made = made + 1 elseif not tostring(v):find('C stack overflow') then return 'unexpected: ' .. tostring(v) end
            end
            return made > 0, made
            """,
        ["worker-log"] = """
            local Debug = luanet.import_type('Engine.Core.Debug')
            local seen, added = 0, 0
            Debug.LogMessageReceived:Add(function(message) seen = seen + 1 end)
            local function count() added = added + 1 end
            Debug.add_LogMessageReceived(count)
            worker:LogFromAnotherThread('network thread speaking')
            Debug.remove_LogMessageReceived(count)
            -- the posted calls have run by now; a handler removed gets no more
            function after() Debug.Log('main thread speaking') return seen, added end
            return seen, added
            """,
    };

    public sealed class Worker
    {
        // A long jump over host frames leaves the runtime's view of the stack broken; a collection walks it.
        public void Collect()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        public void LogFromAnotherThread(string message)
        {
            var thread = new Thread(() => Debug.Log(message));
            thread.Start();
            thread.Join();
        }
    }
}
