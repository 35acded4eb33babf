/*
 * Checks JSON encoding and decoding through Lua scripts that use the rapidjson module as the
 * global json. Values are encoded with sorted keys, because Lua's table order is not fixed and the
 * text is compared exactly. Two kinds of failure are kept apart: values that cannot be encoded, or
 * an argument of the wrong type, raise a script error, while malformed JSON text makes decode
 * return nil and a message.
 */
using LuaBinding;
using LuaBinding.Modules;

namespace Lua.Tests;

public sealed class RapidJsonModuleTests : IDisposable
{
    private readonly LuaEnv env = new();

    public RapidJsonModuleTests()
    {
        env.AddBuildin(new RapidJsonModule());
        env.DoString("json = require('rapidjson')");
    }

    public void Dispose() => env.Dispose();

    /// <summary>
    /// Adds the return itself, so callers pass a bare expression and not a statement.
    /// </summary>
    private object? Eval(string expression) => env.DoString("return " + expression)[0];

    /// <summary>
    /// A null expectation skips the exact comparison and leaves the round trip to judge the row. An
    /// empty table becomes {} unless json.array marks it, and json.object turns the list 1, 2 into
    /// string keys.
    /// </summary>
    [Theory]
    [InlineData("{1, 2, 3}", "[1,2,3]")]
    [InlineData("{}", "{}")]
    [InlineData("json.array({})", "[]")]
    [InlineData("json.object({1, 2})", "{\"1\":1,\"2\":2}")]
    [InlineData("{[1] = 'a', [3] = 'c'}", null)]
    [InlineData("{a = json.null, b = false}", null)]
    [InlineData("{1.5, -2, 1e300}", "[1.5,-2,1E+300]")]
    [InlineData("'caf\\u{E9} \"q\" \\n'", "\"caf\u00e9 \\\"q\\\" \\n\"")]
    [InlineData("json.null", "null")]
    [InlineData("{{}, {{}}}", "[{},[{}]]")]
    public void EncodesLuaValues(string lua, string? expected)
    {
        string json = (string)Eval($"json.encode({lua}, {{sort_keys = true}})")!;
        if (expected != null)
            Assert.Equal(expected, json);
        // whatever the form, it decodes back to a value that encodes the same
        Assert.Equal(json, Eval($"json.encode(json.decode({Quote(json)}), {{sort_keys = true}})"));
    }

    /// <summary>
    /// Lua's long brackets leave backslashes untouched, so JSON escapes reach the decoder. The two
    /// equals signs keep a ]] inside the text, as in [{},[{}]], from ending the string early.
    /// </summary>
    private static string Quote(string text) => "[==[" + text + "]==]";

    [Fact]
    public void DecodesKindsNullsAndNumbers()
    {
        env.DoString("""
            v = json.decode([[{"list":[1,null,3],"empty":[],"obj":{},"n":12345678901234,"f":0.5,"s":"\u00e9","t":true}]])
            """);
        // The null is stored as json.null and not as nil, which would leave a hole and make the
        // length unreliable.
        Assert.Equal(3L, Eval("#v.list"));
        Assert.Equal(true, Eval("v.list[2] == json.null"));
        // An empty array and an empty object are both empty Lua tables, so decode has to mark them
        // for the encoder to write [] and {} again.
        Assert.Equal(true, Eval("json.isarray(v.empty) and not json.isobject(v.empty)"));
        Assert.Equal(true, Eval("json.isobject(v.obj)"));
        Assert.Equal(12345678901234L, Eval("v.n"));
        Assert.Equal(true, Eval("math.type(v.n) == 'integer' and math.type(v.f) == 'float'"));
        Assert.Equal("\u00e9", Eval("v.s"));
        Assert.Equal("{\"empty\":[],\"f\":0.5,\"list\":[1,null,3],\"n\":12345678901234,\"obj\":{},\"s\":\"\u00e9\",\"t\":true}",
            Eval("json.encode(v, {sort_keys = true})"));
        Assert.Contains("\n", (string)Eval("json.encode({a = {1}}, {pretty = true})")!);
    }

    [Theory]
    [InlineData("json.encode(print)", "cannot encode a value of type function")]
    [InlineData("json.encode({[true] = 1})", "cannot encode a table key of type boolean")]
    [InlineData("json.encode(0/0)", "cannot encode")]
    [InlineData("json.encode(-1/0)", "cannot encode -Infinity in JSON")]
    [InlineData("(function() local t = {} t.t = t return json.encode(t) end)()", "nested too deep")]
    [InlineData("json.decode(42)", "string expected")]
    [InlineData("json.encode('\\xff')", "not valid UTF-8")]
    public void BadValuesRaiseScriptErrors(string lua, string message)
    {
        // Under a culture whose minus sign is not '-': the message must not depend on it.
        using var culture = new CultureScope("sv-SE");
        var error = Assert.Throws<LuaException>(() => env.DoString(lua, "json"));
        Assert.Contains(message, error.Message);
        Assert.StartsWith("[string \"json\"]:1:", error.Message);
    }

    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("[1,]")]
    [InlineData("")]
    public void MalformedTextDecodesToNilAndAMessage(string text)
    {
        // The inputs are a document cut off after a colon, a trailing comma and no text at all;
        // none of them may raise an error.
        var result = env.DoString($"return json.decode({Quote(text)})");
        Assert.Null(result[0]);
        Assert.IsType<string>(result[1]);
    }

    [Fact]
    public void DeepDocumentsAreRefusedNotOverflowed()
    {
        // The brackets are balanced, so the depth of 10000 is the sole reason to refuse this text.
        string deep = new string('[', 10000) + new string(']', 10000);
        var result = env.DoString($"return json.decode({Quote(deep)})");
        Assert.Null(result[0]);
    }
}
