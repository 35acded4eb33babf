using Engine.Hotfix;

namespace Host.Common;

/// <summary>
/// Process-wide store of idle <see cref="StreamBuffer"/>s and plain byte arrays, keyed by exact length. The network
/// threads and the main thread borrow and return concurrently: buffers are guarded by one lock, arrays by another,
/// and the two are never held together.
/// </summary>
[Hotfix]
public class StreamBufferPool
{
    public const int BUFFER_POOL_SIZE = 500;

    private static readonly Dictionary<int, Queue<StreamBuffer>> streamPool = new();
    private static readonly Dictionary<int, Queue<byte[]>> bufferPool = new();
    // Written under their lock only; read without it.
    internal static volatile int streamCount;
    internal static volatile int bufferCount;

    public static StreamBuffer GetStream(int expectedSize, bool canWrite, bool canRead)
    {
        if (expectedSize <= 0)
            throw new ArgumentException("expectedSize must > 0!");
        StreamBuffer? taken = null;
        lock (streamPool)
        {
            if (!streamPool.TryGetValue(expectedSize, out var queue))
                streamPool[expectedSize] = queue = new Queue<StreamBuffer>();
            if (queue.Count > 0)
            {
                streamCount--;
                taken = queue.Dequeue();
                taken.SetOperate(canWrite, canRead);
            }
        }
        return taken ?? new StreamBuffer(expectedSize, canWrite, canRead);
    }

    public static void RecycleStream(StreamBuffer? stream)
    {
        // A disposed buffer reports size 0 and is left alone.
        if (stream == null || stream.size == 0)
            return;
        lock (streamPool)
        {
            if (!streamPool.TryGetValue(stream.size, out var queue))
                streamPool[stream.size] = queue = new Queue<StreamBuffer>();
            stream.ClearBuffer();
            // A buffer lent with neither read nor write could not move its stream, and asking for it would throw.
            if (stream.canRead || stream.canWrite)
                stream.ResetStream();
            streamCount++;
            queue.Enqueue(stream);
        }
    }

    public static byte[] GetBuffer(int expectedSize)
    {
        if (expectedSize <= 0)
            throw new ArgumentException("expectedSize must > 0!");
        lock (bufferPool)
        {
            if (!bufferPool.TryGetValue(expectedSize, out var queue))
                bufferPool[expectedSize] = queue = new Queue<byte[]>();
            if (queue.Count > 0)
            {
                bufferCount--;
                return queue.Dequeue();
            }
        }
        return new byte[expectedSize];
    }

    public static byte[] GetBuffer(StreamBuffer streamBuffer)
    {
        var bytes = GetBuffer(streamBuffer.size);
        streamBuffer.CopyTo(bytes, 0, 0, bytes.Length);
        return bytes;
    }

    public static byte[] GetBuffer(StreamBuffer streamBuffer, int start, int length)
    {
        var bytes = GetBuffer(length);
        streamBuffer.CopyTo(bytes, start, 0, length);
        return bytes;
    }

    public static byte[]? DeepCopy(byte[]? bytes)
    {
        if (bytes == null)
            return null;
        if (bytes.Length == 0)
            return [];
        var copy = GetBuffer(bytes.Length);
        Array.Copy(bytes, copy, bytes.Length);
        return copy;
    }

    public static void RecycleBuffer(byte[]? buffer)
    {
        if (buffer == null || buffer.Length == 0)
            return;
        // Read before locking: under contention the store may briefly hold a few more than the limit.
        if (bufferCount > BUFFER_POOL_SIZE)
            return;
        lock (bufferPool)
        {
            if (!bufferPool.TryGetValue(buffer.Length, out var queue))
                bufferPool[buffer.Length] = queue = new Queue<byte[]>();
            Array.Clear(buffer);
            bufferCount++;
            queue.Enqueue(buffer);
        }
    }
}
