namespace BundleBuilder;

/// <summary>How Lua sources are stored in their ".lua.bytes" assets.</summary>
public enum LuaMode
{
    /// <summary>The source as it is.</summary>
    Plain,

    /// <summary>XXTEA-encrypted with the key of "xxtea.key".</summary>
    Xxtea,

    /// <summary>A 128-byte RSA signature (SHA-1) followed by the source.</summary>
    Signed,
}
