using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Assets;

/// <summary>How a sprite atlas is stored: its tag and its sprites, whose textures lie in the same bundle.</summary>
public sealed record AtlasData(string Tag, IReadOnlyList<SpriteData> Sprites)
{
    public byte[] ToBytes() => SpriteData.Json.ToBytes(writer =>
    {
        writer.WriteStartObject();
        writer.WriteString("tag", Tag);
        writer.WriteStartArray("sprites");
        foreach (var sprite in Sprites)
            sprite.Write(writer);
        writer.WriteEndArray();
        writer.WriteEndObject();
    });

    /// <summary>The atlas in <paramref name="bytes"/>, or null with a logged reason.</summary>
    public static AtlasData? Parse(ReadOnlySpan<byte> bytes, string source)
    {
        try
        {
            using var json = JsonDocument.Parse(Encoding.UTF8.GetString(bytes));
            var tag = json.RootElement.GetProperty("tag").GetString() ?? "";
            var sprites = json.RootElement.GetProperty("sprites").EnumerateArray().Select(SpriteData.Read).ToList();
            return new AtlasData(tag, sprites);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            Debug.LogError($"Not a valid sprite atlas ({e.Message}): {source}");
            return null;
        }
    }
}
