/*
 * Converts between Lua tables and protobuf wire bytes by walking descriptors at run time, without
 * generated message classes. Load fills two dictionaries with the types of a descriptor set, and
 * both conversions look types up there, so it has to run before them. Encode recurses through
 * EncodeMessage, WriteRepeated and WriteField down to WriteScalar; Decode recurses through
 * DecodeMessage and ReadValue, and fills in proto3 defaults once a message's bytes are used up.
 * Values travel on the Lua stack: the writers leave it as they found it, while DecodeMessage and
 * ReadValue each leave one new value on top. Bad input ends in a LuaArgumentException.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;
using LuaState = KeraLua.Lua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using FieldLabel = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace LuaBinding.Modules;

/// <summary>
/// "pb": protocol-buffer messages driven by a serialized descriptor set. <c>load(bytes)</c> adds the set's message
/// and enum types; <c>encode(typeName, table)</c> gives the wire bytes; <c>decode(typeName, bytes)</c> gives a
/// table. Fields are keyed by name; enums decode to their value name (numbers unknown to the enum stay numbers) and
/// encode from a name or a number; repeated fields are sequences, map fields tables. Proto3 messages decode with
/// every absent singular scalar at its default and absent repeated fields as empty tables.
/// </summary>
public sealed class PbModule : NativeModule
{
    /// <summary>
    /// The outermost message has depth 0, so depth 100 still passes and 101 is refused. Without the
    /// limit a table that contains itself, in a message type that does the same, would recurse
    /// until the process ran out of stack.
    /// </summary>
    private const int MaxDepth = 100;

    /// <summary>
    /// Keyed by full name with a leading dot, as in ".pkg.Outer.Inner", which is the form a field's
    /// TypeName has in a compiled descriptor.
    /// </summary>
    private readonly Dictionary<string, MessageType> messages = [];
    /// <summary>
    /// Same key form as the messages. A field whose enum is missing here still works with plain
    /// numbers.
    /// </summary>
    private readonly Dictionary<string, EnumDescriptorProto> enums = [];

    public PbModule()
    {
        Functions = new Dictionary<string, Func<LuaState, int>>
        {
            ["load"] = Load,
            ["encode"] = Encode,
            ["decode"] = Decode,
        };
    }

    public override string Name => "pb";

    public override IReadOnlyDictionary<string, Func<LuaState, int>> Functions { get; }

    /// <summary>
    /// After this Find knows no type, so encoding and decoding fail until another descriptor set is
    /// loaded.
    /// </summary>
    public override void Close()
    {
        messages.Clear();
        enums.Clear();
    }

    /// <summary>
    /// The whole set is parsed before anything is stored, so malformed bytes leave the known types
    /// as they were. Loads add up, and a type loaded again under the same name replaces the earlier
    /// one. References between types are resolved only when a message is converted, so the order of
    /// files does not matter.
    /// </summary>
    private int Load(LuaState state)
    {
        byte[] bytes = Bytes(state, 1, "descriptor set bytes");
        FileDescriptorSet set;
        try
        {
            set = FileDescriptorSet.Parser.ParseFrom(bytes);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new LuaArgumentException("invalid descriptor set: " + e.Message);
        }
        foreach (var file in set.File)
        {
            // Package "a.b" gives ".a.b", and no package gives an empty prefix, so that message M
            // is stored as ".M" either way of building it.
            string prefix = file.Package.Length > 0 ? "." + file.Package : "";
            bool proto3 = file.Syntax == "proto3";
            foreach (var message in file.MessageType)
                AddMessage(prefix, message, proto3);
            foreach (var enumType in file.EnumType)
                enums[prefix + "." + enumType.Name] = enumType;
        }
        state.PushBoolean(true);
        return 1;
    }

    /// <summary>
    /// Nested types take the parent's full name as their prefix: Inner within Outer of package a
    /// becomes ".a.Outer.Inner". The entry types that the protobuf compiler makes for map fields
    /// are nested messages too, and MapEntry depends on their being registered here.
    /// </summary>
    private void AddMessage(string prefix, DescriptorProto message, bool proto3)
    {
        string fullName = prefix + "." + message.Name;
        messages[fullName] = new MessageType(fullName, message, proto3);
        foreach (var nested in message.NestedType)
            AddMessage(fullName, nested, proto3);
        foreach (var enumType in message.EnumType)
            enums[fullName + "." + enumType.Name] = enumType;
    }

    /// <summary>
    /// Scripts may write "a.M" or ".a.M"; the names inside descriptors already start with the dot
    /// and pass unchanged.
    /// </summary>
    private MessageType Find(string name)
    {
        string key = name.StartsWith('.') ? name : "." + name;
        return messages.TryGetValue(key, out var type) ? type : throw new LuaArgumentException($"unknown message type '{name}'");
    }

    private int Encode(LuaState state)
    {
        var type = Find(state.ToString(1, false) ?? throw new LuaArgumentException("message type name expected"));
        if (state.Type(2) != LuaType.Table)
            throw new LuaArgumentException("table expected as the message");
        state.PushBuffer(EncodeMessage(state, 2, type, 0));
        return 1;
    }

    /// <summary>
    /// Only protobuf's own parse errors are reworded here; an unknown type or too deep nesting is
    /// already a LuaArgumentException and passes through.
    /// </summary>
    private int Decode(LuaState state)
    {
        var type = Find(state.ToString(1, false) ?? throw new LuaArgumentException("message type name expected"));
        byte[] data = Bytes(state, 2, "message bytes");
        try
        {
            DecodeMessage(state, data, type, 0);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new LuaArgumentException($"invalid {type.FullName.TrimStart('.')} bytes: {e.Message}");
        }
        return 1;
    }

    /// <summary>
    /// Walks the descriptor's fields rather than the table's keys, so the output follows
    /// declaration order and table keys that name no field are ignored. A field is left out only
    /// when its value is nil; a value equal to the default is written. The result has no tag or
    /// length of its own, which the caller adds for a nested message.
    /// </summary>
    private byte[] EncodeMessage(LuaState state, int table, MessageType type, int depth)
    {
        if (depth > MaxDepth)
            throw new LuaArgumentException("message nested too deep (or a cycle)");
        // A relative index such as -1 would point at the field name as soon as that is pushed.
        table = state.AbsIndex(table);
        // Every nesting level keeps its values on the same Lua stack, so each one reserves its own
        // room.
        state.CheckStack(6);
        using var buffer = new MemoryStream();
        using var output = new CodedOutputStream(buffer);
        foreach (var field in type.Proto.Field)
        {
            state.PushString(field.Name);
            state.RawGet(table);
            if (!state.IsNil(-1))
            {
                if (field.Label == FieldLabel.Repeated)
                    WriteRepeated(state, output, field, depth);
                else
                    WriteField(state, output, field, -1, depth);
            }
            // Removes the field's value, nil or not, so each round starts with the same stack.
            state.Pop(1);
        }
        // CodedOutputStream holds bytes back in its own buffer; without the flush the array would
        // lack them.
        output.Flush();
        return buffer.ToArray();
    }

    /// <summary>
    /// Expects the field's value on top of the stack and leaves it there. It picks one of three
    /// layouts: map entries, one packed block, or a tag for each element.
    /// </summary>
    private void WriteRepeated(LuaState state, CodedOutputStream output, FieldDescriptorProto field, int depth)
    {
        if (state.Type(-1) != LuaType.Table)
            throw new LuaArgumentException($"table expected for repeated field '{field.Name}'");
        int list = state.AbsIndex(-1);
        if (MapEntry(field) is { } entry)
        {
            // Protobuf fixes the numbers in a map entry: 1 is the key and 2 the value.
            var keyField = entry.Proto.Field.First(f => f.Number == 1);
            var valueField = entry.Proto.Field.First(f => f.Number == 2);
            // Next takes a key off and pushes the following key and its value, at -2 and -1.
            // Popping only the value at the end of a round leaves the key for the next step. Lua
            // does not define the order, so equal maps may give different bytes.
            state.PushNil();
            while (state.Next(list))
            {
                // Each pair is a small message of its own, built apart because its length goes
                // before it. With {a = 1} in a map from string to int32 numbered 3, the pair is 0A
                // 01 61 10 01 and the output 1A 05 followed by those five bytes.
                using var pair = new MemoryStream();
                using var pairOutput = new CodedOutputStream(pair);
                WriteField(state, pairOutput, keyField, -2, depth);
                WriteField(state, pairOutput, valueField, -1, depth);
                pairOutput.Flush();
                output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
                output.WriteBytes(ByteString.CopyFrom(pair.ToArray()));
                state.Pop(1);
            }
            return;
        }
        // The raw length decides how many elements are written. A nil within it counts as false
        // for a bool and is an error for the other types.
        long count = state.RawLen(list);
        // Numeric, bool and enum lists are packed whatever the field's packed option says. {1, 2,
        // 300} in an int32 field numbered 4 becomes 22 04 01 02 AC 02. An empty list skips this
        // branch and the loop below, so it writes nothing, just like an absent field.
        if (Packable(field.Type) && count > 0)
        {
            using var packed = new MemoryStream();
            using var packedOutput = new CodedOutputStream(packed);
            for (long i = 1; i <= count; i++)
            {
                state.RawGetInteger(list, i);
                WriteScalar(state, packedOutput, field, -1);
                state.Pop(1);
            }
            packedOutput.Flush();
            output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(ByteString.CopyFrom(packed.ToArray()));
            return;
        }
        for (long i = 1; i <= count; i++)
        {
            state.RawGetInteger(list, i);
            WriteField(state, output, field, -1, depth);
            state.Pop(1);
        }
    }

    /// <summary>
    /// Writes the tag and the value at the given index, leaving the stack unchanged, which lets
    /// callers pass relative indices such as -2 for a map key.
    /// </summary>
    private void WriteField(LuaState state, CodedOutputStream output, FieldDescriptorProto field, int index, int depth)
    {
        if (field.Type == FieldType.Message)
        {
            if (state.Type(index) != LuaType.Table)
                throw new LuaArgumentException($"table expected for field '{field.Name}'");
            // The nested message is encoded in full first, since its length precedes its bytes on
            // the wire.
            byte[] nested = EncodeMessage(state, index, Find(field.TypeName), depth + 1);
            output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(ByteString.CopyFrom(nested));
            return;
        }
        output.WriteTag(field.Number, WireType(field.Type));
        WriteScalar(state, output, field, index);
    }

    /// <summary>
    /// Writes the bare value without a tag, because the elements of a packed list share the one
    /// written by WriteRepeated.
    /// </summary>
    private void WriteScalar(LuaState state, CodedOutputStream output, FieldDescriptorProto field, int index)
    {
        switch (field.Type)
        {
            case FieldType.Double: output.WriteDouble(Number(state, index, field)); break;
            case FieldType.Float: output.WriteFloat((float)Number(state, index, field)); break;
            case FieldType.Int64: output.WriteInt64(Integer(state, index, field)); break;
            // Lua integers are signed 64-bit. Under C#'s default unchecked conversion -1 goes out
            // as 18446744073709551615, and the opposite cast in ReadValue brings back -1.
            case FieldType.Uint64: output.WriteUInt64((ulong)Integer(state, index, field)); break;
            case FieldType.Int32: output.WriteInt32((int)Integer(state, index, field)); break;
            case FieldType.Fixed64: output.WriteFixed64((ulong)Integer(state, index, field)); break;
            case FieldType.Fixed32: output.WriteFixed32((uint)Integer(state, index, field)); break;
            // Follows Lua truthiness with no type check: nil and false give false, anything else,
            // 0 included, gives true.
            case FieldType.Bool: output.WriteBool(state.ToBoolean(index)); break;
            case FieldType.String:
            case FieldType.Bytes:
                // Numbers are accepted in their Lua text form. String and bytes fields share this
                // path, so the Lua bytes go out as they are, with no text conversion.
                if (state.Type(index) is not (LuaType.String or LuaType.Number))
                    throw new LuaArgumentException($"string expected for field '{field.Name}'");
                output.WriteBytes(ByteString.CopyFrom(state.ToBuffer(index, false)));
                break;
            case FieldType.Uint32: output.WriteUInt32((uint)Integer(state, index, field)); break;
            case FieldType.Enum: output.WriteEnum(EnumValue(state, index, field)); break;
            case FieldType.Sfixed32: output.WriteSFixed32((int)Integer(state, index, field)); break;
            case FieldType.Sfixed64: output.WriteSFixed64(Integer(state, index, field)); break;
            case FieldType.Sint32: output.WriteSInt32((int)Integer(state, index, field)); break;
            case FieldType.Sint64: output.WriteSInt64(Integer(state, index, field)); break;
            default: throw new LuaArgumentException($"field '{field.Name}' has an unsupported type {field.Type}");
        }
    }

    private int EnumValue(LuaState state, int index, FieldDescriptorProto field)
    {
        // Tests for the exact Lua type, so the string "1" is looked up as a name and not taken as
        // a number.
        if (state.Type(index) == LuaType.String)
        {
            string name = state.ToString(index, false);
            var value = enums.TryGetValue(field.TypeName, out var enumType)
                ? enumType.Value.FirstOrDefault(v => v.Name == name)
                : null;
            // Number is nullable through the ?. operator, so a value numbered 0 is still found; an
            // unknown enum type and an unknown name end in the same error.
            return value?.Number ?? throw new LuaArgumentException($"'{name}' is not a value of {field.TypeName.TrimStart('.')}");
        }
        return (int)Integer(state, index, field);
    }

    /// <summary>
    /// Leaves exactly one new table on the stack. Fields may arrive in any order and may repeat;
    /// fields the descriptor does not know are skipped and do not reach the table.
    /// </summary>
    private void DecodeMessage(LuaState state, byte[] data, MessageType type, int depth)
    {
        if (depth > MaxDepth)
            throw new LuaArgumentException("message nested too deep");
        state.CheckStack(8);
        state.CreateTable(0, type.Proto.Field.Count);
        // Kept as an absolute index, since names, lists and values are pushed above the table
        // while it is being filled.
        int table = state.GetTop();
        using var input = new CodedInputStream(data);
        uint tag;
        // ReadTag returns 0 at the end of the input, which cannot be a real tag because field
        // numbers start at 1.
        while ((tag = input.ReadTag()) != 0)
        {
            if (!type.ByNumber.TryGetValue(WireFormat.GetTagFieldNumber(tag), out var field))
            {
                input.SkipLastField();
                continue;
            }
            var wireType = WireFormat.GetTagWireType(tag);
            // A singular field that occurs more than once keeps the last value, as each RawSet
            // overwrites the one before.
            if (field.Label != FieldLabel.Repeated)
            {
                state.PushString(field.Name);
                ReadValue(state, input, field, depth);
                state.RawSet(table);
                continue;
            }
            // The elements of a repeated field may be spread over the message, so the list made
            // for an earlier one is fetched again. For a new list, the copy is what RawSet
            // consumes, leaving the list itself on top in both cases.
            state.PushString(field.Name);
            if (state.RawGet(table) != LuaType.Table)
            {
                state.Pop(1);
                state.NewTable();
                state.PushString(field.Name);
                state.PushCopy(-2);
                state.RawSet(table);
            }
            int list = state.GetTop();
            if (MapEntry(field) is { } entry)
            {
                // The entry is decoded as an ordinary message, with fields named "key" and
                // "value". Below, the stack holds entry, key and value, hence -2 for the first
                // lookup and -3 for the second.
                DecodeMessage(state, input.ReadBytes().ToByteArray(), entry, depth + 1);
                state.PushString("key");
                state.RawGet(-2);
                state.PushString("value");
                state.RawGet(-3);
                // Lua raises an error for a nil key, so a pair whose key is absent is dropped. A
                // proto3 entry has had its missing key filled with the default by then.
                if (!state.IsNil(-2))
                    state.RawSet(list);
                else
                    state.Pop(2);
                state.Pop(1);
            }
            else if (wireType == WireFormat.WireType.LengthDelimited && Packable(field.Type))
            {
                using var packed = new CodedInputStream(input.ReadBytes().ToByteArray());
                while (!packed.IsAtEnd)
                {
                    ReadValue(state, packed, field, depth);
                    // Appending after the current length lets several packed blocks, or a mix of
                    // both layouts, continue one list.
                    state.RawSetInteger(list, state.RawLen(list) + 1);
                }
            }
            else
            {
                ReadValue(state, input, field, depth);
                state.RawSetInteger(list, state.RawLen(list) + 1);
            }
            state.Pop(1);
        }
        // Has to follow the loop, when it is known which fields were absent.
        if (type.Proto3)
            FillDefaults(state, table, type);
    }

    /// <summary>
    /// Pushes exactly one value, chosen by the descriptor's type; both singular fields and list
    /// elements rely on that.
    /// </summary>
    private void ReadValue(LuaState state, CodedInputStream input, FieldDescriptorProto field, int depth)
    {
        switch (field.Type)
        {
            case FieldType.Double: state.PushNumber(input.ReadDouble()); break;
            case FieldType.Float: state.PushNumber(input.ReadFloat()); break;
            case FieldType.Int64: state.PushInteger(input.ReadInt64()); break;
            case FieldType.Uint64: state.PushInteger((long)input.ReadUInt64()); break;
            case FieldType.Int32: state.PushInteger(input.ReadInt32()); break;
            case FieldType.Fixed64: state.PushInteger((long)input.ReadFixed64()); break;
            case FieldType.Fixed32: state.PushInteger(input.ReadFixed32()); break;
            case FieldType.Bool: state.PushBoolean(input.ReadBool()); break;
            case FieldType.String:
            case FieldType.Bytes: state.PushBuffer(input.ReadBytes().ToByteArray()); break;
            case FieldType.Uint32: state.PushInteger(input.ReadUInt32()); break;
            case FieldType.Enum: PushEnum(state, field, input.ReadEnum()); break;
            case FieldType.Sfixed32: state.PushInteger(input.ReadSFixed32()); break;
            case FieldType.Sfixed64: state.PushInteger(input.ReadSFixed64()); break;
            case FieldType.Sint32: state.PushInteger(input.ReadSInt32()); break;
            case FieldType.Sint64: state.PushInteger(input.ReadSInt64()); break;
            case FieldType.Message: DecodeMessage(state, input.ReadBytes().ToByteArray(), Find(field.TypeName), depth + 1); break;
            default: throw new LuaArgumentException($"field '{field.Name}' has an unsupported type {field.Type}");
        }
    }

    /// <summary>
    /// When several names share a number the first declared one is used. The number pushed for an
    /// unknown value is accepted by EnumValue, so it can be encoded again.
    /// </summary>
    private void PushEnum(LuaState state, FieldDescriptorProto field, int number)
    {
        var value = enums.TryGetValue(field.TypeName, out var enumType)
            ? enumType.Value.FirstOrDefault(v => v.Number == number)
            : null;
        if (value != null)
            state.PushString(value.Name);
        else
            state.PushInteger(number);
    }

    private void FillDefaults(LuaState state, int table, MessageType type)
    {
        foreach (var field in type.Proto.Field)
        {
            // Absent singular messages and oneof members stay nil, so a script can see that they
            // were not set. An unset OneofIndex reads as 0, the same as the first oneof, which is
            // why HasOneofIndex is tested too.
            if (field.Type == FieldType.Message && field.Label != FieldLabel.Repeated || field.OneofIndex >= 0 && field.HasOneofIndex)
                continue;
            state.PushString(field.Name);
            if (state.RawGet(table) != LuaType.Nil)
            {
                state.Pop(1);
                continue;
            }
            state.Pop(1);
            // The lookup above consumed the first copy of the name, so it is pushed again for the
            // assignment.
            state.PushString(field.Name);
            if (field.Label == FieldLabel.Repeated)
                state.NewTable();
            else
                PushDefault(state, field);
            state.RawSet(table);
        }
    }

    /// <summary>
    /// Doubles and floats get a Lua float and the integer types a Lua integer, matching what
    /// ReadValue pushes. An enum gets the name of its value 0, or 0 when there is none.
    /// </summary>
    private void PushDefault(LuaState state, FieldDescriptorProto field)
    {
        switch (field.Type)
        {
            case FieldType.Double:
            case FieldType.Float:
                state.PushNumber(0);
                break;
            case FieldType.Bool:
                state.PushBoolean(false);
                break;
            case FieldType.String:
            case FieldType.Bytes:
                state.PushString("");
                break;
            case FieldType.Enum:
                PushEnum(state, field, 0);
                break;
            default:
                state.PushInteger(0);
                break;
        }
    }

    /// <summary>
    /// A descriptor describes a map as a repeated message whose type has the map_entry option. A
    /// type that is not loaded gives null here and is reported by Find once an element is
    /// converted.
    /// </summary>
    private MessageType? MapEntry(FieldDescriptorProto field) =>
        field.Type == FieldType.Message && messages.TryGetValue(field.TypeName, out var type) && type.Proto.Options?.MapEntry == true
            ? type
            : null;

    private static bool Packable(FieldType type) => type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);

    /// <summary>
    /// The remaining types, such as bool, enum and the variable-length integers, are varints.
    /// </summary>
    private static WireFormat.WireType WireType(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.Sfixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.Sfixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        _ => WireFormat.WireType.Varint,
    };

    /// <summary>
    /// Strings that look like numbers are refused, though Lua itself would convert them.
    /// </summary>
    private static double Number(LuaState state, int index, FieldDescriptorProto field) =>
        state.Type(index) == LuaType.Number ? state.ToNumber(index) : throw new LuaArgumentException($"number expected for field '{field.Name}'");

    /// <summary>
    /// A float with a whole value passes, so 3.0 gives 3, while 3.5 is refused.
    /// </summary>
    private static long Integer(LuaState state, int index, FieldDescriptorProto field) =>
        state.Type(index) == LuaType.Number && state.ToIntegerX(index) is { } value
            ? value
            : throw new LuaArgumentException($"integer expected for field '{field.Name}'");

    private sealed class MessageType(string fullName, DescriptorProto proto, bool proto3)
    {
        public string FullName { get; } = fullName;
        public DescriptorProto Proto { get; } = proto;
        public bool Proto3 { get; } = proto3;
        /// <summary>
        /// Index for decoding, where the wire gives only numbers; two fields with one number would
        /// make ToDictionary throw.
        /// </summary>
        public Dictionary<int, FieldDescriptorProto> ByNumber { get; } = proto.Field.ToDictionary(f => f.Number);
    }
}
