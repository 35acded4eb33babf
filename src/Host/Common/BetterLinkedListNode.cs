/*
 * Gives callers a reusable handle on one node of the standard linked list. Get supplies an
 * instance, InitInfo must run before Value or Node is used, and Release returns it to the pool.
 */
namespace Host.Common;

/// <summary>A pooled node of a <see cref="BetterLinkedList{T}"/>; it keeps its underlying node across reuse.</summary>
public sealed class BetterLinkedListNode<T> : IRelease
{
    private LinkedListNode<BetterLinkedListNodeData<T>>? mNode;

    public BetterLinkedList<T>? List { get; internal set; }

    public T Value
    {
        get => Node.Value.Value;
        set => Node.Value.Value = value;
    }

    /// <summary>
    /// Null at the end of the list, when unlinked, and before InitInfo.
    /// </summary>
    public BetterLinkedListNode<T>? Next => mNode?.Next?.Value.Holder;

    public BetterLinkedListNode<T>? Previous => mNode?.Previous?.Value.Holder;

    public LinkedListNode<BetterLinkedListNodeData<T>> Node =>
        mNode ?? throw new InvalidOperationException("the node was never set up with InitInfo");

    public static BetterLinkedListNode<T> Get() => ObjPool<BetterLinkedListNode<T>>.Get();

    public void InitInfo(BetterLinkedList<T> list, T value)
    {
        List = list;
        // Made on first use only; later uses keep the node and its data, whose Holder already
        // points here, and replace just the value.
        mNode ??= new LinkedListNode<BetterLinkedListNodeData<T>>(new BetterLinkedListNodeData<T> { Holder = this });
        mNode.Value.Value = value;
    }

    /// <summary>
    /// Does not unlink the node, which is the list's task, and does nothing when there is no pool
    /// instance.
    /// </summary>
    public void Release() => ObjPool<BetterLinkedListNode<T>>.instance?.Release(this);
}
