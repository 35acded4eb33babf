using System.Text.Json;
using Engine.Json;

namespace Engine.Tests.Json;

public class JsonReaderTests
{
    public static TheoryData<string, object?> Scalars => new()
    {
        { "42", 42L },
        { "-7", -7L },
        { "42.0", 42.0 },
        { "1e3", 1000.0 },
        { "9223372036854775808", 9223372036854775808.0 },
        { "\"A1\"", "A1" },
        { "\"\\u6d4b\"", "测" },
        { "true", true },
        { "null", null },
        { " 3 ", 3L },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Numbers_keep_their_kind(string text, object? expected)
    {
        var value = JsonReader.Parse(text);
        Assert.Equal(expected, value);
        Assert.Equal(expected?.GetType(), value?.GetType());
    }

    [Fact]
    public void Objects_keep_document_order_and_a_repeated_key_keeps_its_place_with_the_last_value()
    {
        var map = JsonReader.ParseObject("{\"b\":1,\"a\":[1,\"x\",{}],\"b\":2}");

        Assert.NotNull(map);
        Assert.Equal(new[] { "b", "a" }, map.Keys);
        Assert.Equal(2L, map["b"]);
        var list = Assert.IsType<List<object?>>(map["a"]);
        Assert.Equal(3, list.Count);
        Assert.IsType<OrderedDictionary<string, object?>>(list[2]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"a\":1,}")]
    [InlineData("[1] [2]")]
    [InlineData("not json")]
    [InlineData("{'a':1}")]
    public void Text_that_is_not_json_is_an_error_or_false(string text)
    {
        Assert.ThrowsAny<JsonException>(() => JsonReader.Parse(text));
        Assert.False(JsonReader.TryParse(text, out _));
        Assert.Null(JsonReader.ParseObject(text));
    }

    [Fact]
    public void ParseObject_answers_null_for_json_that_is_not_an_object()
    {
        Assert.Null(JsonReader.ParseObject("[1]"));
        Assert.Null(JsonReader.ParseObject("\"x\""));
        Assert.Null(JsonReader.ParseObject(null));
    }

    [Fact]
    public void Nesting_is_bounded()
    {
        var deep = new string('[', 300) + new string(']', 300);
        Assert.False(JsonReader.TryParse(deep, out _));
    }
}
