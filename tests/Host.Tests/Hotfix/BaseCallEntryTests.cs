/*
 * Covers the added __Base_ methods, through which a replacement can run the base class's body of
 * an overridden method. CallEntry finds an entry by name and argument types and invokes it on the
 * target.
 */
using System.Reflection;
using Engine.Hotfix;
using HotfixFixture;

namespace Host.Tests.Hotfix;

[Collection(HotfixCollection.Name)]
public sealed class BaseCallEntryTests : SlotTestBase
{
    // The entries are added after compilation, so callers (scripts, and these tests) reach them by reflection.
    private static object? CallEntry(object target, string name, params object?[] args)
    {
        // The overload is chosen by the arguments' runtime types, so no argument may be null.
        var entry = target.GetType().GetMethod(name, BindingFlags.Public | BindingFlags.Instance, args.Select(a => a!.GetType()).ToArray());
        Assert.NotNull(entry);
        Assert.False(entry.IsVirtual);
        return entry.Invoke(target, args);
    }

    [Fact]
    public void EntryRunsTheBaseBodyNotTheOverride()
    {
        var square = new Square(2);
        Assert.Equal("p shape", CallEntry(square, "__Base_Describe", "p"));
        Assert.Equal(["Shape.Describe"], square.Log);
    }

    [Fact]
    public void EntryForAnAbstractBaseDoesNothing()
    {
        // An abstract method has no body to run, so the entry returns the default of its type,
        // 0.0.
        Assert.Equal(0.0, CallEntry(new Square(2), "__Base_Area"));
    }

    [Fact]
    public void EntryReachesABaseInAnotherAssembly()
    {
        Assert.Equal(typeof(Square).FullName, CallEntry(new Square(2), "__Base_ToString"));
    }

    [Fact]
    public void EntryReachesAGenericBaseThroughItsTypeArgument()
    {
        var seen = new List<int>();
        Assert.Equal("[3]", CallEntry(new IntWrapper(), "__Base_Wrap", 3, seen));
        Assert.Equal([3], seen);
    }

    [Fact]
    public void ReplacementCanKeepTheBaseBehaviour()
    {
        // args[0] is the instance and args[1] the first parameter. Calling Describe here instead
        // would enter this replacement again without end.
        HotfixRegistry.Fill(typeof(Square), "Describe", args => $"{CallEntry(args[0]!, "__Base_Describe", args[1])}, patched");
        Shape shape = new Square(2);

        Assert.Equal("p shape, patched", shape.Describe("p"));
        Assert.Equal(["Shape.Describe"], shape.Log);
    }
}
