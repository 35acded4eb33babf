/*
 * Bind adds a new component holding the table on each call, and Remove clears and destroys all of
 * them on the object.
 */
using Engine.Core;
using NLua;

namespace Host.Scripting.Support;

/// <summary>Keeps a script table with a scene object.</summary>
public class LuaObject : Behaviour
{
    public LuaTable? self;

    public static LuaObject Bind(GameObject obj, LuaTable self)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var luaObject = obj.AddComponent<LuaObject>();
        luaObject.self = self;
        return luaObject;
    }

    public static void Remove(GameObject? obj)
    {
        if (obj == null)
            return;
        foreach (var luaObject in obj.GetComponents<LuaObject>())
        {
            // Cleared first, so a destroyed component that is still referenced no longer keeps the
            // table reachable.
            luaObject.self = null;
            Destroy(luaObject);
        }
    }
}
