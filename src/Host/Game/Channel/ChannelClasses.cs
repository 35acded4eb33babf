using System.Reflection;

namespace GameChannel;

/// <summary>
/// The channel classes a channel name can select, by their full names in the game's channel namespace
/// ("GameChannel.DEVChannel"), matched without regard to letter case. Only the facade makes channels from them.
/// </summary>
internal static class ChannelClasses
{
    private static readonly Dictionary<string, Type> Classes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["GameChannel.APPSTOREChannel"] = typeof(APPSTOREChannel),
        ["GameChannel.BANSHUChannel"] = typeof(BANSHUChannel),
        ["GameChannel.DEVChannel"] = typeof(DEVChannel),
        ["GameChannel.GPChannel"] = typeof(GPChannel),
        ["GameChannel.KUAIBAOChannel"] = typeof(KUAIBAOChannel),
        ["GameChannel.TAPTAPCNChannel"] = typeof(TAPTAPCNChannel),
    };

    /// <summary>The full names, as listed.</summary>
    public static IReadOnlyCollection<string> Names => Classes.Keys;

    /// <summary>The class of that full name (any letter case), or null.</summary>
    public static Type? Find(string className) => Classes.GetValueOrDefault(className);

    /// <summary>A new channel made with the class's parameterless constructor; its own error passes through unwrapped.</summary>
    internal static BaseChannel Create(Type type)
    {
        try
        {
            return (BaseChannel)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    /// <summary>Adds a class under a full name (tests use it for classes that fail).</summary>
    internal static void Register(string className, Type type) => Classes[className] = type;
}
