namespace GameChannel;

/// <summary>The platform number the SDK facade reports; the two editor members are never produced.</summary>
public enum DevicePlatform
{
    UNKOWN = 0,
    IOS = 1,
    ANDROID = 2,
    MAC = 3,
    WINDOWS = 4,
    MACEDITOR = 5,
    WINDOWSEDITOR = 6,
}
