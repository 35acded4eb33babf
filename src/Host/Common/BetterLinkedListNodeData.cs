namespace Host.Common;

/// <summary>What a node of the underlying list carries: the value and the pooled node that wraps it.</summary>
public sealed class BetterLinkedListNodeData<T>
{
    public T Value { get; set; } = default!;

    public BetterLinkedListNode<T>? Holder { get; set; }
}
