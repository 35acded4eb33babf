namespace Engine.Rendering;

/// <summary>A colour of four bytes, as stored in mesh vertices.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0, 255);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>The colour with each channel clamped to 0..1 and rounded to a byte.</summary>
    public static Color32 FromColor(Core.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    /// <summary>Channel-wise product, each channel (a × b) shifted right by 8 bits, as vertex colours are combined.</summary>
    public static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R >> 8), (byte)(a.G * b.G >> 8), (byte)(a.B * b.B >> 8), (byte)(a.A * b.A >> 8));

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the "#" optional); false on anything else.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color32 color)
    {
        color = default;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        Span<byte> c = [0, 0, 0, 255];
        if (text.Length is 3 or 4)
        {
            for (var i = 0; i < text.Length; i++)
            {
                if (!TryHex(text[i], out var v)) return false;
                c[i] = (byte)(v * 17);
            }
        }
        else if (text.Length is 6 or 8)
        {
            for (var i = 0; i < text.Length / 2; i++)
            {
                if (!TryHex(text[2 * i], out var hi) || !TryHex(text[2 * i + 1], out var lo)) return false;
                c[i] = (byte)(hi * 16 + lo);
            }
        }
        else
        {
            return false;
        }
        color = new Color32(c[0], c[1], c[2], c[3]);
        return true;
    }

    private static bool TryHex(char ch, out int value)
    {
        value = ch switch
        {
            >= '0' and <= '9' => ch - '0',
            >= 'a' and <= 'f' => ch - 'a' + 10,
            >= 'A' and <= 'F' => ch - 'A' + 10,
            _ => -1,
        };
        return value >= 0;
    }
}
