/*
 * Builds an asset bundle in memory, so that tests can load real bundle bytes without a file.
 * Sample writes a fixed set of entries through BundleWriter, then any templates the caller passes,
 * and returns the finished bytes. The constants are the entry names that tests use to load them
 * again.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>Small real bundles for the asset tests.</summary>
public static class TestBundles
{
    /// <summary>A 2 x 2 RGBA PNG: red, green / blue, half-transparent white.</summary>
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR42mP4z8DwHwyBNAg0AABJSQl4nFEXkgAAAABJRU5ErkJggg==");

    public const string Image = "Assets/AssetsPackage/UI/dot.png";
    public const string Text = "Assets/AssetsPackage/Lua/Main.lua.bytes";
    public const string Atlas = "Assets/AssetsPackage/Atlas/Common.spriteatlas";

    public static byte[] Sample(string name = "ui/sample.assetbundle", params (string Name, byte[] Json)[] templates)
    {
        var writer = new BundleWriter(name);
        // Starts with a byte order mark and holds a non-ASCII letter, so text decoding has
        // something to get wrong.
        writer.Add(Text, AssetKind.Text, "\uFEFFprint('hé')"u8.ToArray());
        // The sprite and its texture share one name and differ only in kind.
        writer.Add(Image, AssetKind.Sprite, new SpriteData("dot", Image, 0, 0, 2, 2, 0.5f, 0.5f).ToBytes());
        writer.Add(Image, AssetKind.Texture, Png);
        writer.Add(Atlas + "/a.png", AssetKind.Texture, Png);
        // Both sprites are cut from one 2 x 2 texture: each is 1 wide and 2 high, at x 0 and x 1.
        writer.Add(Atlas, AssetKind.SpriteAtlas, new AtlasData("Common",
        [
            new SpriteData("left", Atlas + "/a.png", 0, 0, 1, 2, 0, 0),
            new SpriteData("right", Atlas + "/a.png", 1, 0, 1, 2, 0, 0) { Border = new(0.25f, 0, 0.25f, 0) },
        ]).ToBytes());
        writer.Add("Assets/AssetsPackage/Data/blob.dat", AssetKind.Bytes, [9, 8, 7]);
        // Three bytes that are no image, for the decoding failure.
        writer.Add("Assets/AssetsPackage/UI/broken.png", AssetKind.Texture, [1, 2, 3]);
        foreach (var (templateName, json) in templates)
            writer.Add(templateName, AssetKind.Template, json);
        return writer.ToArray();
    }
}
