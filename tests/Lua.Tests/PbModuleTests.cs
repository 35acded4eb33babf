/*
 * Feeds bytes from Google.Protobuf to pb.decode and bytes from pb.encode back to Google.Protobuf's
 * parsers, so that a mistake mirrored in both halves of the module cannot hide. The constructor
 * loads the schemas of several well-known types into the module, and message bytes then travel
 * through the Lua global bytes. Encoded results come back through a decimal text form, because a
 * Lua string may hold bytes that are not valid text. The last test lists inputs that must raise
 * script errors.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;
using LuaBinding;
using LuaBinding.Modules;
using Syntax = Google.Protobuf.WellKnownTypes.Syntax;
using Type = Google.Protobuf.WellKnownTypes.Type;

namespace Lua.Tests;

/// <summary>Checks the module against Google.Protobuf's own encoder and parser on its well-known message types.</summary>
public sealed class PbModuleTests : IDisposable
{
    private readonly LuaEnv env = new();

    public PbModuleTests()
    {
        env.AddBuildin(new PbModule());
        // The schemas come from the descriptors compiled into the library. Type's schema imports
        // those of Any and SourceContext, so they are in the set too.
        var set = new FileDescriptorSet();
        foreach (var file in new[] { Any.Descriptor.File, SourceContext.Descriptor.File, Type.Descriptor.File, Struct.Descriptor.File, Timestamp.Descriptor.File })
            set.File.Add(FileDescriptorProto.Parser.ParseFrom(file.SerializedData));
        env.SetGlobal("descriptors", set.ToByteArray());
        env.DoString("pb = require('pb') assert(pb.load(descriptors))");
    }

    public void Dispose() => env.Dispose();

    /// <summary>
    /// Gives the first returned value, so the chunk must contain a return; globals such as t and m
    /// persist from earlier calls.
    /// </summary>
    private object? Eval(string lua) => env.DoString(lua)[0];

    [Fact]
    public void DecodesNestedRepeatedAndEnumFields()
    {
        var type = new Type
        {
            Name = "Hero",
            Fields =
            {
                new Field { Name = "hp", Number = 1, Kind = Field.Types.Kind.TypeInt32, Cardinality = Field.Types.Cardinality.Optional },
                new Field { Name = "tags", Number = 2, Kind = Field.Types.Kind.TypeString, Cardinality = Field.Types.Cardinality.Repeated, Packed = true },
            },
            Oneofs = { "a", "b" },
            SourceContext = new SourceContext { FileName = "hero.proto" },
            Syntax = Syntax.Proto3,
        };
        env.SetGlobal("bytes", type.ToByteArray());
        env.DoString("t = pb.decode('google.protobuf.Type', bytes)");
        Assert.Equal("Hero", Eval("return t.name"));
        Assert.Equal(2L, Eval("return #t.fields"));
        // Enum values decode to their schema names, while the field number next to it stays an
        // integer.
        Assert.Equal("TYPE_STRING", Eval("return t.fields[2].kind"));
        Assert.Equal(2L, Eval("return t.fields[2].number"));
        Assert.Equal(true, Eval("return t.fields[2].packed"));
        // A proto3 false is not written to the wire, so this value has to come from the module's
        // default.
        Assert.Equal(false, Eval("return t.fields[1].packed"));
        Assert.Equal("a,b", Eval("return table.concat(t.oneofs, ',')"));
        Assert.Equal("hero.proto", Eval("return t.source_context.file_name"));
        Assert.Equal("SYNTAX_PROTO3", Eval("return t.syntax"));
        // proto3 defaults for what was not sent
        Assert.Equal(0L, Eval("return #t.options"));
        Assert.Equal("", Eval("return t.fields[1].type_url"));
    }

    [Fact]
    public void EncodesWhatTheReferenceParserReads()
    {
        // The first kind is given by name and the second as the number 9, which the parser must
        // read as TypeString; both forms are accepted for an enum field.
        var raw = RawEncode("""
            return pb.encode('google.protobuf.Type', {
              name = 'Monster',
              fields = { { name = 'id', number = 1, kind = 'TYPE_INT64' }, { name = 'x', number = 7, kind = 9, json_name = 'X' } },
              syntax = 'SYNTAX_PROTO3',
            })
            """);
        var parsed = Type.Parser.ParseFrom(raw);
        Assert.Equal("Monster", parsed.Name);
        Assert.Equal(2, parsed.Fields.Count);
        Assert.Equal(Field.Types.Kind.TypeInt64, parsed.Fields[0].Kind);
        Assert.Equal(Field.Types.Kind.TypeString, parsed.Fields[1].Kind);
        Assert.Equal(7, parsed.Fields[1].Number);
        Assert.Equal("X", parsed.Fields[1].JsonName);
        Assert.Equal(Syntax.Proto3, parsed.Syntax);
    }

    // Lua strings are bytes; read them through a byte table so no text decoding touches them.
    private byte[] RawEncode(string lua)
    {
        // The chunk is wrapped in a function so that its own return supplies s. Bytes 10 and 7,
        // for example, come back as the text 10,7. Doubled braces are literal braces in the
        // interpolated string.
        var result = (string?)env.DoString($"local s = (function() {lua} end)() local b = {{}} for i = 1, #s do b[i] = s:byte(i) end return table.concat(b, ',')")[0];
        // Empty output needs its own case: splitting an empty string yields one empty item, which
        // byte.Parse rejects.
        return string.IsNullOrEmpty(result) ? [] : result.Split(',').Select(byte.Parse).ToArray();
    }

    [Fact]
    public void MapsScalarsAndSignedValuesRoundTrip()
    {
        // Struct's fields member is a map, and its values cover number, text, boolean, null and a
        // nested list, so one message exercises map entries, a oneof and recursion.
        var message = new Struct
        {
            Fields =
            {
                ["n"] = Value.ForNumber(-2.5),
                ["s"] = Value.ForString("héllo"),
                ["b"] = Value.ForBool(true),
                ["z"] = Value.ForNull(),
                ["list"] = Value.ForList(Value.ForNumber(1), Value.ForString("two")),
            },
        };
        env.SetGlobal("bytes", message.ToByteArray());
        env.DoString("m = pb.decode('google.protobuf.Struct', bytes)");
        Assert.Equal(-2.5, Eval("return m.fields.n.number_value"));
        Assert.Equal("héllo", Eval("return m.fields.s.string_value"));
        Assert.Equal(true, Eval("return m.fields.b.bool_value"));
        // The null member is an enum with value 0 inside a oneof, so it is present on the wire
        // even though it equals the default.
        Assert.Equal("NULL_VALUE", Eval("return m.fields.z.null_value"));
        Assert.Equal("two", Eval("return m.fields.list.list_value.values[2].string_value"));
        // Messages are compared after parsing, not as bytes, because Lua tables have no fixed
        // order and map entries may be written in another sequence.
        Assert.Equal(message, Struct.Parser.ParseFrom(RawEncode("return pb.encode('google.protobuf.Struct', m)")));

        // These seconds stand for the start of year 1, the lowest Timestamp allowed, and the
        // nanoseconds are the highest. A negative int64 takes the full ten-byte varint, so sign
        // handling is tested on both decode and encode.
        var stamp = new Timestamp { Seconds = -62135596800, Nanos = 999_999_999 };
        env.SetGlobal("bytes", stamp.ToByteArray());
        // The leading dot, as used for full names in descriptors, must find the same type as the
        // plain name.
        Assert.Equal(-62135596800L, Eval("return pb.decode('.google.protobuf.Timestamp', bytes).seconds"));
        Assert.Equal(stamp, Timestamp.Parser.ParseFrom(RawEncode("return pb.encode('google.protobuf.Timestamp', pb.decode('google.protobuf.Timestamp', bytes))")));
    }

    /// <summary>
    /// Two bytes of 255 form a varint that does not end. In the pb.load row, 10 opens a
    /// length-delimited field 1 whose length is cut short. The last row wraps a value 200 times,
    /// each adding a Value and a ListValue, so about 400 messages are nested without a cycle.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('no.Such', {})", "unknown message type 'no.Such'")]
    [InlineData("pb.encode('google.protobuf.Timestamp', { seconds = 'soon' })", "integer expected for field 'seconds'")]
    [InlineData("pb.encode('google.protobuf.Timestamp', { seconds = 1.5 })", "integer expected for field 'seconds'")]
    [InlineData("pb.encode('google.protobuf.Type', { syntax = 'SYNTAX_NOPE' })", "'SYNTAX_NOPE' is not a value of google.protobuf.Syntax")]
    [InlineData("pb.encode('google.protobuf.Type', { fields = 3 })", "table expected for repeated field 'fields'")]
    [InlineData("pb.decode('google.protobuf.Timestamp', '\\255\\255')", "invalid google.protobuf.Timestamp bytes")]
    [InlineData("pb.load('\\10\\255')", "invalid descriptor set")]
    [InlineData("(function() local t = {} t.list_value = { values = { { struct_value = { fields = {} } } } } local v = t for i = 1, 200 do v = { list_value = { values = { v } } } end return pb.encode('google.protobuf.Value', v) end)()", "nested too deep")]
    public void BadInputRaisesScriptErrors(string lua, string message)
    {
        var error = Assert.Throws<LuaException>(() => env.DoString(lua));
        Assert.Contains(message, error.Message);
    }
}
