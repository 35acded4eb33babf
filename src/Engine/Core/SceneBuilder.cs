/*
 * Turns the nodes of a scene document into live objects. Build takes the roots in order, BuildTree
 * recurses through a node's children, and Assign writes each listed value through reflection after
 * TryConvert has fitted it to the member's type. A bad component name, member or value costs only
 * that entry, and the rest of the tree is still built.
 */
using System.Globalization;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Builds a scene document into a scene: each root tree is made detached, filled, then placed and activated, so
/// its components wake with their fields already set. Unknown component names and fields are logged and skipped.
/// </summary>
internal static class SceneBuilder
{
    public static void Build(SceneDocument document, Scene scene)
    {
        // Each root is placed and activated before the next one is built, so when the first tree
        // wakes, the objects of later roots do not exist yet.
        foreach (var node in document.Objects)
        {
            var root = BuildTree(node, null);
            scene.AddRoot(root);
            root.RefreshActive(parentActive: true);
        }
    }

    private static GameObject BuildTree(SceneNode node, Transform? parent)
    {
        var go = new GameObject(node.Name, placeInScene: false);
        if (!node.Active)
            go.SetActive(false);
        go.Transform.LocalPosition = node.LocalPosition;
        go.Transform.LocalRotation = node.LocalRotation;
        go.Transform.LocalScale = node.LocalScale;
        foreach (var entry in node.Components)
        {
            var component = ComponentRegistry.Create(entry.Type);
            if (component is null)
            {
                Debug.LogError($"Scene object \"{node.Name}\" names the unknown component \"{entry.Type}\"; it is skipped.");
                continue;
            }
            // Callbacks are held back because the fields are assigned only after the component is
            // attached.
            go.Add(component, runCallbacks: false);
            foreach (var (field, value) in entry.Fields)
                Assign(component, field, value, node.Name);
        }
        // The node joins its parent before its own children are built, so a tree is linked from
        // the top down; only a root has no parent here.
        parent?.AdoptBuilt(go.Transform);
        foreach (var child in node.Children)
            BuildTree(child, go.Transform);
        return go;
    }

    private static void Assign(Component component, string member, object value, string objectName)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var type = component.GetType();
        var field = type.GetField(member, flags);
        var property = field is null ? type.GetProperty(member, flags) : null;
        // A field wins over a property of the same name. The target stays null when neither exists
        // or the property has no setter.
        var target = field?.FieldType ?? (property is { CanWrite: true } ? property.PropertyType : null);
        if (target is null || field is { IsInitOnly: true })
        {
            Debug.LogWarning($"Scene object \"{objectName}\": {type.Name} has no settable member \"{member}\"; it is skipped.");
            return;
        }
        if (!TryConvert(value, target, out var converted))
        {
            Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"Scene object \"{objectName}\": {type.Name}.{member} cannot take the value {value}; it is skipped."));
            return;
        }
        if (field is not null)
            field.SetValue(component, converted);
        else
            property!.SetValue(component, converted);
    }

    private static bool TryConvert(object value, Type target, out object? converted)
    {
        converted = null;
        try
        {
            if (target.IsEnum)
            {
                // Enum.TryParse also accepts numeric text, so "99" would parse for an enum without
                // that value; IsDefined turns it away.
                if (value is not string name || !Enum.TryParse(target, name, ignoreCase: false, out var parsed) || !Enum.IsDefined(target, parsed!))
                    return false;
                converted = parsed;
                return true;
            }
            // Numbers arrive as long or double. A long 3 fits an int, long, float or double
            // member, but a double 2.5 for an int member matches no arm and is refused, not
            // rounded. A long 3000000000 for an int member overflows in the checked cast, which
            // the catch below turns into false.
            converted = (value, Type.GetTypeCode(target)) switch
            {
                (string s, TypeCode.String) => s,
                (bool b, TypeCode.Boolean) => b,
                (long l, TypeCode.Int32) => checked((int)l),
                (long l, TypeCode.Int64) => l,
                (long l, TypeCode.Single) => (float)l,
                (long l, TypeCode.Double) => (double)l,
                (double d, TypeCode.Single) => (float)d,
                (double d, TypeCode.Double) => d,
                _ => null,
            };
            return converted is not null;
        }
        catch (OverflowException)
        {
            return false;
        }
    }
}
