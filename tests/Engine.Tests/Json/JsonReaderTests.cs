/*
 * Checks which .NET value JSON text becomes and how bad text is reported. Parse throws, TryParse
 * answers false and ParseObject answers null for the same malformed input. The later tests pass
 * values through JsonWriter and read them back, so a format change on one side that the other does
 * not follow shows up here.
 */
using System.Text.Json;
using Engine.Json;

namespace Engine.Tests.Json;

public class JsonReaderTests
{
    /// <summary>
    /// Whole numbers that fit a long stay long, while a fraction or exponent makes a double.
    /// 9223372036854775808 is long.MaxValue + 1, so it becomes a double too.
    /// </summary>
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
    public void NumbersKeepTheirKind(string text, object? expected)
    {
        var value = JsonReader.Parse(text);
        Assert.Equal(expected, value);
        Assert.Equal(expected?.GetType(), value?.GetType());
    }

    [Fact]
    public void ObjectsKeepDocumentOrderAndARepeatedKeyKeepsItsPlaceWithTheLastValue()
    {
        var map = JsonReader.ParseObject("{\"b\":1,\"a\":[1,\"x\",{}],\"b\":2}");

        Assert.NotNull(map);
        // The second "b" replaces the value 1 with 2 but does not move the key behind "a".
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
    [InlineData("\"\\ud800\"")]
    [InlineData("{\"k\":[\"ok\",\"\\udc00 tail\"]}")]
    [InlineData("{\"\\ud800\":1}")]
    [InlineData("\"\\ud83d\\u0041\"")]
    [InlineData("1e400")]
    [InlineData("{\"n\":-1e400}")]
    [InlineData("[1E+309]")]
    public void TextThatIsNotJsonIsAnErrorOrFalse(string text)
    {
        // ThrowsAny also accepts types derived from JsonException, which System.Text.Json throws
        // for syntax errors.
        Assert.ThrowsAny<JsonException>(() => JsonReader.Parse(text));
        Assert.False(JsonReader.TryParse(text, out _));
        Assert.Null(JsonReader.ParseObject(text));
    }

    [Fact]
    public void ParseObjectAnswersNullForJsonThatIsNotAnObject()
    {
        Assert.Null(JsonReader.ParseObject("[1]"));
        Assert.Null(JsonReader.ParseObject("\"x\""));
        Assert.Null(JsonReader.ParseObject(null));
    }

    [Fact]
    public void NestingIsBoundedAndWhatIsReadCanBeWrittenAgain()
    {
        var deep = new string('[', JsonReader.MaxDepth + 1) + new string(']', JsonReader.MaxDepth + 1);
        Assert.ThrowsAny<JsonException>(() => JsonReader.Parse(deep));
        Assert.False(JsonReader.TryParse(deep, out _));

        // MaxDepth - 1 arrays around one object make exactly MaxDepth levels, the deepest text
        // allowed.
        var deepest = new string('[', JsonReader.MaxDepth - 1) + "{\"a\":1}" + new string(']', JsonReader.MaxDepth - 1);
        Assert.Equal(deepest, JsonWriter.Write(JsonReader.Parse(deepest)));
    }

    public static TheoryData<double> Doubles => new()
    {
        1.0, -0.0, 0.0, 0.1, -2.5, 1e15, 1e20, 1e-7, 123456789.0, 9007199254740992.0, 9007199254740993.0,
        double.MaxValue, double.MinValue, double.Epsilon, 4.35, 1.0 / 3,
    };

    [Theory]
    [MemberData(nameof(Doubles))]
    public void DoublesTheWriterWritesReadBackAsTheSameDouble(double number)
    {
        var value = JsonReader.Parse(JsonWriter.Write(number));

        // The writer must keep the ".0" of 1.0, because "1" would read back as a long.
        var read = Assert.IsType<double>(value);
        // Comparing bits tells -0.0 from 0.0, which == treats as equal.
        Assert.Equal(BitConverter.DoubleToInt64Bits(number), BitConverter.DoubleToInt64Bits(read));
    }

    [Fact]
    public void MembersOfEveryKindReadBackEqual()
    {
        var map = new OrderedDictionary<string, object?>
        {
            ["whole"] = 3L, ["double"] = 3.0, ["fraction"] = 0.5, ["text"] = "\u0000\ud83d\ude00\u007f", ["none"] = null,
            ["list"] = new List<object?> { true, -0.0, new OrderedDictionary<string, object?>() },
        };

        var read = JsonReader.ParseObject(JsonWriter.Write(map));

        Assert.Equal(JsonWriter.Write(map), JsonWriter.Write(read));
        Assert.IsType<long>(read!["whole"]);
        Assert.IsType<double>(read["double"]);
        Assert.Equal(map["text"], read["text"]);
    }
}
