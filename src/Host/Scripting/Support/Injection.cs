using Engine.Core;

namespace Host.Scripting.Support;

/// <summary>One entry of a <see cref="LuaInject"/> list: a scene component and the key it goes under in the script table.</summary>
public class Injection
{
    public string name = "";

    /// <summary>A global script class to wrap the component's object in, or empty to inject the component itself.</summary>
    public string luaObjectName = "";

    public Component? value;
}
