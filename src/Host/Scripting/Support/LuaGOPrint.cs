using Engine.Core;

namespace Host.Scripting.Support;

/// <summary>A text that scripts keep on a scene object.</summary>
public class LuaGOPrint : Behaviour
{
    public string output = "";
}
