using System.Text;

namespace Host.Common;

/// <summary>Starts the pooled-structure clean-up and empties the pools it covers.</summary>
public static class Helper
{
    // Pieces of an assembly-qualified name that name the assembly rather than the type. The runtime's core library
    // has a name of its own, which stands where older runtimes wrote "mscorlib".
    private static readonly string[] AssemblyWords = ["Assembly", "mscorlib", "System.Private.CoreLib", "Version", "Culture"];

    // The program's own assemblies, whose plain names contain none of those words: a piece that is one of them is
    // dropped whole (a type's piece may begin with the same word, as "Host.Common..." does).
    private static readonly HashSet<string> OwnAssemblies =
    [
        typeof(Helper).Assembly.GetName().Name!,
        typeof(Engine.Core.GameObject).Assembly.GetName().Name!,
        typeof(LuaBinding.LuaEnv).Assembly.GetName().Name!,
    ];

    /// <summary>Makes the helper object that runs <see cref="Cleanup"/> on every scene load.</summary>
    public static void Startup() => CustomDataStructHelper.Instance.Startup();

    /// <summary>Empties the action pools and registry, the shared string buffer, the value-box pool and the pool registry.</summary>
    public static void Cleanup()
    {
        BetterDelegate.Cleanup();
        BetterStringBuilder.Cleanup();
        ValueObject.Cleanup();
        ObjPoolBase.Cleanup();
    }

    /// <summary>Drops the assembly details from an assembly-qualified type name, keeping a generic type's brackets.</summary>
    public static string HandleTypeFullName(string name)
    {
        var result = new StringBuilder(name.Length);
        var pieces = name.Split(',');
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            // The first piece is the type itself, whatever it is called.
            if (AssemblyWords.Any(piece.Contains) || i > 0 && OwnAssemblies.Contains(piece.Trim()))
                continue;
            if (piece.Contains("PublicKeyToken"))
            {
                var bracket = piece.IndexOf(']');
                if (bracket >= 0)
                    result.Append(piece, bracket, piece.Length - bracket);
                continue;
            }
            result.Append(piece);
        }
        return result.ToString();
    }
}
