namespace Host.Config;

/// <summary>How the Lua scripts of a build are protected.</summary>
public enum EncryptMode
{
    NONE = 0,
    XXTEA = 1,
    SIGNATURE = 2,
}
