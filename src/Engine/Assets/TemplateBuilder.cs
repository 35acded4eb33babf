/*
 * Turns a template's JSON into a detached prototype hierarchy and a list of the atlas sprites to
 * request for a copy. Build parses the bytes and gives the root to a State, which walks objects
 * depth first, creates their components and converts field values to the declared member types.
 * References by id are queued during the walk and run after it, so an id may be used before its
 * object is built. Structural errors escape as exceptions that Build turns into null, while
 * SetMembers logs a failed conversion and goes on with the next member.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// Builds a template's prototype: a detached hierarchy (in no scene, no callbacks run) that instantiation copies.
/// Component types come only from <see cref="ComponentRegistry"/>; values are converted to the types the
/// components declare, never to a type the document names. A bad member is logged and skipped; a bad structure
/// fails the whole template.
/// </summary>
internal static class TemplateBuilder
{
    /// <summary>
    /// Counted over the whole document, not per parent: object 20,000 is still built, the next one
    /// fails the template.
    /// </summary>
    private const int MaxObjects = 20_000;
    /// <summary>
    /// Bounds the recursion as well as the parse. A child sits two JSON levels below its parent
    /// (the object and its "children" array), so a chain of children can be at most 64 objects
    /// long.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 128 };

    public static Result? Build(byte[] bytes, string name)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes, Options);
            var state = new State(name);
            var root = state.BuildObject(document.RootElement, null);
            // Runs only now because the id table is complete once the whole tree has been walked.
            foreach (var pending in state.References)
                pending();
            return new Result(root, state.AtlasBindings);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // Template remembers the null as a failure, so a bad document is parsed and logged
            // once, not on every instantiation.
            Debug.LogError($"Template {name} is invalid: {e.Message}");
            return null;
        }
    }

    /// <summary>A built prototype and the atlas sprites each copy asks for.</summary>
    public sealed record Result(GameObject Root, IReadOnlyList<AtlasBinding> AtlasBindings);

    /// <summary>A member that receives a sprite of an atlas once the atlas is handed over.</summary>
    public sealed record AtlasBinding(Component Component, TemplateMember Member, string Tag, string Sprite);

    /// <summary>
    /// The working state of a single build; ids and the object count therefore start afresh for
    /// each document.
    /// </summary>
    private sealed class State(string name)
    {
        /// <summary>
        /// Game objects and components share this one table, so an id must be unique across both.
        /// Case matters.
        /// </summary>
        private readonly Dictionary<string, EngineObject> ids = new(StringComparer.Ordinal);
        private int objects;

        public List<Action> References { get; } = [];

        public List<AtlasBinding> AtlasBindings { get; } = [];

        public GameObject BuildObject(JsonElement element, Transform? parent)
        {
            if (element.ValueKind != JsonValueKind.Object)
                throw new FormatException("an object must be a JSON object");
            if (++objects > MaxObjects)
                throw new FormatException($"more than {MaxObjects} objects");
            // A missing name, or one that is not a string, becomes "GameObject".
            var go = new GameObject(String(element, "name") ?? "GameObject", placeInScene: false);
            parent?.AdoptBuilt(go.Transform);
            Remember(element, go);
            if (element.TryGetProperty("components", out var components))
            {
                foreach (var component in Array(components, "components"))
                    AddComponent(go, component);
            }

            if (element.TryGetProperty("children", out var children))
            {
                foreach (var child in Array(children, "children"))
                    BuildObject(child, go.Transform);
            }

            // Only a literal false deactivates; a missing value, 0 or "false" changes nothing.
            if (element.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False)
                go.SetActive(false);
            return go;
        }

        private void AddComponent(GameObject go, JsonElement element)
        {
            if (element.ValueKind != JsonValueKind.Object)
                throw new FormatException("a component must be a JSON object");
            // A missing type throws and fails the template, while an unknown type is only logged
            // and skipped. The skipped component's id is not remembered, so references to it are
            // later logged as unknown.
            var type = String(element, "type") ?? throw new FormatException($"a component of {go.Name} has no type");
            // Every object has its transform already; naming it sets its fields.
            var component = type == nameof(Transform) ? go.Transform : ComponentRegistry.Create(type);
            if (component == null)
            {
                Debug.LogError($"Template {name}: unknown component type {type} on {go.Name}");
                return;
            }

            // The transform already belongs to the object and must not be added again. Callbacks
            // stay off because this is a prototype, not a live object.
            if (component != go.Transform)
                component = go.Add(component, runCallbacks: false);
            Remember(element, component);
            if (element.TryGetProperty("enabled", out var enabled) && enabled.ValueKind == JsonValueKind.False && component is Behaviour behaviour)
                behaviour.Enabled = false;
            if (element.TryGetProperty("fields", out var fields))
            {
                if (fields.ValueKind != JsonValueKind.Object)
                    throw new FormatException($"the fields of {type} on {go.Name} must be a JSON object");
                SetMembers(component, component, fields, $"{go.Name}/{type}");
            }
        }

        /// <summary>
        /// An id is optional, and one that is not a string counts as absent. A duplicate throws,
        /// since a reference to it would be ambiguous.
        /// </summary>
        private void Remember(JsonElement element, EngineObject obj)
        {
            var id = String(element, "id");
            if (id != null && !ids.TryAdd(id, obj))
                throw new FormatException($"the id {id} is used twice");
        }

        /// <summary>
        /// Fills a component or, through Convert, a nested record. The "$atlas" and "$ref" markers
        /// are tested before conversion because their values do not exist yet; they count only as
        /// the whole value of a member, as array items go straight to Convert.
        /// </summary>
        private void SetMembers(object target, Component owner, JsonElement fields, string where)
        {
            foreach (var property in fields.EnumerateObject())
            {
                var member = TemplateMember.Find(target.GetType(), property.Name);
                if (member == null)
                {
                    Debug.LogWarning($"Template {name}: {where} has no member {property.Name}");
                    continue;
                }

                var value = property.Value;
                if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("$atlas", out var tag))
                {
                    // The target must be the component itself: Template.Instantiate maps that
                    // component to its copy and sets the member there, which it could not do for a
                    // record nested inside.
                    if (target is Component component && tag.ValueKind == JsonValueKind.String && String(value, "sprite") is { } sprite
                        && member.Type.IsAssignableFrom(typeof(Sprite)))
                        AtlasBindings.Add(new AtlasBinding(component, member, tag.GetString()!, sprite));
                    else
                        Debug.LogError($"Template {name}: {where}.{property.Name} cannot take an atlas sprite");
                    continue;
                }

                if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("$ref", out var reference))
                {
                    var id = reference.GetString() ?? "";
                    // The id is read out as a string beforehand, so the queued action does not
                    // hold on to the JSON element.
                    References.Add(() => SetReference(target, member, id, $"{where}.{property.Name}"));
                    continue;
                }

                // A failed conversion leaves the member at its previous value. One bad array item
                // drops the whole array, but a bad member inside a nested record is caught by the
                // inner SetMembers call and costs only that member.
                try
                {
                    member.Set(target, Convert(value, member.Type, owner, $"{where}.{property.Name}"));
                }
                catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException
                                              or OverflowException or MissingMethodException or System.Reflection.TargetInvocationException)
                {
                    // Reflection wraps an exception thrown by a property setter, so the inner
                    // message is the useful one.
                    Debug.LogError($"Template {name}: {where}.{property.Name}: {(e.InnerException ?? e).Message}");
                }
            }
        }

        private void SetReference(object target, TemplateMember member, string id, string where)
        {
            if (!ids.TryGetValue(id, out var obj))
            {
                Debug.LogError($"Template {name}: {where} refers to the unknown id {id}");
                return;
            }

            // Bridges between an object and its components: an id naming a game object fits a
            // Transform member through GetComponent, and an id naming a component fits a
            // GameObject member through its owner. A component is not exchanged for a sibling of
            // another type, so that case ends in the error below.
            if (obj is GameObject go && typeof(Component).IsAssignableFrom(member.Type))
                obj = go.GetComponent(member.Type)!;
            if (obj is Component c && member.Type == typeof(GameObject))
                obj = c.GameObject;
            if (obj is null || !member.Type.IsInstanceOfType(obj))
            {
                Debug.LogError($"Template {name}: {where} cannot hold the object {id}");
                return;
            }

            member.Set(target, obj);
        }

        /// <summary>
        /// Picks the conversion by declared type and calls itself for items of arrays and lists.
        /// Bad input throws, and the SetMembers call that asked for the value logs it.
        /// </summary>
        private object? Convert(JsonElement value, Type type, Component owner, string where)
        {
            var nullable = Nullable.GetUnderlyingType(type);
            if (value.ValueKind == JsonValueKind.Null)
                return type.IsValueType && nullable == null ? throw new FormatException("null for a value type") : null;
            // A boxed int can be stored in an int? member, so the underlying type is enough from
            // here on.
            type = nullable ?? type;
            if (type == typeof(string))
                return value.GetString();
            if (type == typeof(bool))
                return value.GetBoolean();
            // Flags may be joined with a bar: "A|B" becomes "A,B", which Enum.Parse combines into
            // one value.
            if (type.IsEnum)
                return value.ValueKind == JsonValueKind.String
                    ? Enum.Parse(type, value.GetString()!.Replace('|', ','), ignoreCase: true)
                    : Enum.ToObject(type, value.GetInt64());
            // Works from the number's text in the invariant culture, so the range and form are
            // checked: 300 for a byte overflows and 1.5 for an int is a format error. A quoted
            // "12" is accepted too.
            if (type.IsPrimitive || type == typeof(decimal))
                return System.Convert.ChangeType(value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText(), type, CultureInfo.InvariantCulture);
            if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Rect))
                return VectorOf(value, type);
            if (type == typeof(Color))
                return ColorOf(value);
            // Tested before the record case below, so an engine object is looked up as an asset
            // and not constructed from JSON.
            if (typeof(EngineObject).IsAssignableFrom(type))
                return Asset(value, type, where);
            if (type.IsArray)
                return ArrayOf(value, type.GetElementType()!, owner, where);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in Array(value, where))
                    list.Add(Convert(item, type.GetGenericArguments()[0], owner, where));
                return list;
            }

            if (value.ValueKind != JsonValueKind.Object)
                throw new FormatException($"a {type.Name} is written as a JSON object");
            // Needs a parameterless constructor unless the type is a struct. A struct stays boxed
            // in this variable, so SetMembers changes the very value that is returned; members the
            // JSON leaves out keep their defaults.
            var record = Activator.CreateInstance(type)!;
            SetMembers(record, owner, value, where);
            return record;
        }

        private Array ArrayOf(JsonElement value, Type element, Component owner, string where)
        {
            var items = Array(value, where).ToList();
            // System.Array is spelled out because plain Array in an expression means the helper
            // method below.
            var array = System.Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(Convert(items[i], element, owner, where), i);
            return array;
        }

        // Assets are looked up by package path when the template is first used, not when its bundle arrives.
        private EngineObject? Asset(JsonElement value, Type type, string where)
        {
            if (value.ValueKind != JsonValueKind.Object || String(value, "$asset") is not { } path)
                throw new FormatException($"a {type.Name} is written as {{\"$asset\": path}} or {{\"$ref\": id}}");
            // An unresolved path is logged, yet the member is still set to the result; a malformed
            // value throws above and leaves the member untouched.
            var asset = AssetReferences.Resolve(path, type);
            if (asset == null)
                Debug.LogError($"Template {name}: {where} refers to the missing {type.Name} {path}");
            return asset;
        }

        private static object VectorOf(JsonElement value, Type type)
        {
            var v = Array(value, type.Name).Select(item => item.GetSingle()).ToArray();
            // Quaternion and Rect take four numbers, like Vector4. The length must match exactly:
            // three numbers for a Vector2 are an error.
            var count = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            if (v.Length != count)
                throw new FormatException($"a {type.Name} has {count} numbers");
            if (type == typeof(Vector2))
                return new Vector2(v[0], v[1]);
            if (type == typeof(Vector3))
                return new Vector3(v[0], v[1], v[2]);
            if (type == typeof(Vector4))
                return new Vector4(v[0], v[1], v[2], v[3]);
            return type == typeof(Quaternion) ? new Quaternion(v[0], v[1], v[2], v[3]) : new Rect(v[0], v[1], v[2], v[3]);
        }

        private static Color ColorOf(JsonElement value)
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                var text = value.GetString()!.TrimStart('#');
                if (text.Length is 6 or 8 && uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
                {
                    // Six digits get an opaque alpha: "#ff8000" parses to 0xFF8000 and becomes
                    // 0xFF8000FF, giving the bytes 255, 128, 0, 255.
                    if (text.Length == 6)
                        rgba = (rgba << 8) | 0xFF;
                    return Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
                }

                throw new FormatException($"colour {value.GetString()} is not #rrggbb or #rrggbbaa");
            }

            var c = Array(value, "a colour").Select(v => v.GetSingle()).ToArray();
            return c.Length switch
            {
                3 => new Color(c[0], c[1], c[2]),
                4 => new Color(c[0], c[1], c[2], c[3]),
                _ => throw new FormatException("a colour has 3 or 4 numbers"),
            };
        }

        /// <summary>
        /// What the exception costs depends on the caller: for "components" or "children" the whole
        /// template, for a field value just that member.
        /// </summary>
        private static JsonElement.ArrayEnumerator Array(JsonElement value, string what) =>
            value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : throw new FormatException($"{what} must be a JSON array");

        /// <summary>
        /// Absent and wrongly typed both give null, leaving the caller to choose a default or an
        /// error. The element must be a JSON object, or TryGetProperty throws.
        /// </summary>
        private static string? String(JsonElement element, string property) =>
            element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
    }
}
