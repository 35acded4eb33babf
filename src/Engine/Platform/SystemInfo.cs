using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>What the device says of itself: its name, model and operating system.</summary>
public static class SystemInfo
{
    /// <summary>The device's name (on the desktop, the machine name).</summary>
    public static string DeviceName => Environment.MachineName;

    /// <summary>The device model; the desktop has none of its own, so its kind and processor architecture.</summary>
    public static string DeviceModel => "Desktop " + RuntimeInformation.OSArchitecture;

    /// <summary>The operating system's name and version.</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;
}
