namespace AssetBundles;

/// <summary>
/// Which handles of one of the pump's lists have something to do: just queued, an awaited bundle arrived, the
/// load they wait on finished, or their owner disposed them. The pump updates those, each once a frame, and
/// leaves the others waiting, so a frame costs what happened in it, not the number of loads in flight (with
/// thousands of loads asked for at once, visiting every one on every frame made loading grow with the square).
/// </summary>
internal sealed class PumpSchedule<T> where T : ResourceAsyncOperation
{
    private List<T> woken = [];
    private List<T> walking = [];

    /// <summary>Puts a handle into the pump's list of working handles; the next pump updates it.</summary>
    public void Enter(List<T> working, T handle, AssetBundleManager pump)
    {
        handle.PumpIndex = working.Count;
        working.Add(handle);
        handle.InPump = true;
        handle.Pump = pump;
        Wake(handle);
    }

    public void Wake(T handle)
    {
        if (handle.Woken)
            return;
        handle.Woken = true;
        woken.Add(handle);
    }

    /// <summary>The handles woken since the last walk, in the order they woke; those woken during the walk wait for the next.</summary>
    public List<T> TakeWoken()
    {
        walking.Clear();
        (walking, woken) = (woken, walking);
        return walking;
    }

    /// <summary>Takes a finished handle out of the list of working handles (its place goes to the last one).</summary>
    public static void Leave(List<T> working, T handle)
    {
        var at = handle.PumpIndex;
        // A script may have changed the public list; then the handle is looked for.
        if (at < 0 || at >= working.Count || !ReferenceEquals(working[at], handle))
            at = working.IndexOf(handle);
        if (at >= 0)
        {
            var last = working[^1];
            working[at] = last;
            last.PumpIndex = at;
            working.RemoveAt(working.Count - 1);
        }

        handle.PumpIndex = -1;
        handle.InPump = false;
        handle.Pump = null;
    }
}
