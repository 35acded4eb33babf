using System.Reflection;
using Engine.Hotfix;
using HotfixFixture;

namespace Host.Tests.Hotfix;

[Collection(HotfixCollection.Name)]
public sealed class SlotEnumerationTests : SlotTestBase
{
    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;

    public static TheoryData<Type, string[]> FixtureSlots => new()
    {
        {
            typeof(Calculator),
            [
                "Calculator", "get_Seed", "get_Name", "set_Name", "get_Calls", "Add", "Describe", "Describe", "Describe",
                "Twice", "Reset", "Classify", "Guarded", "CountDown", "Echo", "Reveal", "LaterAsync", "Fail", "Adder", "Secret",
                "Failure",
            ]
        },
        { typeof(ByRefCases), ["TryParse", "Swap", "Bump", "Length", "Halve", "Sum"] },
        { typeof(Square), ["Square", "get_Side", "Area", "Describe", "Scaled", "ToString"] },
        { typeof(IntWrapper), ["IntWrapper", "Wrap"] },
        { typeof(Ledger), ["Ledger", "Ledger", "get_Entries"] },
        { typeof(HotPath), ["HotPath", "Next"] },
    };

    [Theory]
    [MemberData(nameof(FixtureSlots))]
    public void FixtureClassHasOneSlotPerMethodAccessorAndConstructor(Type type, string[] members)
    {
        var slots = HotfixRegistry.SlotsOf(type);

        Assert.Equal(members.Order(), slots.Select(s => s.Member).Order());
        Assert.Equal(slots.Count, slots.Select(s => s.Signature).Distinct().Count());
        Assert.All(slots, s => Assert.Equal(s.FieldName, s.Method?.GetCustomAttribute<HotfixCheckAttribute>()?.SlotField));
        Assert.All(slots, s => Assert.False(s.IsFilled));
    }

    [Fact]
    public void SignaturesTellOverloadsAndByReferenceKindsApart()
    {
        Assert.Equal(
            ["String Describe(Int32)", "String Describe(Int32, String)", "String Describe(String)"],
            HotfixRegistry.Find(typeof(Calculator), "Describe").Select(s => s.Signature).Order(StringComparer.Ordinal));
        Assert.Equal("static Boolean TryParse(String, out Int32)", HotfixRegistry.Find(typeof(ByRefCases), "TryParse")[0].Signature);
        Assert.Equal("static Single Length(in Vector2)", HotfixRegistry.Find(typeof(ByRefCases), "Length")[0].Signature);
        Assert.Equal("static Nullable<Int32> Halve(Nullable<Int32>)", HotfixRegistry.Find(typeof(ByRefCases), "Halve")[0].Signature);
        Assert.Equal("Calculator(Int32, String)", HotfixRegistry.Find(typeof(Calculator), "Calculator")[0].Signature);
    }

    [Fact]
    public void CompilerMadeTypesAndBaseEntriesHaveNoSlots()
    {
        var nested = typeof(Calculator).GetNestedTypes(Declared);
        Assert.NotEmpty(nested);
        Assert.All(nested, t => Assert.Empty(HotfixRegistry.SlotsOf(t)));
        Assert.Null(typeof(Square).GetMethod("__Base_Describe")!.GetCustomAttribute<HotfixCheckAttribute>());
    }

    [Fact]
    public void FillingCountsAndClearsAcrossClasses()
    {
        Assert.Equal(3, HotfixRegistry.Fill(typeof(Calculator), "Describe", _ => null));
        HotfixRegistry.Fill(typeof(Square), "Area", _ => null);
        Assert.Equal(4, HotfixRegistry.FilledCount);

        HotfixRegistry.Fill(typeof(Calculator), "Describe", null);
        Assert.Equal(1, HotfixRegistry.FilledCount);

        HotfixRegistry.ClearAll();
        Assert.Equal(0, HotfixRegistry.FilledCount);
    }

    [Theory]
    [InlineData(typeof(Calculator), "NoSuchMember", "has no hot-fix slot named NoSuchMember")]
    [InlineData(typeof(Shape), "Describe", "is not hot-fixable")]
    [InlineData(typeof(Wrapper<>), "Wrap", "is not hot-fixable")]
    [InlineData(typeof(NotWoven), "Run", "was not woven")]
    public void FillingAnUnknownSlotIsAClearError(Type type, string member, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => HotfixRegistry.Fill(type, member, _ => null));
        Assert.Contains(message, error.Message);
        Assert.Equal(0, HotfixRegistry.FilledCount);
    }

    // Marked, but this test project does not weave its own classes.
    [Hotfix]
    private sealed class NotWoven
    {
        public static void Run()
        {
        }
    }

    // The woven private copy of a constructor body that another constructor hands over to with this(...).
    private static bool IsHandOverTwin(MethodBase method) =>
        method is ConstructorInfo { IsPrivate: true } constructor && constructor.GetParameters() is [.., { ParameterType: var last }] && last == typeof(HotfixHandler);

    // Classes arrive in the host over time; each must come out of the build with a slot for everything it declares.
    [Theory]
    [InlineData("Host")]
    [InlineData("HotfixFixture")]
    public void EveryHotfixableClassIsWovenWhole(string assemblyName)
    {
        var assembly = Assembly.Load(assemblyName);
        var classes = assembly.GetTypes().Where(HotfixRegistry.IsHotfixable).ToList();
        if (classes.Count > 0)
            Assert.NotNull(assembly.GetCustomAttribute<HotfixWovenAttribute>());

        foreach (var type in classes)
        {
            var slotFields = HotfixRegistry.SlotsOf(type).Select(s => s.FieldName).ToHashSet();
            var members = type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
                .Where(m => !m.IsAbstract && !m.Name.StartsWith('<') && !m.Name.StartsWith("__Base_", StringComparison.Ordinal) && !IsHandOverTwin(m));
            foreach (var member in members)
            {
                var check = member.GetCustomAttribute<HotfixCheckAttribute>();
                Assert.True(check != null && slotFields.Contains(check.SlotField), $"{type.FullName}.{member.Name} has no hot-fix slot");
            }
        }
    }
}
