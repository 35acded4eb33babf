namespace Host.Framework.Socket.Interface;

/// <summary>A locked queue of byte arrays between a connection's threads.</summary>
public interface IMessageQueue : IDisposable
{
    void Add(byte[] o);

    /// <summary>Appends every queued array to <paramref name="bytesList"/> in order and empties the queue.</summary>
    void MoveTo(List<byte[]> bytesList);

    bool Empty();

    /// <summary>Returns every queued array to the buffer pool and empties the queue.</summary>
    void Clear();
}
