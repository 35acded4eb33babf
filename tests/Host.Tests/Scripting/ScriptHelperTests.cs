/*
 * Checks the helpers that scripts use to build generic types, bind delegates to host methods by
 * name, add components, detect destroyed objects and wait in coroutines. Several are driven from
 * both sides: C# calls them directly, and Lua reaches them through CS with objects that C# put in
 * globals. Destruction and coroutines are followed by stepping EngineLoop by hand, so the expected
 * counts belong to exact numbers of frames.
 */
using Engine.Core;
using Host.Framework.Message;
using Host.Scripting.Support;
using LuaBinding;

namespace Host.Tests.Scripting;

[Collection(EngineStateCollection.Name)]
public sealed class ScriptHelperTests : ScriptTestBase
{
    /// <summary>
    /// A null type means that this count must be refused with ArgumentException. Action types go up
    /// to four parameters and Callback types up to three, so 4 splits the two and 5 fails for both.
    /// </summary>
    public static TheoryData<int, Type?, Type?> Arities => new()
    {
        { 0, typeof(Action), typeof(Callback) },
        { 1, typeof(Action<int>), typeof(Callback<int>) },
        { 2, typeof(Action<int, int>), typeof(Callback<int, int>) },
        { 3, typeof(Action<int, int, int>), typeof(Callback<int, int, int>) },
        { 4, typeof(Action<int, int, int, int>), null },
        { 5, null, null },
    };

    [Theory]
    [MemberData(nameof(Arities))]
    public void ActionAndListenerTypesByParameterCount(int count, Type? action, Type? callback)
    {
        var types = Enumerable.Repeat(typeof(int), count).ToArray();
        if (action == null)
            Assert.Throws<ArgumentException>(() => LuaHelper.MakeGenericActionType(types));
        else
            Assert.Equal(action, LuaHelper.MakeGenericActionType(types));
        if (callback == null)
            Assert.Throws<ArgumentException>(() => LuaHelper.MakeGenericCallbackType(types));
        else
            Assert.Equal(callback, LuaHelper.MakeGenericCallbackType(types));
    }

    [Fact]
    public void ScriptsBuildTypesFromWhatTheyHold()
    {
        // Parameter types may come as a Lua table or, for a single one, as the bare type. The
        // dictionary call also takes a type by its full name in a string.
        Assert.Equal(typeof(Action<int, string>), Eval("return CS.LuaHelper.MakeGenericActionType({ CS.Int32, CS.String })"));
        Assert.Equal(typeof(Callback<double>), Eval("return CS.LuaHelper.MakeGenericCallbackType(CS.Double)"));
        Assert.Equal(typeof(List<string>), Eval("return CS.LuaHelper.MakeGenericListType(CS.String)"));
        Assert.Equal(typeof(Dictionary<string, int>), Eval("return CS.LuaHelper.MakeGenericDictionaryType('System.String', CS.Int32)"));
        var array = Assert.IsType<int[]>(Eval("return CS.LuaHelper.CreateArrayInstance(CS.Int32, 3)"));
        Assert.Equal(3, array.Length);
        // Called through Lua, the refusal surfaces as a LuaException, and its message still has to
        // name the limit.
        var error = Assert.Throws<LuaException>(() => Env.DoString("CS.LuaHelper.MakeGenericCallbackType({ CS.Int32, CS.Int32, CS.Int32, CS.Int32 })"));
        Assert.Contains("at most 3 parameter types", error.Message);
    }

    [Fact]
    public void DelegatesBoundToHostMethodsByName()
    {
        var target = new Target();
        // Hidden and Shout are private, so the lookup must include non-public methods. A null type
        // list, as for Reset, stands for no parameters.
        var bound = (Action<int>)LuaHelper.CreateActionDelegate(target, "Hidden", new[] { typeof(int) });
        bound(4);
        Assert.Equal(4, target.Last);
        var listener = (Callback<string>)LuaHelper.CreateCallbackDelegate(typeof(Target), "Shout", new[] { typeof(string) });
        listener("hi");
        Assert.Equal("HI", Target.Shouted);
        var noArguments = (Action)LuaHelper.CreateActionDelegate(target, "Reset", null);
        noArguments();
        Assert.Equal(0, target.Last);
        // Three ways to find no match: an unknown name, a known name with the wrong parameter
        // type, and an overloaded name without a parameterless form.
        Assert.Throws<ArgumentException>(() => LuaHelper.CreateActionDelegate(target, "Missing", null));
        Assert.Throws<ArgumentException>(() => LuaHelper.CreateActionDelegate(target, "Hidden", new[] { typeof(string) }));
        Assert.Throws<ArgumentException>(() => LuaHelper.CreateActionDelegate(target, "Overloaded", null));
        // Instance and static methods are both found: a static one through an object, an instance one needs its object.
        var shout = (Callback<string>)LuaHelper.CreateCallbackDelegate(target, "Shout", new[] { typeof(string) });
        shout("again");
        Assert.Equal("AGAIN", Target.Shouted);
        var error = Assert.Throws<ArgumentException>(() => LuaHelper.CreateActionDelegate(typeof(Target), "Reset", null));
        Assert.Contains("instance method", error.Message);
    }

    [Fact]
    public void AddMissingComponentAddsOnlyWhenMissing()
    {
        var gameObject = new GameObject("holder");
        var first = gameObject.AddMissingComponent(typeof(LuaGOPrint));
        Assert.Same(first, gameObject.AddMissingComponent(typeof(LuaGOPrint)));
        Env.SetGlobal("holder", gameObject);
        Assert.Same(first, Eval("return CS.LuaHelper.AddMissingComponent(holder, luanet.import_type('Host.Scripting.Support.LuaGOPrint'))"));
        Assert.Single(gameObject.GetComponents<LuaGOPrint>());
    }

    [Fact]
    public void IsNullSeesDestroyedObjects()
    {
        Env.ExportType(typeof(EngineObjectExtention));
        var gameObject = new GameObject("doomed");
        Env.SetGlobal("doomed", gameObject);
        Assert.Equal(false, Eval("return CS.EngineObjectExtention.IsNull(doomed)"));
        // Lua still holds its reference after Destroy, so the global does not turn nil by itself
        // and IsNull has to tell the difference. A step runs before the check, so the test does
        // not demand the change at once.
        EngineObject.Destroy(gameObject);
        EngineLoop.Step();
        Assert.Equal(true, Eval("return CS.EngineObjectExtention.IsNull(doomed)"));
        Assert.True(EngineObjectExtention.IsNull(null));
    }

    [Fact]
    public void YieldAndCallbackWaitsThenCallsOnce()
    {
        var runner = new GameObject("runner").AddComponent<CoroutineRunner>();
        Env.SetGlobal("runner", runner);
        // With nil to wait for, the callback does not run within the call but in the next step.
        Env.DoString("calls = 0 runner:YieldAndCallback(nil, function() calls = calls + 1 end)");
        Assert.Equal(0L, Eval("return calls"));
        EngineLoop.Step();
        Assert.Equal(1L, Eval("return calls"));

        int steps = 0;
        // Steps runs to its first yield within the call, so two frames give 1 + 2 = 3. The next
        // resume takes the loop past its end, and the callback then adds 100 once: 103, which
        // three more frames leave unchanged.
        runner.YieldAndCallback(Steps(() => steps++), new Action(() => steps += 100));
        EngineLoop.StepFrames(2);
        Assert.Equal(3, steps);
        EngineLoop.StepFrames(2);
        Assert.Equal(103, steps);
        EngineLoop.StepFrames(3);
        Assert.Equal(1L, Eval("return calls"));
        Assert.Equal(103, steps);

        // 30 frames of 1/60 s make 0.5 s, too early for the callback; 40 more reach about 1.17 s,
        // past the one-second wait.
        runner.YieldAndCallback(new WaitForSeconds(1), new Action(() => steps = -1));
        EngineLoop.StepFrames(30, 1.0 / 60);
        Assert.Equal(103, steps);
        EngineLoop.StepFrames(40, 1.0 / 60);
        Assert.Equal(-1, steps);
    }

    private static System.Collections.IEnumerator Steps(Action step)
    {
        for (int i = 0; i < 3; i++)
        {
            step();
            yield return null;
        }
    }

    private sealed class Target
    {
        public static string Shouted = "";

        /// <summary>
        /// Starts at -1, a value that neither Hidden(4) nor Reset gives, so a delegate that did
        /// nothing would show.
        /// </summary>
        public int Last { get; private set; } = -1;

        private static void Shout(string text) => Shouted = text.ToUpperInvariant();

        private void Hidden(int value) => Last = value;

        public void Reset() => Last = 0;

        public void Overloaded(int value) => Last = value;

        public void Overloaded(string value) => Last = value.Length;
    }
}
