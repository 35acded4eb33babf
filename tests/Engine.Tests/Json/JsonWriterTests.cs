/*
 * Pins the exact text JsonWriter gives for scalars, lists and dictionaries, and the values it
 * refuses with ArgumentException. Expected strings are compared character by character, so
 * spacing, escapes and number format are all part of the contract. The last test sends the text
 * through JsonReader to show that nothing is lost on the way.
 */
using Engine.Json;

namespace Engine.Tests.Json;

public class JsonWriterTests
{
    public static TheoryData<object?, string> Values => new()
    {
        { null, "null" },
        { true, "true" },
        { false, "false" },
        { 0, "0" },
        { -42, "-42" },
        { long.MaxValue, "9223372036854775807" },
        { ulong.MaxValue, "18446744073709551615" },
        { (byte)7, "7" },
        { 1.5, "1.5" },
        { 5.0, "5.0" },
        { -0.0, "-0.0" },
        { 2f, "2.0" },
        { 0.1f, "0.1" },
        { 1e21, "1E+21" },
        { "", "\"\"" },
        { "plain text/with slash", "\"plain text/with slash\"" },
        { "quote \" and backslash \\", "\"quote \\\" and backslash \\\\\"" },
        { "line\nbreak\ttab\u007f", "\"line\\u000abreak\\u0009tab\\u007f\"" },
        { "测试账单:", "\"\\u6d4b\\u8bd5\\u8d26\\u5355:\"" },
        { "é\u00ff", "\"\\u00e9\\u00ff\"" },
        { "😀", "\"\\ud83d\\ude00\"" },
        { DayOfWeek.Friday, "5" },
        { new List<object?> { 1, "a", null, new List<object?>() }, "[1,\"a\",null,[]]" },
        { new[] { "x", "y" }, "[\"x\",\"y\"]" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void WritesEachKindCompactly(object? value, string expected) =>
        Assert.Equal(expected, JsonWriter.Write(value));

    [Fact]
    public void ObjectsKeepInsertionOrderAndNestWithoutWhiteSpace()
    {
        // "z" comes before "a" so that a writer that sorted its keys would fail.
        var inner = new OrderedDictionary<string, object?> { ["z"] = 1, ["a"] = new List<object?> { true } };
        var outer = new OrderedDictionary<string, object?>
        {
            ["code"] = 0,
            ["orderId"] = "A1",
            ["inner"] = inner,
            ["empty"] = new OrderedDictionary<string, object?>(),
            ["名"] = null,
        };

        Assert.Equal("{\"code\":0,\"orderId\":\"A1\",\"inner\":{\"z\":1,\"a\":[true]},\"empty\":{},\"\\u540d\":null}",
            JsonWriter.Write(outer));
    }

    [Fact]
    public void PlainDictionariesWithStringKeysAreObjects()
    {
        Assert.Equal("{\"a\":\"b\"}", JsonWriter.Write(new Dictionary<string, string> { ["a"] = "b" }));
        Assert.Equal("{\"n\":2}", JsonWriter.Write(new SortedDictionary<string, int> { ["n"] = 2 }));
    }

    [Fact]
    public void ValuesJsonCannotHoldAreRefused()
    {
        // Under a culture whose minus sign is not '-': the refusal names the number the same everywhere.
        using var culture = new CultureScope("sv-SE");
        // JSON has no literal for NaN or the infinities, so writing them would give text that no
        // JSON parser has to accept.
        Assert.Throws<ArgumentException>(() => JsonWriter.Write(double.NaN));
        Assert.Contains("the number -Infinity", Assert.Throws<ArgumentException>(() => JsonWriter.Write(double.NegativeInfinity)).Message);
        Assert.Throws<ArgumentException>(() => JsonWriter.Write(float.PositiveInfinity));
        Assert.Throws<ArgumentException>(() => JsonWriter.Write(new object()));
        Assert.Throws<ArgumentException>(() => JsonWriter.Write(new Dictionary<int, string> { [1] = "a" }));

        // A list that contains itself has no finite text. The refusal has to come before the
        // recursion exhausts the stack, which would end the whole test process.
        var cycle = new List<object?>();
        cycle.Add(cycle);
        Assert.Throws<ArgumentException>(() => JsonWriter.Write(cycle));
    }

    [Fact]
    public void WhatItWritesReadsBackToEqualValues()
    {
        var value = new OrderedDictionary<string, object?>
        {
            ["i"] = 42L,
            ["f"] = 2.25,
            ["s"] = "ünï\n\"q\"",
            ["b"] = false,
            ["n"] = null,
            ["a"] = new List<object?> { 1L, "two", new OrderedDictionary<string, object?> { ["k"] = -3L } },
        };

        var text = JsonWriter.Write(value);
        var back = JsonReader.Parse(text);

        // Equal text covers order, nesting and number kinds in one comparison.
        Assert.Equal(text, JsonWriter.Write(back));
        var map = Assert.IsType<OrderedDictionary<string, object?>>(back);
        Assert.Equal(new[] { "i", "f", "s", "b", "n", "a" }, map.Keys);
        Assert.Equal("ünï\n\"q\"", map["s"]);
    }
}
