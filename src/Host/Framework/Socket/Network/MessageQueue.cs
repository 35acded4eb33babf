/*
 * Buffers byte arrays in arrival order in one list, with mMutex held around each access; an array
 * leaves either through MoveTo, unrecycled and now the caller's, or through Clear, back to the
 * pool.
 */
using Host.Common;
using Host.Framework.Socket.Interface;

namespace Host.Framework.Socket.Network;

public class MessageQueue : IMessageQueue
{
    private readonly object mMutex = new();
    private readonly List<byte[]> mMessageList;
    private bool disposedValue;

    /// <summary>
    /// Capacity only presizes the list, which grows beyond it; a negative value throws.
    /// </summary>
    public MessageQueue(int capacity)
    {
        mMessageList = new List<byte[]>(capacity);
    }

    public void Add(byte[] o)
    {
        ArgumentNullException.ThrowIfNull(o);
        lock (mMutex)
        {
            mMessageList.Add(o);
        }
    }

    public void MoveTo(List<byte[]> bytesList)
    {
        lock (mMutex)
        {
            bytesList.AddRange(mMessageList);
            mMessageList.Clear();
        }
    }

    public bool Empty()
    {
        lock (mMutex)
        {
            // Only a snapshot: another thread may add or take arrays once the lock is released.
            return mMessageList.Count == 0;
        }
    }

    public void Clear()
    {
        lock (mMutex)
        {
            foreach (var bytes in mMessageList)
            {
                StreamBufferPool.RecycleBuffer(bytes);
            }

            mMessageList.Clear();
        }
    }

    /// <summary>Empties the queue into the pool; the queue keeps working afterwards.</summary>
    public void Dispose()
    {
        // Later calls stop here, so arrays added after the first Dispose leave only through MoveTo
        // or Clear.
        if (disposedValue)
        {
            return;
        }

        Clear();
        disposedValue = true;
        GC.SuppressFinalize(this);
    }
}
