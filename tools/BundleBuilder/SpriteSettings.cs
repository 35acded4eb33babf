using System.Numerics;
using System.Text.Json;

namespace BundleBuilder;

/// <summary>
/// How an image is cut into its sprite, from an optional file beside it named after it with ".sprite" added
/// (UI/bg.png.sprite): {"pivot": [x, y], "border": [left, bottom, right, top]}. Without it: centre pivot, no border.
/// </summary>
public sealed record SpriteSettings(Vector2 Pivot, Vector4 Border)
{
    public const string Suffix = ".sprite";

    public static SpriteSettings For(string imagePath)
    {
        var path = imagePath + Suffix;
        if (!File.Exists(path))
            return new SpriteSettings(new Vector2(0.5f, 0.5f), default);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            var pivot = root.TryGetProperty("pivot", out var p) ? Numbers(p, 2) : [0.5f, 0.5f];
            var border = root.TryGetProperty("border", out var b) ? Numbers(b, 4) : [0, 0, 0, 0];
            if (border.Any(v => v < 0))
                throw new FormatException("border values are not negative");
            return new SpriteSettings(new Vector2(pivot[0], pivot[1]), new Vector4(border[0], border[1], border[2], border[3]));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            throw new BuildException($"{path}: {e.Message}");
        }
    }

    private static float[] Numbers(JsonElement value, int count)
    {
        var numbers = value.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return numbers.Length == count ? numbers : throw new FormatException($"expected {count} numbers");
    }
}
