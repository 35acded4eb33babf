namespace Engine.Core;

/// <summary>Destroys queued at the end of the frame, and delayed ones once their scaled time has come.</summary>
internal static class DestroyQueue
{
    private static readonly List<EngineObject> Pending = new();
    private static readonly HashSet<EngineObject> Queued = new(ReferenceEqualityComparer.Instance);
    private static readonly List<(EngineObject Target, double Due)> Delayed = new();

    public static void Add(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            Delayed.Add((target, Time.ScaledTimeExact + delay));
            return;
        }
        if (Queued.Add(target))
            Pending.Add(target);
    }

    /// <summary>Runs at the end of the frame; destroys queued by destroy callbacks are carried out in the same pass.</summary>
    public static void Flush()
    {
        if (Delayed.Count > 0)
        {
            var now = Time.ScaledTimeExact;
            for (var i = 0; i < Delayed.Count; i++)
            {
                if (Delayed[i].Due > now)
                    continue;
                if (Queued.Add(Delayed[i].Target))
                    Pending.Add(Delayed[i].Target);
                Delayed.RemoveAt(i--);
            }
        }
        for (var i = 0; i < Pending.Count; i++)
        {
            try
            {
                Pending[i].DestroyNow();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        Pending.Clear();
        Queued.Clear();
    }

    public static void Clear()
    {
        Pending.Clear();
        Queued.Clear();
        Delayed.Clear();
    }
}
