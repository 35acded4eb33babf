using System.Collections;
using Engine.Core;
using Engine.Hotfix;
using LuaBinding;

namespace Host.Scripting.Support;

/// <summary>Lets a script wait on an engine wait object or a step sequence, then be called back.</summary>
[Hotfix]
public class CoroutineRunner : Behaviour
{
    /// <summary>
    /// Waits for <paramref name="toYield"/> (a nested step sequence runs to its end; nothing waits one frame), then
    /// calls <paramref name="callback"/> once: a script function or a host delegate without arguments.
    /// </summary>
    public void YieldAndCallback(object? toYield, object? callback)
    {
        StartCoroutine(YieldThenCall(toYield, callback));
    }

    private IEnumerator YieldThenCall(object? toYield, object? callback)
    {
        if (toYield is IEnumerator nested)
            yield return StartCoroutine(nested);
        else
            yield return toYield;
        switch (callback)
        {
            case NLua.LuaFunction function:
                var env = LuaEnv.Of(function) ?? throw new InvalidOperationException("the callback's Lua environment is gone");
                env.Call(function);
                break;
            case Delegate host:
                host.DynamicInvoke();
                break;
        }
    }
}
