/*
 * Keeps one list of behaviours per callback kind and a queue of behaviours still to be started;
 * the frame loop drives both. Register files a behaviour under the kinds it overrides and queues
 * its start if it has not had one. RunStarts must come before the update passes, because a pass
 * skips a behaviour whose state is not yet Started. Each behaviour stores its own index in each
 * list, so removal needs no search. An exception from a callback is logged and the pass goes on
 * with the next behaviour.
 */
namespace Engine.Core;

/// <summary>
/// The enabled behaviours that take per-frame callbacks, kept in enable order. Removal leaves a hole that is
/// compacted before the next pass, so a pass never shifts items under its own index and allocates nothing.
/// </summary>
internal static class FrameCallbacks
{
    private static readonly SlotList Updates = new(FrameCallbackKinds.Update);
    private static readonly SlotList LateUpdates = new(FrameCallbackKinds.LateUpdate);
    private static readonly SlotList FixedUpdates = new(FrameCallbackKinds.FixedUpdate);
    /// <summary>
    /// Swapped by RunStarts, so a start callback that enables a behaviour adds to one list while
    /// the other is being walked.
    /// </summary>
    private static List<Behaviour> pendingStarts = new();
    private static List<Behaviour> startingNow = new();

    public static void Register(Behaviour behaviour)
    {
        var kinds = behaviour.Kinds;
        if ((kinds & FrameCallbackKinds.Update) != 0)
            Updates.Add(behaviour);
        if ((kinds & FrameCallbackKinds.LateUpdate) != 0)
            LateUpdates.Add(behaviour);
        if ((kinds & FrameCallbackKinds.FixedUpdate) != 0)
            FixedUpdates.Add(behaviour);
        // StartQueued keeps a behaviour that is disabled and enabled again before the next
        // RunStarts from being queued twice.
        if (behaviour.State != ComponentState.Started && !behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            pendingStarts.Add(behaviour);
        }
    }

    /// <summary>
    /// A queued start stays in the queue; RunStarts drops it if the behaviour is still disabled by
    /// then.
    /// </summary>
    public static void Unregister(Behaviour behaviour)
    {
        Updates.Remove(behaviour);
        LateUpdates.Remove(behaviour);
        FixedUpdates.Remove(behaviour);
    }

    /// <summary>Starts every behaviour enabled since the last pass, including those enabled by a start callback.</summary>
    public static void RunStarts()
    {
        while (pendingStarts.Count > 0)
        {
            (pendingStarts, startingNow) = (startingNow, pendingStarts);
            for (var i = 0; i < startingNow.Count; i++)
            {
                var b = startingNow[i];
                // Cleared before the checks, so a behaviour skipped here because it is disabled
                // can be queued again when it is next enabled.
                b.StartQueued = false;
                if (b.IsDestroyed || !b.EnableCalled || b.State != ComponentState.Awake)
                    continue;
                // Set before the call, so a start that throws is not repeated and the behaviour
                // still gets its updates.
                b.State = ComponentState.Started;
                try
                {
                    b.CallStart();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
            startingNow.Clear();
        }
    }

    public static void RunUpdates() => Updates.Run();

    public static void RunLateUpdates() => LateUpdates.Run();

    public static void RunFixedUpdates() => FixedUpdates.Run();

    public static void Clear()
    {
        Updates.Clear();
        LateUpdates.Clear();
        FixedUpdates.Clear();
        pendingStarts.Clear();
        startingNow.Clear();
    }

    private sealed class SlotList
    {
        private readonly List<Behaviour?> items = new();
        private readonly FrameCallbackKinds kind;
        /// <summary>
        /// Number of null entries in items; zero lets Compact return at once.
        /// </summary>
        private int holes;

        public SlotList(FrameCallbackKinds kind) => this.kind = kind;

        public void Add(Behaviour behaviour)
        {
            // A negative slot means the behaviour is not in this list; otherwise items[slot] is
            // the behaviour itself.
            ref var slot = ref SlotOf(behaviour);
            if (slot >= 0)
                return;
            slot = items.Count;
            items.Add(behaviour);
        }

        public void Remove(Behaviour behaviour)
        {
            ref var slot = ref SlotOf(behaviour);
            if (slot < 0)
                return;
            items[slot] = null;
            slot = -1;
            holes++;
        }

        // Items added during a pass wait for the next one; items not yet started are skipped.
        public void Run()
        {
            Compact();
            // Fixed before the loop: a behaviour removed and added again during the pass lands at
            // or beyond count, so it is not called twice.
            var count = items.Count;
            for (var i = 0; i < count; i++)
            {
                var b = items[i];
                if (b is null || b.State != ComponentState.Started)
                    continue;
                try
                {
                    Invoke(b);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }

        public void Clear()
        {
            foreach (var b in items)
            {
                // Without this reset, a later Add would take the behaviour for already listed and
                // ignore it.
                if (b is not null)
                    SlotOf(b) = -1;
            }
            items.Clear();
            holes = 0;
        }

        private void Invoke(Behaviour b)
        {
            switch (kind)
            {
                case FrameCallbackKinds.Update:
                    b.CallUpdate();
                    break;
                case FrameCallbackKinds.LateUpdate:
                    b.CallLateUpdate();
                    break;
                default:
                    b.CallFixedUpdate();
                    break;
            }
        }

        private void Compact()
        {
            if (holes == 0)
                return;
            // Survivors slide down in order, and write never passes read. With [A, null, C], C
            // moves to index 1, its slot becomes 1, and the one leftover entry at index 2 is cut
            // off.
            var write = 0;
            for (var read = 0; read < items.Count; read++)
            {
                var b = items[read];
                if (b is null)
                    continue;
                items[write] = b;
                SlotOf(b) = write;
                write++;
            }
            items.RemoveRange(write, items.Count - write);
            holes = 0;
        }

        /// <summary>
        /// Returns a reference to the behaviour's own field, so assigning to the result updates the
        /// stored index.
        /// </summary>
        private ref int SlotOf(Behaviour b)
        {
            if (kind == FrameCallbackKinds.Update)
                return ref b.UpdateSlot;
            if (kind == FrameCallbackKinds.LateUpdate)
                return ref b.LateUpdateSlot;
            return ref b.FixedUpdateSlot;
        }
    }
}
