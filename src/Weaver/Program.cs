namespace Weaver;

/// <summary>
/// Build step: gives every hot-fixable class of an assembly its override slots, rewriting the assembly (and its
/// symbols) in place. Usage: Weaver ASSEMBLY [REFERENCE-LIST-FILE], the list naming one referenced assembly a line.
/// Messages use the compiler's format so the build shows them as warnings and errors.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("usage: Weaver ASSEMBLY [REFERENCE-LIST-FILE]");
            return 2;
        }
        var assembly = Path.GetFullPath(args[0]);
        var references = args.Length == 2 ? File.ReadAllLines(args[1]).Where(l => l.Trim().Length > 0).ToList() : [];
        var diagnostics = new Diagnostics(assembly);
        try
        {
            var result = AssemblyWeaver.Weave(assembly, references, diagnostics);
            Console.WriteLine($"hot-fix weaver: {Path.GetFileName(assembly)}: {result}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            diagnostics.Error($"cannot weave: {e.Message}");
        }
        return diagnostics.HasErrors ? 1 : 0;
    }
}
