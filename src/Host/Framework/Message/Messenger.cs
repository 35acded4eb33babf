using System.Globalization;
using Engine.Core;
using Host.Common;

namespace Host.Framework.Message;

/// <summary>
/// The message bus: listeners registered under a message name, called by a broadcast of that name. One listener
/// shape per name. Entries whose names are not permanent are dropped after every scene load. Main thread only.
/// </summary>
public static class Messenger
{
    public static MessengerHelper messengerHelper = new GameObject("MessengerHelper").AddComponent<MessengerHelper>();

    public static Dictionary<string, Delegate?> eventTable = [];

    public static List<string> permanentMessages = [];

    public static void MarkAsPermanent(string eventType)
    {
        if (!permanentMessages.Contains(eventType))
            permanentMessages.Add(eventType);
    }

    public static void Cleanup()
    {
        var messagesToRemove = eventTable.Keys.Where(name => !permanentMessages.Contains(name)).ToList();
        foreach (string message in messagesToRemove)
            eventTable.Remove(message);
    }

    public static void PrintEventTable()
    {
        Debug.Log("\t\t\t=== MESSENGER PrintEventTable ===");
        foreach (var (name, listeners) in eventTable)
            Debug.Log("\t\t\t" + name + "\t\t" + listeners);
        Debug.Log("\n");
    }

    public static void OnListenerAdding(string eventType, Delegate? listenerBeingAdded)
    {
        if (!eventTable.TryGetValue(eventType, out var current))
        {
            eventTable.Add(eventType, null);
            return;
        }
        if (current != null && listenerBeingAdded != null && current.GetType() != listenerBeingAdded.GetType())
        {
            throw new ListenerException(string.Format(CultureInfo.InvariantCulture,
                "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                eventType, current.GetType().Name, listenerBeingAdded.GetType().Name));
        }
    }

    public static void OnListenerRemoved(string eventType)
    {
        if (eventTable.TryGetValue(eventType, out var listeners) && listeners == null)
            eventTable.Remove(eventType);
    }

    public static void RemovedUIMgrOnBroad(string eventType) => eventTable.Remove(eventType);

    public static BroadcastException CreateBroadcastSignatureException(string eventType) =>
        new(string.Format(CultureInfo.InvariantCulture, "Broadcasting message \"{0}\" but listeners have a different signature than the broadcaster.", eventType));

    public static void AddListener(string eventType, Callback handler)
    {
        if (RefuseNull(eventType, handler))
            return;
        OnListenerAdding(eventType, handler);
        eventTable[eventType] = (Callback?)eventTable[eventType] + handler;
    }

    public static void RemoveListener(string eventType, Callback handler)
    {
        if (eventTable.TryGetValue(eventType, out var listeners))
            eventTable[eventType] = Delegate.Remove(listeners, handler);
        OnListenerRemoved(eventType);
    }

    public static void Broadcast(string eventType)
    {
        if (!eventTable.TryGetValue(eventType, out var listeners))
            return;
        if (listeners is not Callback callback)
            throw CreateBroadcastSignatureException(eventType);
        callback();
    }

    /// <summary>A null listener would leave an entry that no broadcast can call; it is refused with a log line.</summary>
    internal static bool RefuseNull(string eventType, Delegate? handler)
    {
        if (handler != null)
            return false;
        Logger.LogError("AddListener refused: no listener given for event type {0}", eventType);
        return true;
    }

    public sealed class ListenerException(string msg) : Exception(msg);

    public sealed class BroadcastException(string msg) : Exception(msg);
}
