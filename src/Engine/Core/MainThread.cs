using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine.Core;

/// <summary>
/// The one way onto the main thread: other threads post work here and the frame loop drains it once per frame.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Pending = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that runs the frame loop.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Makes the calling thread the main thread (the frame loop does this when it starts).</summary>
    public static void Claim() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Queues work for the next drain; safe from any thread.</summary>
    public static void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Pending.Enqueue(work);
    }

    /// <summary>Runs the work queued before this call; an error in one item is logged and the rest still run.</summary>
    public static void Drain()
    {
        for (var count = Pending.Count; count > 0 && Pending.TryDequeue(out var work); count--)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>In debug builds, reports an engine operation that is called off the main thread.</summary>
    [Conditional("DEBUG")]
    internal static void AssertMainThread(string operation)
    {
        if (!IsMainThread)
            Debug.LogError($"{operation} can only be called from the main thread.");
    }

    /// <summary>Forgets queued work (used when a test resets the engine).</summary>
    public static void Clear() => Pending.Clear();
}
