using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// A UI template: a JSON document of objects, their components (by registered name, see
/// <see cref="ComponentRegistry"/>) and the components' fields.
/// <code>
/// object    = { "name": "..", "id": "..", "active": true, "components": [component..], "children": [object..] }
/// component = { "type": "Image", "id": "..", "enabled": true, "fields": { "member": value, .. } }
/// value     = number | string | bool | null | [value..] | { "member": value, .. }   (a record's members)
///           | { "$ref": "id" }                            an object or component of the same template
///           | { "$asset": "UI/Images/logo.png" }          an asset by package path, resolved when first used
///           | { "$atlas": "Common", "sprite": "button" }  a sprite of an atlas, through the late-bound atlas request
/// </code>
/// Vectors and quaternions are arrays of numbers, colours arrays or "#rrggbb[aa]", enums and flags names or numbers.
/// </summary>
public sealed class Template : EngineObject
{
    private readonly byte[] document;
    private TemplateBuilder.Result? prototype;
    private bool failed;

    public Template(string name, byte[] document)
    {
        Name = name;
        this.document = document ?? throw new ArgumentNullException(nameof(document));
    }

    /// <summary>
    /// Copies the template into the scene under <paramref name="parent"/> (or as a root of the active scene);
    /// awake and enable callbacks run before this returns. Null, with a log line, when the document is invalid.
    /// </summary>
    public GameObject? Instantiate(Transform? parent = null)
    {
        if (IsDestroyed)
        {
            Debug.LogError($"Cannot instantiate the destroyed template {Name}");
            return null;
        }

        if (prototype == null && !failed)
        {
            prototype = TemplateBuilder.Build(document, Name);
            failed = prototype == null;
        }

        if (prototype == null)
            return null;
        var map = Cloner.Clone(prototype.Root, parent, false);
        map.Root.Name = prototype.Root.Name;
        foreach (var binding in prototype.AtlasBindings)
        {
            var target = map.Map(binding.Component);
            SpriteAtlasManager.RequestAtlas(binding.Tag, atlas =>
            {
                if (target == null)
                    return;
                var sprite = atlas?.GetSprite(binding.Sprite);
                if (sprite == null)
                    Debug.LogError($"Template {Name}: atlas {binding.Tag} has no sprite {binding.Sprite}");
                else
                    binding.Member.Set(target, sprite);
            });
        }

        return map.Root;
    }
}
