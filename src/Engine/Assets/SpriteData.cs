using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// How a sprite is stored: its name, the texture entry it cuts from (same bundle), the rectangle in pixels
/// (origin bottom-left), the pivot as a fraction of the rectangle and, for sliced drawing, the border in pixels
/// (left, bottom, right, top; written only when set).
/// </summary>
public sealed record SpriteData(string Name, string Texture, float X, float Y, float Width, float Height, float PivotX, float PivotY)
{
    public System.Numerics.Vector4 Border { get; init; }

    public void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("name", Name);
        writer.WriteString("texture", Texture);
        writer.WriteStartArray("rect");
        writer.WriteNumberValue(X);
        writer.WriteNumberValue(Y);
        writer.WriteNumberValue(Width);
        writer.WriteNumberValue(Height);
        writer.WriteEndArray();
        writer.WriteStartArray("pivot");
        writer.WriteNumberValue(PivotX);
        writer.WriteNumberValue(PivotY);
        writer.WriteEndArray();
        if (Border != default)
        {
            writer.WriteStartArray("border");
            writer.WriteNumberValue(Border.X);
            writer.WriteNumberValue(Border.Y);
            writer.WriteNumberValue(Border.Z);
            writer.WriteNumberValue(Border.W);
            writer.WriteEndArray();
        }

        writer.WriteEndObject();
    }

    public byte[] ToBytes() => Json.ToBytes(Write);

    /// <summary>Reads one sprite object; throws <see cref="FormatException"/> or a JSON error on a bad one.</summary>
    public static SpriteData Read(JsonElement element)
    {
        var rect = element.GetProperty("rect");
        var pivot = element.GetProperty("pivot");
        if (rect.GetArrayLength() != 4 || pivot.GetArrayLength() != 2)
            throw new FormatException("a sprite rect has 4 numbers and a pivot 2");
        var data = new SpriteData(
            element.GetProperty("name").GetString() ?? "",
            element.GetProperty("texture").GetString() ?? "",
            rect[0].GetSingle(), rect[1].GetSingle(), rect[2].GetSingle(), rect[3].GetSingle(),
            pivot[0].GetSingle(), pivot[1].GetSingle());
        if (element.TryGetProperty("border", out var border))
        {
            if (border.GetArrayLength() != 4)
                throw new FormatException("a sprite border has 4 numbers");
            data = data with { Border = new(border[0].GetSingle(), border[1].GetSingle(), border[2].GetSingle(), border[3].GetSingle()) };
        }

        if (data.Texture.Length == 0 || !(data.Width > 0 && data.Height > 0))
            throw new FormatException($"sprite {data.Name} has no texture or an empty rectangle");
        return data;
    }

    /// <summary>The sprite in <paramref name="bytes"/>, or null with a logged reason.</summary>
    public static SpriteData? Parse(ReadOnlySpan<byte> bytes, string source)
    {
        try
        {
            using var json = JsonDocument.Parse(System.Text.Encoding.UTF8.GetString(bytes));
            return Read(json.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            Core.Debug.LogError($"Not a valid sprite ({e.Message}): {source}");
            return null;
        }
    }

    /// <summary>Small helper for the stored JSON forms of sprites and atlases.</summary>
    internal static class Json
    {
        public static byte[] ToBytes(Action<Utf8JsonWriter> write)
        {
            var output = new MemoryStream();
            using (var writer = new Utf8JsonWriter(output))
                write(writer);
            return output.ToArray();
        }
    }
}
