/*
 * Wraps the standard linked list so that its nodes can be reused instead of allocated for each
 * value. Each underlying node carries the value and a reference back to its pooled wrapper, which
 * is how First, Find and the enumerator get from one to the other. Adding a value takes a wrapper
 * from the pool, sets it up and links it; Remove and Clear unlink nodes and give the wrappers
 * back. A wrapper must therefore not be used after its removal, as it may already serve another
 * list. Nothing here is locked.
 */
namespace Host.Common;

/// <summary>A doubly linked list whose nodes come from, and go back to, a pool.</summary>
public sealed class BetterLinkedList<T>
{
    private readonly LinkedList<BetterLinkedListNodeData<T>> mLinkedList = new();

    public int Count => mLinkedList.Count;

    public BetterLinkedListNode<T>? First => mLinkedList.First?.Value.Holder;

    public BetterLinkedListNode<T>? Last => mLinkedList.Last?.Value.Holder;

    /// <summary>
    /// Sets up a pooled node through NewNode, then goes through the node overload, as do the other
    /// three methods that add a value.
    /// </summary>
    public BetterLinkedListNode<T> AddFirst(T value) => AddFirst(NewNode(value));

    public BetterLinkedListNode<T> AddLast(T value) => AddLast(NewNode(value));

    public BetterLinkedListNode<T> AddBefore(BetterLinkedListNode<T> node, T value) => AddBefore(node, NewNode(value));

    public BetterLinkedListNode<T> AddAfter(BetterLinkedListNode<T> node, T value) => AddAfter(node, NewNode(value));

    /// <summary>
    /// The node must have been set up with InitInfo and be in no list: the underlying list throws
    /// for one that is still linked.
    /// </summary>
    public BetterLinkedListNode<T> AddFirst(BetterLinkedListNode<T> node)
    {
        mLinkedList.AddFirst(Adopt(node));
        return node;
    }

    public BetterLinkedListNode<T> AddLast(BetterLinkedListNode<T> node)
    {
        mLinkedList.AddLast(Adopt(node));
        return node;
    }

    /// <summary>
    /// The anchor node must belong to this list, otherwise the underlying list throws.
    /// </summary>
    public BetterLinkedListNode<T> AddBefore(BetterLinkedListNode<T> node, BetterLinkedListNode<T> newNode)
    {
        mLinkedList.AddBefore(node.Node, Adopt(newNode));
        return newNode;
    }

    public BetterLinkedListNode<T> AddAfter(BetterLinkedListNode<T> node, BetterLinkedListNode<T> newNode)
    {
        mLinkedList.AddAfter(node.Node, Adopt(newNode));
        return newNode;
    }

    /// <summary>
    /// Unlinks before releasing, so the pool gets a detached node that can be linked again. A node
    /// of another list makes the first step throw and is then not released.
    /// </summary>
    public void Remove(BetterLinkedListNode<T> node)
    {
        mLinkedList.Remove(node.Node);
        node.Release();
    }

    /// <summary>
    /// Removes only the first match; later equal values stay.
    /// </summary>
    public bool Remove(T value)
    {
        var node = Find(value);
        if (node == null)
            return false;
        Remove(node);
        return true;
    }

    /// <summary>
    /// Throws on an empty list, whereas Remove by value answers false when there is nothing to
    /// remove.
    /// </summary>
    public void RemoveFirst() => Remove(First ?? throw new InvalidOperationException("the list is empty"));

    public void RemoveLast() => Remove(Last ?? throw new InvalidOperationException("the list is empty"));

    public void Clear()
    {
        // Wrappers are released while the links still stand, since Clear detaches the nodes and
        // would leave the walk nothing to follow.
        for (var node = mLinkedList.First; node != null; node = node.Next)
            node.Value.Holder?.Release();
        mLinkedList.Clear();
    }

    public BetterLinkedListNode<T>? Find(T value)
    {
        // The default comparer uses the type's own equality and accepts null, so a null value can
        // be looked for too.
        var comparer = EqualityComparer<T>.Default;
        for (var node = mLinkedList.First; node != null; node = node.Next)
        {
            if (comparer.Equals(node.Value.Value, value))
                return node.Value.Holder;
        }
        return null;
    }

    public BetterLinkedListNode<T>? FindLast(T value)
    {
        var comparer = EqualityComparer<T>.Default;
        // Walks from the end, so among equal values the last one is found.
        for (var node = mLinkedList.Last; node != null; node = node.Previous)
        {
            if (comparer.Equals(node.Value.Value, value))
                return node.Value.Holder;
        }
        return null;
    }

    public bool Contains(T value) => Find(value) != null;

    public void CopyTo(T[] array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        // Checked before anything is copied, so a failure leaves the array untouched: with 3
        // values, an array of 5 and index 3, only 2 places remain and it throws.
        if (array.Length - index < Count)
            throw new ArgumentException("the array is too short from that index");
        for (var node = mLinkedList.First; node != null; node = node.Next)
            array[index++] = node.Value.Value;
    }

    public NodeEnumerator GetEnumerator() => new(First);

    private BetterLinkedListNode<T> NewNode(T value)
    {
        var node = BetterLinkedListNode<T>.Get();
        node.InitInfo(this, value);
        return node;
    }

    private LinkedListNode<BetterLinkedListNodeData<T>> Adopt(BetterLinkedListNode<T> node)
    {
        // Keeps the wrapper's List in step with the list it is being linked into, also for a node
        // that was set up for another one.
        node.List = this;
        return node.Node;
    }

    /// <summary>Walks the nodes from the first by <see cref="BetterLinkedListNode{T}.Next"/>.</summary>
    public struct NodeEnumerator
    {
        private BetterLinkedListNode<T>? head;
        private BetterLinkedListNode<T>? node;

        internal NodeEnumerator(BetterLinkedListNode<T>? head)
        {
            this.head = head;
            node = null;
        }

        public readonly BetterLinkedListNode<T> Current => node ?? throw new InvalidOperationException("the enumeration has not started or is over");

        public bool MoveNext()
        {
            // A null node means either not started or over; clearing head after the first move
            // tells them apart, so calls past the end keep returning false. Next is read at each
            // move, so the current node must still be linked then.
            node = node == null ? head : node.Next;
            head = null;
            return node != null;
        }
    }
}
