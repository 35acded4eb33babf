using System.Text;
using Engine.Core;

namespace Engine.Assets;

/// <summary>A file kept byte for byte (scripts may be encrypted or signed); <see cref="Text"/> reads it as UTF-8.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] bytes;
    private string? text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        this.bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public TextAsset(string name, string text)
        : this(name, Encoding.UTF8.GetBytes(text))
    {
        this.text = text;
    }

    /// <summary>The stored bytes, not copied: callers must not change them.</summary>
    public byte[] Bytes => bytes;

    /// <summary>The bytes decoded as UTF-8 (a leading byte-order mark dropped), decoded once.</summary>
    public string Text => text ??= Encoding.UTF8.GetString(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(3) : bytes);
}
