using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// Messages from the phone's native side to a named scene object: (object name, method, text). Each is delivered
/// on the main thread, a number of frames after it was sent (never inside the sending call), by calling the
/// method of that name with one string parameter on the object's components, public or not. Messages due in the
/// same frame arrive in the order they were sent, one at a time.
/// </summary>
public static class NativeMessageQueue
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Receivers = new();

    /// <summary>Queues a message; safe from any thread. <paramref name="delayFrames"/> below 1 counts as 1.</summary>
    public static void Send(string objectName, string method, string message, int delayFrames = 1)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(message);
        Hold(objectName, method, message, Math.Max(1, delayFrames));
    }

    // Each drain of the main-thread queue is one frame; work posted during a drain runs in the next one.
    private static void Hold(string objectName, string method, string message, int frames) =>
        MainThread.Post(frames <= 1
            ? () => Deliver(objectName, method, message)
            : () => Hold(objectName, method, message, frames - 1));

    private static void Deliver(string objectName, string method, string message)
    {
        var target = FindByName(objectName);
        if (target == null)
        {
            Debug.LogWarning($"Native message {method} to \"{objectName}\": no such object");
            return;
        }
        var delivered = false;
        foreach (var component in target.GetComponents<Component>())
        {
            var receiver = Receivers.GetOrAdd((component.GetType(), method), static key => FindReceiver(key.Item1, key.Item2));
            if (receiver == null)
                continue;
            delivered = true;
            try
            {
                receiver.Invoke(component, [message]);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                Debug.LogException(e.InnerException);
            }
        }
        if (!delivered)
            Debug.LogWarning($"Native message {method} to \"{objectName}\" has no receiver");
    }

    // The phone addresses an object by its name alone, wherever it sits in the hierarchy.
    private static GameObject? FindByName(string objectName) =>
        GameObject.Find(objectName)
        ?? EngineObject.FindObjectsOfType<Transform>().FirstOrDefault(t => t.GameObject.Name == objectName)?.GameObject;

    private static MethodInfo? FindReceiver(Type type, string method)
    {
        for (var current = type; current != null; current = current.BaseType)
        {
            var found = current.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                [typeof(string)]);
            if (found != null)
                return found;
        }
        return null;
    }
}
