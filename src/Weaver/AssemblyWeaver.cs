using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Weaver;

/// <summary>Reads an assembly with its symbols, weaves each hot-fixable class and writes both back in place.</summary>
public static class AssemblyWeaver
{
    private const string HotfixAttribute = "Engine.Hotfix.HotfixAttribute";
    private const string WovenAttribute = "Engine.Hotfix.HotfixWovenAttribute";

    public static string Weave(string path, IReadOnlyCollection<string> references, Diagnostics diagnostics)
    {
        using var resolver = new DefaultAssemblyResolver();
        foreach (var dir in references.Select(Path.GetDirectoryName).Append(Path.GetDirectoryName(path)).Distinct())
        {
            if (!string.IsNullOrEmpty(dir))
                resolver.AddSearchDirectory(dir);
        }

        var pdbPath = Path.ChangeExtension(path, ".pdb");
        var separatePdb = File.Exists(pdbPath);
        var reading = new ReaderParameters
        {
            AssemblyResolver = resolver,
            // In memory, so the files can be replaced while the module is still open.
            InMemory = true,
            ReadSymbols = true,
            SymbolReaderProvider = new DefaultSymbolReaderProvider(throwIfNoSymbol: false),
            SymbolStream = separatePdb ? new MemoryStream(File.ReadAllBytes(pdbPath)) : null,
        };
        using var module = ModuleDefinition.ReadModule(path, reading);

        if (module.Assembly.CustomAttributes.Any(a => a.AttributeType.FullName == WovenAttribute))
            return "already woven";
        var classes = module.GetTypes()
            .Where(t => t.CustomAttributes.Any(a => a.AttributeType.FullName == HotfixAttribute))
            .ToList();
        if (classes.Count == 0)
            return "no hot-fixable classes";

        var marker = classes[0].CustomAttributes.First(a => a.AttributeType.FullName == HotfixAttribute);
        var runtime = new HotfixImports(module, marker.AttributeType.Resolve().Module);
        int slots = 0, entries = 0;
        foreach (var type in classes)
        {
            if (!CanWeave(type, diagnostics))
                continue;
            var woven = new TypeWeaver(type, runtime, diagnostics).Weave();
            slots += woven.Slots;
            entries += woven.BaseEntries;
        }
        if (diagnostics.HasErrors)
            return "not written";
        module.Assembly.CustomAttributes.Add(new CustomAttribute(runtime.WovenAttributeConstructor));

        var dll = new MemoryStream();
        var pdb = separatePdb ? new MemoryStream() : null;
        module.Write(dll, new WriterParameters
        {
            WriteSymbols = module.HasSymbols,
            // The same kind of symbols as were read: a separate portable file, or embedded in the assembly.
            SymbolWriterProvider = module.HasSymbols ? module.SymbolReader.GetWriterProvider() : null,
            SymbolStream = pdb,
            DeterministicMvid = true,
        });
        if (pdb != null)
            Replace(pdbPath, pdb);
        Replace(path, dll);
        return $"{classes.Count} hot-fixable classes, {slots} slots, {entries} base-call entries";
    }

    private static bool CanWeave(TypeDefinition type, Diagnostics diagnostics)
    {
        for (var t = type; t != null; t = t.DeclaringType)
        {
            if (t.HasGenericParameters)
            {
                // A static field of a generic class exists once per instantiation, so there would be no single slot to fill.
                diagnostics.Error($"{type.FullName}: a generic class cannot be hot-fixable");
                return false;
            }
        }
        if (type.IsValueType || type.IsInterface)
        {
            diagnostics.Error($"{type.FullName}: only classes can be hot-fixable");
            return false;
        }
        return true;
    }

    // Written beside the target and renamed over it, so a failed write never leaves half an assembly behind.
    private static void Replace(string path, MemoryStream content)
    {
        var temporary = path + ".weaving";
        File.WriteAllBytes(temporary, content.ToArray());
        File.Move(temporary, path, overwrite: true);
    }
}
