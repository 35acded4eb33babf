/*
 * Plain methods in many shapes, including overloads, an iterator, an async method, a generic, a
 * closure and a try/finally, for trying hotfix slots on. The calls list records which compiled
 * code ran, so a reader of Calls can tell it from a replacement.
 */
using System.Runtime.CompilerServices;
using Engine.Hotfix;

namespace HotfixFixture;

/// <summary>Instance and static members, overloads, properties and bodies of several shapes.</summary>
[Hotfix]
public class Calculator
{
    // Gives the class a static initialiser, which has no slot.
    private static readonly string[] Signs = ["negative", "zero", "positive"];

    /// <summary>
    /// Initialisers run before the constructor body, so a new object lists "field initialiser",
    /// then "constructor".
    /// </summary>
    private readonly List<string> calls = ["field initialiser"];

    public Calculator(int seed, string name)
    {
        Seed = seed;
        Name = name;
        calls.Add("constructor");
    }

    public int Seed { get; }

    public string Name { get; set; }

    /// <summary>
    /// A live view of the list, so a copy is needed to keep entries past Reset.
    /// </summary>
    public IReadOnlyList<string> Calls => calls;

    public int Add(int a, int b)
    {
        calls.Add("Add");
        return a + b;
    }

    public string Describe(int value) => $"int {value}";

    public string Describe(string value) => $"string {value}";

    public string Describe(int value, string unit) => $"{value} {unit}";

    public static int Twice(int value) => value * 2;

    public void Reset()
    {
        calls.Clear();
        Name = "";
    }

    public string Classify(int value)
    {
        if (value < 0)
            return Signs[0];
        if (value == 0)
            return Signs[1];
        return Signs[2];
    }

    /// <summary>
    /// The log receives "body" and then "finally" before the caller gets 1.
    /// </summary>
    public int Guarded(List<string> log)
    {
        try
        {
            log.Add("body");
            return 1;
        }
        finally
        {
            log.Add("finally");
        }
    }

    /// <summary>
    /// Runs lazily: 3 yields 3, 2, 1, and zero or less yields nothing.
    /// </summary>
    public IEnumerable<int> CountDown(int from)
    {
        while (from > 0)
            yield return from--;
    }

    public T Echo<T>(T value) => value;

    public string Reveal() => Secret();

    public async Task<int> LaterAsync(int value)
    {
        await Task.Yield();
        return value;
    }

    public int Fail() => throw Failure();

    /// <summary>
    /// Captures the instance as well as amount: with Seed 10, Adder(2) turns 3 into 15.
    /// </summary>
    public Func<int, int> Adder(int amount) => x => x + amount + Seed;

    private string Secret() => "compiled secret";

    /// <summary>
    /// The compiler fills in the line of the call in Fail, so moving Fail changes the message.
    /// </summary>
    private static InvalidOperationException Failure([CallerLineNumber] int line = 0) => new($"compiled failure at line {line}");
}
