/*
 * Exposes a small host class and enum to Lua and runs one-line chunks against them, in two tables:
 * mistakes with the text their error must contain, and valid accesses with their result. The
 * constructor exports the types, which scripts reach through CS, and sets the global gadget to an
 * instance with Count 2, the number behind most expected values. Further tests cover causes kept
 * from host exceptions, script positions in messages, and the Lua stack after errors inside
 * coroutines. Instance state is fresh for each test case, but static members of the class carry
 * over between them.
 */
using LuaBinding;
using LuaBinding.Modules;

namespace Lua.Tests;

/// <summary>Scripts reaching host members: what works keeps working, mistakes are Lua errors the script can catch.</summary>
public sealed class MemberAccessTests : IDisposable
{
    private readonly LuaEnv env = new();

    public MemberAccessTests()
    {
        env.ExportType(typeof(Gadget));
        env.ExportType(typeof(Shade));
        env.SetGlobal("gadget", new Gadget(2));
    }

    public void Dispose()
    {
        // The gadget may hold a script function as an event handler, which keeps the environment from closing.
        env.SetGlobal("gadget", null);
        env.Dispose();
    }

    /// <summary>
    /// Pairs a chunk with a fragment of its error. The same chunk runs inside pcall and uncaught,
    /// so it must fail both times and leave nothing behind that changes the second run.
    /// </summary>
    public static TheoryData<string, string> Mistakes => new()
    {
        // assigning what the object or type does not have, or a value its member cannot take
        { "gadget.Missing = 1", "'Missing' does not exist in Gadget" },
        { "gadget.Twice = 1", "'Twice' is not a .net field or property in Gadget" },
        { "CS.Gadget.Missing = 1", "'Missing' does not exist in Gadget" },
        // no constructor, operator or delegate signature matching the arguments
        { "local g = CS.Gadget('a', 'b', 'c')", "Gadget does not contain constructor" },
        { "local g = gadget + 'text'", "(op_Addition) on object type Gadget" },
        { "local g = gadget < 'text'", "(op_LessThan) on object type Gadget" },
        { "local g = gadget:Twice('x')", "Invalid arguments to method: Gadget.Twice" },
        { "local g = gadget.Transform('not a number')", "Cannot invoke delegate" },
        { "gadget.Changed:Add(5)", "RegisterEventHandler.Add" },
        // a getter or an indexer that throws
        { "local g = gadget[99]", "exception indexing '99'" },
        { "local g = gadget.Broken", "broken on purpose" },
        { "local g = CS.Gadget.BrokenStatic", "static broken on purpose" },
        // reading what a type does not have
        { "local g = CS.Gadget.Missing", "Unknown member name Missing" },
        // luanet helpers given nonsense
        { "luanet.make_object(1, 'x')", "register_table: first arg is not a table" },
        { "luanet.free_object(1)", "unregister_table" },
        { "luanet.get_method_bysig(1, 'x')", "get_method_bysig" },
        { "luanet.get_constructor_bysig(1)", "get_constructor_bysig" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void MistakesAreCatchableErrorsNamingWhatWentWrong(string chunk, string named)
    {
        // With two dollar signs only doubled braces interpolate, so single braces stay free for
        // Lua tables. The tostring call lets the cast below work even when the error value is not
        // a Lua string.
        var result = env.DoString($$"""
            local ok, e = pcall(function() {{chunk}} end)
            return ok, tostring(e)
            """);
        Assert.Equal(false, result[0]);
        Assert.Contains(named, (string)result[1]!);
        // Uncaught, the same mistake is a LuaException for the host, and the environment carries on.
        var error = Assert.Throws<LuaException>(() => env.DoString(chunk));
        // The fragment may sit in the outer message or in the inner exception's, so both are
        // joined; a missing inner exception adds nothing.
        Assert.Contains(named, error.Message + error.InnerException?.Message);
        Assert.Equal(5L, env.DoString("return 2 + 3")[0]);
    }

    [Fact]
    public void HostExceptionsInsideHelpersKeepTheirCause()
    {
        // First caught by pcall in the script, then left uncaught, where the host must find the
        // original exception type as the inner exception.
        Assert.Equal(false, env.DoString("return pcall(luanet.load_assembly, 'No.Such.Assembly')")[0]);
        var error = Assert.Throws<LuaException>(() => env.DoString("luanet.load_assembly('No.Such.Assembly')"));
        Assert.Contains("No.Such.Assembly", error.Message);
        Assert.IsType<FileNotFoundException>(error.InnerException);
    }

    [Fact]
    public void MistakesInsideCoroutinesLeaveEveryStackIntact()
    {
        env.AddBuildin(new PbModule());
        // Taken after the module is registered and before the script runs, so a slot leaked by the
        // script shows up as a difference at the end.
        int top = env.State.GetTop();
        // Each of the four mistakes adds 'false' to caught and then yields gadget:Twice(#caught),
        // giving 2, 4, 6 and 8. The fifth co() call leaves the loop and returns the joined
        // outcomes. The assert around pcall checks that pb.load raised no error, not what it
        // returned.
        var result = env.DoString("""
            local pb = require('pb')
            local co = coroutine.wrap(function()
              -- a native module reading a host byte array on the coroutine's stack
              assert(pcall(pb.load, gadget:NoBytes()))
              local caught = {}
              for _, mistake in ipairs({
                function() gadget.Missing = 1 end,
                function() return gadget.Broken end,
                function() return gadget:Twice('x') end,
                function() return gadget + 'x' end,
              }) do
                local ok, e = pcall(mistake)
                caught[#caught + 1] = tostring(ok)
                coroutine.yield(gadget:Twice(#caught))
              end
              return table.concat(caught, ' ')
            end)
            local yielded = {}
            for i = 1, 4 do yielded[i] = co() end
            return table.concat(yielded, ' '), co()
            """);
        Assert.Equal(new object?[] { "2 4 6 8", "false false false false" }, result);
        Assert.Equal(top, env.State.GetTop());
    }

    [Fact]
    public void ErrorsNamingThemselvesSayWhereInTheScript()
    {
        // The faulty assignment is on the second line of a chunk named setter, hence the expected
        // position 2.
        var error = Assert.Throws<LuaException>(() => env.DoString("local x = 1\ngadget.Missing = x", "setter"));
        Assert.StartsWith("[string \"setter\"]:2:", error.Message);
    }

    /// <summary>
    /// Lua integers arrive in the host as long, so whole numbers are written with L. Reading a
    /// missing member of an object gives nil, whereas the same read on the type itself is listed
    /// among the mistakes.
    /// </summary>
    public static TheoryData<string, object?> ValidAccess => new()
    {
        { "return gadget.Count", 2L },
        { "gadget.Count = 7 return gadget.Count", 7L },
        { "gadget.Label = 'tagged' return gadget.Label", "tagged" },
        { "gadget.Size = 2.5 return gadget.Size", 2.5 },
        { "return gadget:Twice(21)", 42L },
        { "return gadget[3]", 6L },
        { "return CS.Gadget.Made > 0", true },
        { "CS.Gadget.Made = 40 return CS.Gadget.Made", 40L },
        { "return CS.Gadget.Create(5).Count", 5L },
        { "return CS.Gadget(9).Count", 9L },
        { "return (gadget + CS.Gadget(3)).Count", 5L },
        { "return gadget == CS.Gadget(2)", true },
        { "return gadget < CS.Gadget(3)", true },
        { "return gadget <= CS.Gadget(1)", false },
        { "return (-gadget).Count", -2L },
        { "return gadget.Transform(4)", 5L },
        { "return CS.Gadget.Part(6).Weight", 6L },
        { "return CS.Shade.Dark == CS.Shade.Dark", true },
        { "return tostring(CS.Shade.Dark)", "Dark: 0" },
        { "return luanet.enum(CS.Shade, 1) == CS.Shade.Light", true },
        { "local n = 0 gadget.Changed:Add(function(v) n = v end) gadget:Raise(8) return n", 8L },
        { "return gadget.Missing", null },
        { "return luanet.import_type('Lua.Tests.MemberAccessTests+Shade').Light == CS.Shade.Light", true },
        { "return luanet.import_type('No.Such.Type')", null },
        { "return luanet.ctype(CS.Gadget) ~= nil", true },
        { "return tostring(gadget)", "gadget 2: 2" },
    };

    [Theory]
    [MemberData(nameof(ValidAccess))]
    public void MembersOfEveryKindStillWork(string chunk, object? expected) =>
        Assert.Equal(expected, env.DoString(chunk)[0]);

    /// <summary>
    /// Dark is 0 and Light is 1, which is why luanet.enum(CS.Shade, 1) must equal Light.
    /// </summary>
    public enum Shade
    {
        Dark,
        Light,
    }

    public sealed class Gadget(long count)
    {
        /// <summary>
        /// Static, so the row that sets it to 40 affects later cases in the same process. The row
        /// testing Made &gt; 0 holds with either 1 or 40, whatever the order.
        /// </summary>
        public static long Made = 1;

        /// <summary>
        /// A public field, unlike Label and Size, so that scripts exercise both fields and
        /// properties.
        /// </summary>
        public long Count = count;

        /// <summary>
        /// A delegate held in a field: scripts call it with a dot, since it takes no self argument,
        /// and Transform(4) gives 5.
        /// </summary>
        public Func<long, long> Transform = v => v + 1;

        public event Action<long>? Changed;

        public string Label { get; set; } = "";

        public double Size { get; set; }

        public string Broken => throw new InvalidOperationException("broken on purpose");

        public static string BrokenStatic => throw new InvalidOperationException("static broken on purpose");

        /// <summary>
        /// With Count 2, gadget[3] gives 6. An index above 10 throws, which lets gadget[99] test an
        /// indexer that fails.
        /// </summary>
        public long this[long i] => i <= 10 ? i * Count : throw new ArgumentOutOfRangeException(nameof(i), i, "index 99 too far");

        public static Gadget Create(long count) => new(count);

        /// <summary>
        /// Builds a new object and leaves the operands alone: 2 + 3 gives a Gadget with Count 5.
        /// </summary>
        public static Gadget operator +(Gadget a, Gadget b) => new(a.Count + b.Count);

        public static Gadget operator -(Gadget a) => new(-a.Count);

        /// <summary>
        /// Accepts null on either side: two nulls are equal, and null differs from an instance
        /// because a null Count does not equal a number.
        /// </summary>
        public static bool operator ==(Gadget? a, Gadget? b) => a?.Count == b?.Count;

        public static bool operator !=(Gadget? a, Gadget? b) => !(a == b);

        public static bool operator <(Gadget a, Gadget b) => a.Count < b.Count;

        /// <summary>
        /// C# demands this beside the &lt; operator. Lua has no separate metamethod for it and
        /// evaluates a &gt; b as b &lt; a.
        /// </summary>
        public static bool operator >(Gadget a, Gadget b) => a.Count > b.Count;

        public static bool operator <=(Gadget a, Gadget b) => a.Count <= b.Count;

        public static bool operator >=(Gadget a, Gadget b) => a.Count >= b.Count;

        public long Twice(long v) => v * 2;

        /// <summary>
        /// Hands the coroutine test a host byte array of length zero to pass to pb.load.
        /// </summary>
        public byte[] NoBytes() => [];

        /// <summary>
        /// Does nothing when no handler is attached. In the event row it passes 8 to the Lua
        /// function, which copies it into n.
        /// </summary>
        public void Raise(long v) => Changed?.Invoke(v);

        public override bool Equals(object? obj) => obj is Gadget g && g.Count == Count;

        /// <summary>
        /// Agrees with Equals, but Count can be changed, so an instance must not be altered while
        /// it is a key in a hash table.
        /// </summary>
        public override int GetHashCode() => Count.GetHashCode();

        public override string ToString() => "gadget " + Count;

        /// <summary>
        /// Not exported on its own; scripts reach it through its outer type as CS.Gadget.Part.
        /// </summary>
        public sealed class Part(long weight)
        {
            public long Weight { get; } = weight;
        }
    }
}
