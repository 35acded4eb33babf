/*
 * Checks the event bus in Messenger and its script side, LuaMessenger. Scripts register a callback
 * type for an event name, CreateDelegate turns a Lua function into a delegate of that type, and
 * Broadcast converts the arguments before it calls the listeners. The event table, the permanent
 * names and the type map are static, so the constructor clears them before each test. The last
 * tests call CastType directly for single values.
 */
using Engine.Core;
using Host.Framework.Message;
using Host.Scripting.Support;
using LuaBinding;

namespace Host.Tests.Scripting;

[Collection(EngineStateCollection.Name)]
public sealed class MessageBusTests : ScriptTestBase
{
    public MessageBusTests()
    {
        Messenger.eventTable.Clear();
        Messenger.permanentMessages.Clear();
        LuaMessenger.MessageNameTypeMap.Clear();
        // Three shapes are registered: one integer, an integer with a string, and no argument. The
        // function record notes two values, so a listener called with one shows 'nil' as the
        // second.
        Env.DoString("""
            M = CS.LuaMessenger
            received = {}
            function record(a, b) received[#received + 1] = tostring(a) .. ',' .. tostring(b) end
            M.MessageNameTypeMap:Add('Int', CS.LuaHelper.MakeGenericCallbackType(CS.Int32))
            M.MessageNameTypeMap:Add('Pair', CS.LuaHelper.MakeGenericCallbackType({ CS.Int32, CS.String }))
            M.MessageNameTypeMap:Add('None', CS.LuaHelper.MakeGenericCallbackType())
            """);
    }

    /// <summary>
    /// The event table can hold delegates made from Lua functions, so it is emptied before the base
    /// class cleans up.
    /// </summary>
    protected override void OnDispose()
    {
        Messenger.eventTable.Clear();
        LuaMessenger.MessageNameTypeMap.Clear();
        base.OnDispose();
    }

    [Fact]
    public void ScriptNumbersAreConvertedToTheListenerShape()
    {
        Env.DoString("M.AddListener('Int', M.CreateDelegate('Int', record))");
        // Lua floats are rounded to the listener's integer, halves to the even neighbour: 2.5
        // gives 2 and 3.5 gives 4.
        Env.DoString("M.Broadcast('Int', 2.5) M.Broadcast('Int', 3.5) M.Broadcast('Int', 7)");
        Assert.Equal("2,nil|4,nil|7,nil", Eval("return table.concat(received, '|')"));
        Env.DoString("M.AddListener('Pair', M.CreateDelegate('Pair', record)) M.Broadcast('Pair', 1.0, 'x')");
        Assert.Equal("1,x", Eval("return received[4]"));
    }

    [Fact]
    public void AConvertedListenerIsRemovedByConvertingAgain()
    {
        // For the same function, the second CreateDelegate call must give a delegate equal to the
        // first, or RemoveListener would not match it and the entry would remain.
        Env.DoString("""
            M.AddListener('Int', M.CreateDelegate('Int', record))
            M.RemoveListener('Int', M.CreateDelegate('Int', record))
            M.Broadcast('Int', 1)
            """);
        Assert.Equal(0L, Eval("return #received"));
        Assert.False(Messenger.eventTable.ContainsKey("Int"));
    }

    /// <summary>
    /// The first case lacks an argument and logs the converted one, so 2.5 shows as 2. The second
    /// has one too many, which stays a Double as no type is registered for it. In the third the
    /// shape fits but the listener raises, which ends in the same exception message.
    /// </summary>
    [Theory]
    [InlineData("M.AddListener('Pair', M.CreateDelegate('Pair', record)) M.Broadcast('Pair', 2.5)", "arg1 = 2, typeof(arg1) = System.Int32")]
    [InlineData("M.AddListener('None', M.CreateDelegate('None', record)) M.Broadcast('None', 2.5)", "arg1 = 2.5, typeof(arg1) = System.Double")]
    [InlineData("M.AddListener('Int', M.CreateDelegate('Int', function() error('listener failed') end)) M.Broadcast('Int', 1)", "listener failed")]
    public void BroadcastsThatDoNotFitAreLoggedAndRaised(string chunk, string logged)
    {
        var error = Assert.Throws<LuaException>(() => Env.DoString(chunk));
        string name = chunk.Split('\'')[1];
        Assert.Contains($"Broadcasting message \"{name}\" but listeners have a different signature than the broadcaster.", error.Message);
        Assert.Contains(Log.Errors, line => line.Contains(logged));
    }

    [Fact]
    public void ABroadcastThatDoesNotFitLogsItsNumbersTheSameUnderEveryCulture()
    {
        // German number format would write 2,5, so the expected text shows that the log does not
        // follow the current culture.
        using var culture = new CultureScope("de-DE");

        Assert.Throws<LuaException>(() => Env.DoString("M.AddListener('None', M.CreateDelegate('None', record)) M.Broadcast('None', 2.5)"));
        Assert.Contains(Log.Errors, line => line.Contains("arg1 = 2.5, typeof(arg1) = System.Double"));
    }

    [Fact]
    public void ListenersOfAnotherShapeAreRefused()
    {
        Messenger.AddListener("Shared", () => { });
        var error = Assert.Throws<Messenger.ListenerException>(() => LuaMessenger.AddListener("Shared", new Callback<int>(_ => { })));
        Assert.Equal("Attempting to add listener with inconsistent signature for event type Shared. Current listeners have type Callback and listener being added has type Callback`1", error.Message);
        // The first listener of a new name may have any callback shape; here the mismatch shows at
        // the broadcast, which passes no argument.
        Assert.Throws<Messenger.BroadcastException>(() => { LuaMessenger.AddListener("Other", new Callback<int>(_ => { })); Messenger.Broadcast("Other"); });
    }

    [Fact]
    public void NullListenersAndUnregisteredNamesAreRefusedWithALogLine()
    {
        Assert.Null(Eval("return M.CreateDelegate('Unknown', record)"));
        Assert.Contains("You should register eventType : Unknown first!", Log.Errors);
        LuaMessenger.AddListener("Unknown", null!);
        Assert.False(Messenger.eventTable.ContainsKey("Unknown"));
        Assert.Contains(Log.Errors, line => line.Contains("Unknown") && line.Contains("refused"));
        // A broadcast without listeners must not throw.
        Messenger.Broadcast("Unknown");
    }

    [Fact]
    public void OnlyPermanentNamesSurviveASceneLoad()
    {
        new GameObject("bus").AddComponent<MessengerHelper>();
        int calls = 0;
        Messenger.AddListener("Kept", () => calls++);
        // Adding 100 makes a call to this listener visible in the total: 1 means that Kept alone
        // ran, and ran once.
        Messenger.AddListener("Dropped", () => calls += 100);
        Messenger.MarkAsPermanent("Kept");
        Messenger.MarkAsPermanent("Kept");
        Assert.Single(Messenger.permanentMessages);

        SceneManager.RegisterScene("Next", () => _ = new GameObject("thing"));
        SceneManager.LoadScene("Next");
        EngineLoop.Step();

        Messenger.Broadcast("Kept");
        Messenger.Broadcast("Dropped");
        Assert.Equal(1, calls);
        Assert.Equal(["Kept"], Messenger.eventTable.Keys);
    }

    [Fact]
    public void RemovingTheLastListenerRemovesTheEntry()
    {
        Callback listener = () => { };
        Messenger.AddListener("Once", listener);
        Messenger.RemoveListener("Once", listener);
        Assert.False(Messenger.eventTable.ContainsKey("Once"));
        Messenger.AddListener("Twice", listener);
        // Drops the event by name alone, while its listener is still registered.
        Messenger.RemovedUIMgrOnBroad("Twice");
        Assert.Empty(Messenger.eventTable);
    }

    [Theory]
    [InlineData(typeof(int), 2.5, 2)]
    [InlineData(typeof(int), 3.5, 4)]
    [InlineData(typeof(long), 7L, 7L)]
    [InlineData(typeof(string), 12L, "12")]
    [InlineData(typeof(bool), 1L, true)]
    [InlineData(typeof(double), 3L, 3.0)]
    public void CastTypeConvertsByTypeCode(Type type, object value, object expected) =>
        Assert.Equal(expected, LuaMessenger.CastType(type, value));

    [Fact]
    public void CastTypeLogsWhatItCannotConvertAndPassesItOn()
    {
        Assert.Equal("abc", LuaMessenger.CastType(typeof(int), "abc"));
        Assert.Equal(300L, LuaMessenger.CastType(typeof(byte), 300L));
        Assert.Equal(5L, LuaMessenger.CastType(typeof(TimeSpan), 5L));
        var table = new List<int>();
        Assert.Same(table, LuaMessenger.CastType(typeof(List<int>), table));
        // Three errors for four calls: text that is no number, a value above the byte maximum of
        // 255 and a type without a conversion are logged and returned unchanged, whereas the list
        // already has the wanted type and passes silently.
        Assert.Equal(3, Log.Errors.Count(line => line.Contains("Unknow cast type : ")));
    }
}
