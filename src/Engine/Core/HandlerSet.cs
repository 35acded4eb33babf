namespace Engine.Core;

/// <summary>
/// Handlers of an engine event, kept as an array that is replaced on every change. Raising walks the current
/// array without allocating, and handlers may subscribe or unsubscribe while it is raised.
/// </summary>
internal sealed class HandlerSet<T> where T : Delegate
{
    private T[] handlers = Array.Empty<T>();

    public T[] Current => handlers;

    public void Add(T? handler)
    {
        if (handler is null)
            return;
        var next = new T[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    public void Remove(T? handler)
    {
        if (handler is null)
            return;
        var index = Array.LastIndexOf(handlers, handler);
        if (index < 0)
            return;
        var next = new T[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, index);
        Array.Copy(handlers, index + 1, next, index, handlers.Length - index - 1);
        handlers = next;
    }

    public void Clear() => handlers = Array.Empty<T>();
}
