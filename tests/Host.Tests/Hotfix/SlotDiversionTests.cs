using System.Numerics;
using Engine.Hotfix;
using HotfixFixture;

namespace Host.Tests.Hotfix;

[Collection(HotfixCollection.Name)]
public sealed class SlotDiversionTests : SlotTestBase
{
    private static readonly Calculator Shared = new(1, "shared");

    // Each call with what the compiled body gives, and a replacement's result that the diverted call must return.
    public static TheoryData<Type, string, Func<object?>, object?, object?> Calls => new()
    {
        { typeof(Calculator), "Add", () => Shared.Add(2, 3), 5, 42 },
        { typeof(Calculator), "Twice", () => Calculator.Twice(4), 8, -1 },
        { typeof(Calculator), "Classify", () => Shared.Classify(0), "zero", "replaced" },
        { typeof(Calculator), "Classify", () => Shared.Classify(-3), "negative", "replaced" },
        { typeof(Calculator), "Reveal", () => Shared.Reveal(), "compiled secret", "replaced" },
        { typeof(Calculator), "Secret", () => Shared.Reveal(), "compiled secret", "hot secret" },
        { typeof(Calculator), "Echo", () => Shared.Echo(7), 7, 8 },
        { typeof(Calculator), "Echo", () => Shared.Echo("a"), "a", "b" },
        { typeof(Calculator), "get_Seed", () => Shared.Seed, 1, 99 },
        { typeof(Calculator), "CountDown", () => string.Join(",", Shared.CountDown(3)), "3,2,1", new[] { 9, 8 } },
        { typeof(ByRefCases), "Halve", () => ByRefCases.Halve(8), 4, 11 },
        { typeof(ByRefCases), "Halve", () => ByRefCases.Halve(null), null, 3 },
        { typeof(ByRefCases), "Length", () => ByRefCases.Length(new Vector2(3, 4)), 5f, 1.5f },
        { typeof(ByRefCases), "Sum", () => ByRefCases.Sum(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, "abc", null), 58L, 0L },
        { typeof(Square), "Area", () => new Square(3).Area(), 9.0, 2.0 },
        { typeof(Square), "Scaled", () => new Square(2).Scaled(1.5), 3.0, 4.0 },
        { typeof(Square), "ToString", () => new Square(2).ToString(), "square 2", "hot square" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void EmptySlotRunsBodyAndFilledSlotReturnsReplacement(Type type, string member, Func<object?> call, object? compiled, object? replaced)
    {
        Assert.Equal(compiled, call());

        Divert(type, member, replaced);
        var expected = replaced is int[] sequence ? string.Join(",", sequence) : replaced;
        Assert.Equal(expected, call());

        HotfixRegistry.Clear(type, member);
        Assert.Equal(compiled, call());
    }

    [Fact]
    public async Task AsyncMethodReplacementHandsBackItsTask()
    {
        // Diverted first: the check must run on this (main) thread, before any await moves the test elsewhere.
        Divert(typeof(Calculator), "LaterAsync", Task.FromResult(6));
        Assert.Equal(6, await new Calculator(1, "c").LaterAsync(4));

        HotfixRegistry.Clear(typeof(Calculator), "LaterAsync");
        Assert.Equal(4, await new Calculator(1, "c").LaterAsync(4));
    }

    [Fact]
    public void ReplacementGetsInstanceThenArgumentsAndBodyDoesNotRun()
    {
        var calculator = new Calculator(1, "c");
        var seen = Divert(typeof(Calculator), "Add", 42);

        Assert.Equal(42, calculator.Add(2, 3));

        var args = Assert.Single(seen);
        Assert.Equal(new object?[] { calculator, 2, 3 }, args);
        Assert.DoesNotContain("Add", calculator.Calls);
    }

    [Fact]
    public void StaticMethodGetsOnlyItsArguments()
    {
        var seen = Divert(typeof(Calculator), "Twice", 0);
        Calculator.Twice(21);
        Assert.Equal(new object?[] { 21 }, Assert.Single(seen));
    }

    [Fact]
    public void LongArgumentListArrivesInOrderWithItsTypes()
    {
        var seen = Divert(typeof(ByRefCases), "Sum", 0L);
        ByRefCases.Sum(1, 2L, 3, 4, 5.5, 6.5f, 7.25m, 8, 9, 10, "k", 12);
        Assert.Equal(new object?[] { 1, 2L, (short)3, (byte)4, 5.5, 6.5f, 7.25m, 8, 9, 10, "k", 12 }, Assert.Single(seen));
    }

    [Fact]
    public void OneFillCoversEveryOverloadEachWithItsOwnArguments()
    {
        var calculator = new Calculator(1, "c");
        var seen = Divert(typeof(Calculator), "Describe", "hot");

        Assert.Equal(["hot", "hot", "hot"], new[] { calculator.Describe(1), calculator.Describe("x"), calculator.Describe(2, "m") });
        Assert.Equal(
            [[calculator, 1], [calculator, "x"], [calculator, 2, "m"]],
            seen);
        Assert.Equal(3, HotfixRegistry.FilledCount);
    }

    [Fact]
    public void NullResultOfValueTypeMethodIsDefault()
    {
        Divert(typeof(Calculator), "Add", null);
        Assert.Equal(0, new Calculator(1, "c").Add(2, 3));
    }

    [Fact]
    public void VoidMethodAndSetterAreReplacedWhole()
    {
        var calculator = new Calculator(1, "before");
        var resets = Divert(typeof(Calculator), "Reset", "ignored");
        var sets = Divert(typeof(Calculator), "set_Name", null);

        calculator.Reset();
        calculator.Name = "after";

        Assert.Equal(new object?[] { calculator }, Assert.Single(resets));
        Assert.Equal(new object?[] { calculator, "after" }, Assert.Single(sets));
        Assert.Equal("before", calculator.Name);
        Assert.NotEmpty(calculator.Calls);
    }

    [Fact]
    public void DivertedTryFinallyBodyRunsNoneOfIt()
    {
        var log = new List<string>();
        Assert.Equal(1, new Calculator(1, "c").Guarded(log));
        Assert.Equal(["body", "finally"], log);

        log.Clear();
        Divert(typeof(Calculator), "Guarded", 5);
        Assert.Equal(5, new Calculator(1, "c").Guarded(log));
        Assert.Empty(log);
    }

    [Fact]
    public void ConstructorReplacementSeesTheFullyBuiltObjectAndAddsToIt()
    {
        var seen = new List<string>();
        HotfixRegistry.Fill(typeof(Calculator), "Calculator", args =>
        {
            var built = (Calculator)args[0]!;
            seen.Add($"{built.Seed} {built.Name} {string.Join("+", built.Calls)} | {args[1]} {args[2]}");
            built.Name = "patched";
            return "ignored";
        });

        var calculator = new Calculator(7, "n");

        Assert.Equal("7 n field initialiser+constructor | 7 n", Assert.Single(seen));
        Assert.Equal("patched", calculator.Name);
    }

    [Theory]
    [InlineData(false, "done")]
    [InlineData(true, "early")]
    public void ConstructorReplacementRunsAfterEveryWayOut(bool stopEarly, string last)
    {
        HotfixRegistry.Fill(typeof(Ledger), "Ledger", args =>
        {
            ((Ledger)args[0]!).Entries.Add($"hooked {args[1]} {args[2]}");
            return null;
        });

        var ledger = new Ledger(30, stopEarly);

        Assert.Equal([last, $"hooked 30 {stopEarly}"], ledger.Entries.TakeLast(2));
    }

    [Fact]
    public void HandedOverConstructorCallsTheReplacementOnceAtTheVeryEnd()
    {
        var seen = Divert(typeof(Ledger), "Ledger", null);

        var ledger = new Ledger(2);

        Assert.Equal(["done", "handed over"], ledger.Entries.TakeLast(2));
        var args = Assert.Single(seen);
        Assert.Equal(new object?[] { ledger, 2 }, args);
    }

    [Fact]
    public void LambdaBodiesKeepRunningCompiledCode()
    {
        Divert(typeof(Calculator), "Add", 0);
        var add = new Calculator(10, "c").Adder(5);
        Assert.Equal(16, add(1));
    }

    [Fact]
    public void ReplacementErrorsReachTheCaller()
    {
        HotfixRegistry.Fill(typeof(Calculator), "Add", _ => throw new InvalidOperationException("script failed"));
        var error = Assert.Throws<InvalidOperationException>(() => new Calculator(1, "c").Add(1, 2));
        Assert.Equal("script failed", error.Message);
    }

    [Fact]
    public void WrongResultTypeIsACastError()
    {
        Divert(typeof(Calculator), "Add", "not a number");
        Assert.Throws<InvalidCastException>(() => new Calculator(1, "c").Add(1, 2));
    }

    [Fact]
    public void WovenBodiesKeepTheirLineNumbers()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new Calculator(1, "c").Fail());
        var line = error.Message.Split(' ')[^1];
        Assert.Contains($"Calculator.cs:line {line}", error.StackTrace);
    }
}
