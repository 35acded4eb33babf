/*
 * Lets scripts write to a Holder, reached as the global holder and as CS.Holder, and then inspects
 * the same object from C#. Holder's members differ in access and type: some are closed to scripts,
 * others take arrays, lists or a delegate and so need a Lua table or function converted. The
 * delegate test also crosses threads and goes through the main-thread queue.
 */
using LuaBinding;

namespace Lua.Tests;

/// <summary>Script values reaching host members: what scripts may write, and Lua sequences where the host takes arrays or lists.</summary>
// The main-thread queue one test drains is process-wide, as is the one the stress test drains.
[Collection(HotfixSlots.Name)]
public sealed class HostValueTests : IDisposable
{
    private readonly LuaEnv env = new();
    private readonly Holder holder = new();

    public HostValueTests()
    {
        env.ExportType(typeof(Holder));
        env.SetGlobal("holder", holder);
    }

    public void Dispose()
    {
        env.SetGlobal("holder", null);
        env.Dispose();
    }

    [Theory]
    [InlineData("holder.Name = 'x'", "'Name' is read-only in Holder")]
    [InlineData("holder.Fixed = 2", "'Fixed' is read-only in Holder")]
    [InlineData("CS.Holder.Total = 5", "'Total' is read-only in Holder")]
    [InlineData("CS.Holder.Limit = 5", "'Limit' is read-only in Holder")]
    [InlineData("holder.Partner = { 1 }", "a table does not convert to Holder for 'Partner' in Holder")]
    [InlineData("holder.Numbers = { 1, 'two' }", "cannot convert two (String) to Int32")]
    [InlineData("holder:Join('x', { {} })", "cannot convert")]
    public void WritesScriptsMayNotMakeAreErrorsAndChangeNothing(string chunk, string message)
    {
        var results = env.DoString($"return pcall(function() {chunk} end)");
        Assert.Equal(false, results[0]);
        Assert.Contains(message, results[1]?.ToString());
        // These are Holder's initial values. Numbers stays null even for { 1, 'two' }, whose first
        // element converts, so no half-filled list is assigned.
        Assert.Equal("start", holder.Name);
        Assert.Equal(1, holder.Fixed);
        Assert.Equal(0, Holder.Total);
        Assert.Null(holder.Partner);
        Assert.Null(holder.Numbers);
    }

    [Fact]
    public void SequencesBecomeArraysAndListsForMembersAndParameters()
    {
        env.DoString("""
            holder.Args = { '3', 4 }
            holder.Numbers = { 1, 2.0, 3 }
            holder.Public = 'written'
            joined = holder:Join('level', { 'a', 'b' })
            counted = holder:Count({ 'x', 2, true })
            listed = CS.Holder.Sum({ 5, 6 })
            empty = holder:Join('none', {})
            """);
        // Elements are converted one by one to the member's element type: the number 4 becomes "4"
        // here, and 2.0 becomes the integer 2 in Numbers.
        Assert.Equal(["3", "4"], holder.Args!);
        Assert.Equal([1, 2, 3], holder.Numbers!);
        Assert.Equal("written", holder.Public);
        Assert.Equal("level:a,b", env.DoString("return joined")[0]);
        Assert.Equal(3L, env.DoString("return counted")[0]);
        Assert.Equal(11L, env.DoString("return listed")[0]);
        // An empty table has to arrive as an empty array; a null one would make string.Join throw.
        Assert.Equal("none:", env.DoString("return empty")[0]);
    }

    [Fact]
    public void AFunctionAssignedToADelegateMemberIsTheEnvironmentsDelegate()
    {
        env.DoString("""
            seen = 0
            function bump(n) seen = seen + n end
            holder.Callback = bump
            """);
        // Asking the environment for the same function and delegate type gives the very object
        // that the assignment stored.
        Assert.Same(holder.Callback, env.Delegates.Get<Action<long>>((NLua.LuaFunction)env.GetGlobal("bump")!));
        var thread = new Thread(() => holder.Callback!(5));
        thread.Start();
        thread.Join();
        // The thread has ended, yet seen is still 0: the call was queued and did not enter Lua
        // from the wrong thread. Draining then runs it and adds 5.
        Assert.Equal(0L, env.DoString("return seen")[0]);
        Engine.Core.MainThread.Drain();
        Assert.Equal(5L, env.DoString("return seen")[0]);
        // A delegate the host still holds makes the environment refuse to be disposed, so the
        // member lets go of it first.
        holder.Callback = null;
    }

    public sealed class Holder
    {
        public Action<long>? Callback;

        public const int Limit = 3;

        public readonly int Fixed = 1;

        public string[]? Args { get; set; }

        public List<int>? Numbers;

        public Holder? Partner { get; set; }

        /// <summary>
        /// A setter exists but is private, and scripts must be told the property is read-only.
        /// </summary>
        public string Name { get; private set; } = "start";

        public string Public { get; set; } = "";

        /// <summary>
        /// Static, so a write that slipped through would outlast its test and upset the later ones.
        /// </summary>
        public static int Total { get; private set; }

        public string Join(string text, string[] args) => text + ":" + string.Join(",", args);

        /// <summary>
        /// With object elements, a sequence of mixed types such as { 'x', 2, true } is accepted and
        /// counts 3.
        /// </summary>
        public int Count(object[] items) => items.Length;

        public static int Sum(List<int> values) => values.Sum();
    }
}
