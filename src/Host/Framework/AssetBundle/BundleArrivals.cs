using System.Runtime.InteropServices;

namespace AssetBundles;

/// <summary>
/// Which bundle loads wait for which bundle. An arriving bundle tells exactly the loads that wait for it, so no
/// load looks at every name it waits for on every frame (with thousands of bundles that look-up was the pump's
/// cost). Entries of loads disposed or reused since they asked are ignored.
/// </summary>
/// <remarks>
/// The waiters of each name are a chain of nodes in one array, reused as bundles arrive: with thousands of loads
/// queued at once, a list per awaited name was thousands of objects alive for the whole pump.
/// </remarks>
internal sealed class BundleArrivals
{
    private const int None = -1;

    private readonly Dictionary<string, Chain> waiters = new(StringComparer.Ordinal);
    private Node[] nodes = new Node[16];
    private int used;
    private int free = None;

    public void Await(string name, AssetBundleAsyncLoader loader)
    {
        var node = Take(loader);
        ref var chain = ref CollectionsMarshal.GetValueRefOrAddDefault(waiters, name, out var exists);
        if (exists)
            nodes[chain.Last].Next = node;
        else
            chain.First = node;
        chain.Last = node;
    }

    /// <summary>The bundle has a cache entry now: each load still waiting for it takes it on its next update, in the order they asked.</summary>
    public void Arrived(string name)
    {
        if (!waiters.Remove(name, out var chain))
            return;
        for (var node = chain.First; node != None;)
        {
            var (loader, generation, next) = (nodes[node].Loader!, nodes[node].Generation, nodes[node].Next);
            Give(node);
            node = next;
            loader.Arrived(name, generation);
        }
    }

    /// <summary>How many bundle names have loads waiting for them (or loads gone since they asked).</summary>
    internal int AwaitedNames => waiters.Count;

    /// <summary>
    /// Gives back the places of a bundle that no working load waits for and that will not be asked for: without
    /// this, a name whose loads were all disposed kept its chain, one more place each time, until it arrived.
    /// </summary>
    public void Forget(string name)
    {
        if (!waiters.Remove(name, out var chain))
            return;
        for (var node = chain.First; node != None;)
        {
            var next = nodes[node].Next;
            Give(node);
            node = next;
        }
    }

    /// <summary>Whether a load that is still working waits for the bundle.</summary>
    public bool IsAwaited(string name)
    {
        if (!waiters.TryGetValue(name, out var chain))
            return false;
        for (var node = chain.First; node != None; node = nodes[node].Next)
        {
            if (nodes[node].Loader!.Generation == nodes[node].Generation && !nodes[node].Loader!.isOver)
                return true;
        }

        return false;
    }

    private int Take(AssetBundleAsyncLoader loader)
    {
        int node;
        if (free != None)
        {
            node = free;
            free = nodes[node].Next;
        }
        else
        {
            if (used == nodes.Length)
                Array.Resize(ref nodes, nodes.Length * 2);
            node = used++;
        }

        nodes[node] = new Node { Loader = loader, Generation = loader.Generation, Next = None };
        return node;
    }

    private void Give(int node)
    {
        nodes[node] = new Node { Next = free };
        free = node;
    }

    private struct Node
    {
        public AssetBundleAsyncLoader? Loader;
        public int Generation;
        public int Next;
    }

    private struct Chain
    {
        public int First;
        public int Last;
    }
}
