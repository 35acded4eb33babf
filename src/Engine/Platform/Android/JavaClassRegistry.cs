using Engine.Platform.Android.StandIns;

namespace Engine.Platform.Android;

/// <summary>
/// The Java classes that exist on this machine: stand-ins for the phone's classes. It starts with the standard
/// set (<see cref="StandInPhone"/>); tests remove a class to see what a phone without it does.
/// </summary>
public static class JavaClassRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, JavaStandIn> Classes = new(StringComparer.Ordinal);
    private static bool installed;

    /// <summary>Adds a class, replacing one of the same name.</summary>
    public static void Register(JavaStandIn standIn)
    {
        ArgumentNullException.ThrowIfNull(standIn);
        lock (Gate)
        {
            EnsureInstalled();
            Classes[standIn.ClassName] = standIn;
        }
    }

    /// <summary>Removes a class; calls that look for it then fail as on a phone that lacks it.</summary>
    public static void Remove(string className)
    {
        lock (Gate)
        {
            EnsureInstalled();
            Classes.Remove(className);
        }
    }

    /// <summary>The class of that exact name, or null.</summary>
    public static JavaStandIn? Find(string className)
    {
        lock (Gate)
        {
            EnsureInstalled();
            return Classes.GetValueOrDefault(className);
        }
    }

    /// <summary>Forgets every change: the standard stand-ins with their default settings, fresh.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Classes.Clear();
            installed = false;
            EnsureInstalled();
        }
    }

    private static void EnsureInstalled()
    {
        if (installed)
            return;
        installed = true;
        foreach (var standIn in StandInPhone.CreateClasses())
            Classes[standIn.ClassName] = standIn;
    }
}
