using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A listener stored with a template: a public method of an object or component in the same hierarchy, called with
/// no argument, a fixed argument, or the event's own argument.
/// </summary>
public sealed class PersistentCall
{
    /// <summary>The object or component whose method is called.</summary>
    public EngineObject? Target;

    /// <summary>Name of a public instance method (or property setter) of the target.</summary>
    public string MethodName = "";

    public PersistentArgument Mode = PersistentArgument.EventDefined;

    public int IntArgument;
    public float FloatArgument;
    public string StringArgument = "";
    public bool BoolArgument;
    public EngineObject? ObjectArgument;

    /// <summary>A copy whose object references point into a copied hierarchy.</summary>
    public PersistentCall CloneFor(CloneMap map) => new()
    {
        Target = Target is null ? null : map.Map(Target),
        MethodName = MethodName,
        Mode = Mode,
        IntArgument = IntArgument,
        FloatArgument = FloatArgument,
        StringArgument = StringArgument,
        BoolArgument = BoolArgument,
        ObjectArgument = ObjectArgument is null ? null : map.Map(ObjectArgument),
    };
}
