/*
 * Converts between Lua values and JSON text with System.Text.Json. Decode parses the whole text
 * into a document and Push rebuilds it as Lua values, recursing into arrays and objects; Encode
 * goes the other way through Write and WriteTable, which call each other for nested tables. A
 * table's JSON kind is held by one of two shared metatables in the Lua registry: Mark and Push
 * attach them, and ArrayLength checks them before it looks at the keys. Everything else passes
 * over the Lua stack, where Push leaves one value and Write leaves nothing.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace LuaBinding.Modules;

/// <summary>
/// "rapidjson": <c>encode(value [, {pretty = true, sort_keys = true}])</c>, <c>decode(text)</c> (nil and a message
/// for malformed text), <c>null</c> (the value JSON null decodes to and encodes from), <c>array(t)</c> and
/// <c>object(t)</c> to mark a table's JSON kind, <c>isarray(t)</c>, <c>isobject(t)</c>. Decoded arrays and objects
/// carry their kind, so an empty array stays an array; an unmarked table is an array when its keys are exactly
/// 1..n (n &gt; 0), otherwise an object.
/// </summary>
public sealed class RapidJsonModule : NativeModule
{
    /// <summary>
    /// These two are registry names of the marking metatables, shared by all tables marked in the
    /// same Lua state.
    /// </summary>
    private const string ArrayMeta = "rapidjson.array";
    private const string ObjectMeta = "rapidjson.object";
    /// <summary>
    /// Applies in both directions. The outermost table is written at depth 0, so 64 levels are
    /// encoded and a table at the 65th is refused.
    /// </summary>
    private const int MaxDepth = 64;

    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true };
    private static readonly JsonWriterOptions Pretty = Compact with { Indented = true };

    public RapidJsonModule()
    {
        Functions = new Dictionary<string, Func<LuaState, int>>
        {
            ["null"] = state => { state.PushLightUserData(IntPtr.Zero); return 1; },
            ["encode"] = Encode,
            ["decode"] = Decode,
            ["array"] = state => Mark(state, ArrayMeta),
            ["object"] = state => Mark(state, ObjectMeta),
            ["isarray"] = state => { state.PushBoolean(HasMeta(state, 1, ArrayMeta)); return 1; },
            ["isobject"] = state => { state.PushBoolean(HasMeta(state, 1, ObjectMeta)); return 1; },
        };
    }

    public override string Name => "rapidjson";

    public override IReadOnlyDictionary<string, Func<LuaState, int>> Functions { get; }

    /// <summary>
    /// Lua code that calls the null function once and puts its result in the function's place, so
    /// that scripts use a plain value.
    /// </summary>
    protected override string Finish => "M.null = M.null()";

    /// <summary>
    /// A table passed in is marked in place and returned, not copied. The mark is its metatable, so
    /// one it had before is replaced.
    /// </summary>
    private static int Mark(LuaState state, string meta)
    {
        if (state.Type(1) == LuaType.None || state.IsNil(1))
            state.NewTable();
        else if (state.Type(1) != LuaType.Table)
            throw new LuaArgumentException("table expected");
        state.SetTop(1);
        PushMeta(state, meta);
        state.SetMetaTable(1);
        return 1;
    }

    private static void PushMeta(LuaState state, string meta)
    {
        // NewMetaTable pushes the metatable in either case and returns true only when it has just
        // created it, so the field is set once.
        if (state.NewMetaTable(meta))
        {
            state.PushString(meta == ArrayMeta ? "array" : "object");
            state.SetField(-2, "__jsontype");
        }
    }

    /// <summary>
    /// Compares the identity of the metatable with the registry's, so a look-alike with the same
    /// __jsontype does not count. A table without a metatable returns early, when nothing has been
    /// pushed.
    /// </summary>
    private static bool HasMeta(LuaState state, int index, string meta)
    {
        if (state.Type(index) != LuaType.Table || !state.GetMetaTable(index))
            return false;
        state.GetField(LuaRegistry.Index, meta);
        bool same = state.RawEqual(-1, -2);
        state.Pop(2);
        return same;
    }

    private int Decode(LuaState state)
    {
        byte[] text = Bytes(state, 1, "string");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            // Text nested deeper than the limit arrives here as well. JSON null decodes to a light
            // userdata, so a nil first result always means failure.
            state.PushNil();
            state.PushString(e.Message);
            return 2;
        }
        // The elements read from the document's memory, so it is disposed only after Push has
        // copied everything into Lua.
        using (document)
            Push(state, document.RootElement);
        return 1;
    }

    private static void Push(LuaState state, JsonElement element)
    {
        state.CheckStack(4);
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                state.CreateTable(0, 4);
                foreach (var property in element.EnumerateObject())
                {
                    state.PushString(property.Name);
                    Push(state, property.Value);
                    // The table lies beneath the name and the value, hence -3. When a name occurs
                    // twice the later value wins.
                    state.RawSet(-3);
                }
                PushMeta(state, ObjectMeta);
                state.SetMetaTable(-2);
                break;
            case JsonValueKind.Array:
                state.CreateTable(element.GetArrayLength(), 0);
                long i = 1;
                foreach (var item in element.EnumerateArray())
                {
                    Push(state, item);
                    state.RawSetInteger(-2, i++);
                }
                PushMeta(state, ArrayMeta);
                state.SetMetaTable(-2);
                break;
            case JsonValueKind.String:
                state.PushString(element.GetString());
                break;
            case JsonValueKind.Number:
                // 5 becomes a Lua integer, while 1.5 or a number beyond 64 bits becomes a float.
                if (element.TryGetInt64(out long integer))
                    state.PushInteger(integer);
                else
                    state.PushNumber(element.GetDouble());
                break;
            case JsonValueKind.True:
                state.PushBoolean(true);
                break;
            case JsonValueKind.False:
                state.PushBoolean(false);
                break;
            // JSON null. A Lua nil would remove the key from an object or leave a hole in an
            // array.
            default:
                state.PushLightUserData(IntPtr.Zero);
                break;
        }
    }

    private static int Encode(LuaState state)
    {
        // Calling with no argument is an error, while an explicit nil is written as null.
        if (state.Type(1) == LuaType.None)
            throw new LuaArgumentException("value expected");
        // Both options are read before SetTop removes the options table at index 2.
        bool pretty = OptionSet(state, "pretty");
        bool sortKeys = OptionSet(state, "sort_keys");
        state.SetTop(1);
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this block has to end before the buffer is read.
        using (var writer = new Utf8JsonWriter(buffer, pretty ? Pretty : Compact))
            Write(state, writer, 1, sortKeys, 0);
        state.PushBuffer(buffer.ToArray());
        return 1;
    }

    private static bool OptionSet(LuaState state, string name)
    {
        if (state.Type(2) != LuaType.Table)
            return false;
        state.PushString(name);
        state.RawGet(2);
        bool set = state.ToBoolean(-1);
        state.Pop(1);
        return set;
    }

    private static void Write(LuaState state, Utf8JsonWriter writer, int index, bool sortKeys, int depth)
    {
        // Callers pass -1, which would no longer mean the same value once the table code pushes
        // more.
        index = state.AbsIndex(index);
        switch (state.Type(index))
        {
            case LuaType.Nil:
            case LuaType.None:
                writer.WriteNullValue();
                break;
            // Only the null pointer stands for JSON null; any other light userdata falls through
            // to the error at the end.
            case LuaType.LightUserData when state.ToUserData(index) == IntPtr.Zero:
                writer.WriteNullValue();
                break;
            case LuaType.Boolean:
                writer.WriteBooleanValue(state.ToBoolean(index));
                break;
            case LuaType.Number:
                // Integers are written apart from floats so that all 64 bits survive; a double is
                // exact only up to 2^53.
                if (state.IsInteger(index))
                {
                    writer.WriteNumberValue(state.ToInteger(index));
                }
                else
                {
                    double number = state.ToNumber(index);
                    // JSON has no notation for NaN or the infinities.
                    if (!double.IsFinite(number))
                        throw new LuaArgumentException("cannot encode " + number.ToString(CultureInfo.InvariantCulture) + " in JSON");
                    writer.WriteNumberValue(number);
                }
                break;
            case LuaType.String:
                byte[] text = state.ToBuffer(index, false);
                // Lua strings may hold any bytes, while JSON text has to be Unicode, so binary
                // data is refused.
                if (!System.Text.Unicode.Utf8.IsValid(text))
                    throw new LuaArgumentException("string is not valid UTF-8");
                writer.WriteStringValue(text);
                break;
            case LuaType.Table:
                if (depth >= MaxDepth)
                    throw new LuaArgumentException("table nested too deep (or a cycle) to encode");
                WriteTable(state, writer, index, sortKeys, depth + 1);
                break;
            default:
                throw new LuaArgumentException("cannot encode a value of type " + state.TypeName(index));
        }
    }

    private static void WriteTable(LuaState state, Utf8JsonWriter writer, int index, bool sortKeys, int depth)
    {
        state.CheckStack(6);
        long length = ArrayLength(state, index);
        if (length >= 0)
        {
            writer.WriteStartArray();
            // A hole in a marked array reads as nil and is written as null, which keeps later
            // items in position.
            for (long i = 1; i <= length; i++)
            {
                state.RawGetInteger(index, i);
                Write(state, writer, -1, sortKeys, depth);
                state.Pop(1);
            }
            writer.WriteEndArray();
            return;
        }

        // All keys are gathered as text before anything is written, so that they can be sorted.
        var keys = new List<string>();
        state.PushNil();
        while (state.Next(index))
        {
            state.Pop(1);
            var type = state.Type(-1);
            if (type is not (LuaType.String or LuaType.Number))
                throw new LuaArgumentException("cannot encode a table key of type " + state.TypeName(-1));
            // Lua's string conversion changes a number on the stack in place, and Next would then
            // fail to find its key; the copy takes that change instead.
            state.PushCopy(-1);
            keys.Add(state.ToString(-1, false));
            state.Pop(1);
        }
        // Ordinal order compares character codes: "B" comes before "a", and "10" before "9".
        if (sortKeys)
            keys.Sort(StringComparer.Ordinal);
        writer.WriteStartObject();
        foreach (string key in keys)
        {
            writer.WritePropertyName(key);
            state.PushString(key);
            state.RawGet(index);
            // Key 7 was gathered as "7", which finds nothing as a string, so it is parsed and
            // looked up as the integer 7. A key such as 1.5 takes the double path.
            if (state.IsNil(-1))
            {
                // a number key written as text
                state.Pop(1);
                if (long.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out long integer))
                    state.RawGetInteger(index, integer);
                else if (double.TryParse(key, CultureInfo.InvariantCulture, out double number))
                {
                    state.PushNumber(number);
                    state.RawGet(index);
                }
                else
                    state.PushNil();
            }
            Write(state, writer, -1, sortKeys, depth);
            state.Pop(1);
        }
        writer.WriteEndObject();
    }

    /// <summary>The length when the table is to be written as an array, else -1.</summary>
    private static long ArrayLength(LuaState state, int index)
    {
        // A mark outweighs the contents: a marked array writes only the items up to its raw
        // length, and {10, 20} marked as an object becomes {"1":10,"2":20}.
        if (HasMeta(state, index, ArrayMeta))
            return state.RawLen(index);
        if (HasMeta(state, index, ObjectMeta))
            return -1;
        long count = 0;
        long max = 0;
        state.PushNil();
        while (state.Next(index))
        {
            state.Pop(1);
            if (!state.IsInteger(-1))
            {
                // Leaving the traversal early means the key that Next would have consumed must be
                // popped here.
                state.Pop(1);
                return -1;
            }
            long key = state.ToInteger(-1);
            if (key < 1)
            {
                state.Pop(1);
                return -1;
            }
            count++;
            max = Math.Max(max, key);
        }
        // Keys are distinct integers of at least 1, so a largest key equal to the count proves
        // they are exactly 1..n. Keys 1, 2 and 4 give count 3 and max 4, hence an object, and so
        // does an empty table.
        return count > 0 && count == max ? count : -1;
    }
}
