/*
 * One fixed array backs everything here: the memory stream wraps it, and the reader and writer
 * wrap that stream, so all three share one position. The two flags are checked when an accessor is
 * used, and the pool sets them afresh through SetOperate when it lends an idle buffer. The copying
 * ToArray methods go through StreamBufferPool, which calls back into CopyTo. Dispose drops the
 * array, after which members that need it throw.
 */
using Engine.Hotfix;

namespace Host.Common;

/// <summary>
/// A fixed-size byte buffer with a memory stream, a little-endian reader and a writer over it, made on first use.
/// Borrowed from <see cref="StreamBufferPool"/> by one thread at a time and returned there after use.
/// </summary>
[Hotfix]
public class StreamBuffer : IDisposable
{
    private byte[]? mBuffer;
    private MemoryStream? mMemStream;
    private BinaryReader? mBinaryReader;
    private BinaryWriter? mBinaryWriter;

    public StreamBuffer(int bufferSize, bool canWrite, bool canRead)
    {
        if (bufferSize <= 0)
            throw new ArgumentException("expectedSize must > 0!");
        mBuffer = new byte[bufferSize];
        // Must follow the array's assignment, because SetOperate reads size and refuses a
        // non-writable buffer of size 0.
        SetOperate(canWrite, canRead);
    }

    public bool canWrite { get; private set; }

    public bool canRead { get; private set; }

    public MemoryStream memStream
    {
        get
        {
            if (!canRead && !canWrite)
                throw new InvalidOperationException("The stream buffer can not read and can not write!");
            if (mMemStream == null)
            {
                var buffer = mBuffer ?? throw new ObjectDisposedException(nameof(StreamBuffer));
                // A stream over a given array cannot grow, so writing past its end throws, and its
                // Length is the full buffer size from the start. It is writable whatever the
                // flags, since it outlives one loan and the next may ask for writing.
                mMemStream = new MemoryStream(buffer, 0, buffer.Length, true, true);
            }
            return mMemStream;
        }
    }

    public BinaryReader binaryReader
    {
        get
        {
            if (!canRead)
                throw new InvalidOperationException("The stream buffer can not read!");
            return mBinaryReader ??= new BinaryReader(memStream);
        }
    }

    public BinaryWriter binaryWriter
    {
        get
        {
            if (!canWrite)
                throw new InvalidOperationException("The stream buffer can not write!");
            return mBinaryWriter ??= new BinaryWriter(memStream);
        }
    }

    /// <summary>The buffer's fixed length; 0 once disposed, so the pool ignores a disposed buffer.</summary>
    public int size => mBuffer?.Length ?? 0;

    internal void SetOperate(bool canWrite, bool canRead)
    {
        if (!canWrite && size <= 0)
            throw new InvalidOperationException("bufferSize must > 0 when can not write");
        this.canWrite = canWrite;
        this.canRead = canRead;
    }

    /// <summary>
    /// Works on the array directly and leaves the stream's position where it was.
    /// </summary>
    public void CopyFrom(byte[] src, int srcOffset, int dstOffest, int length) =>
        Array.Copy(src, srcOffset, mBuffer ?? throw new ObjectDisposedException(nameof(StreamBuffer)), dstOffest, length);

    public void CopyTo(byte[] dst, int srcOffset, int dstOffest, int length) =>
        Array.Copy(mBuffer ?? throw new ObjectDisposedException(nameof(StreamBuffer)), srcOffset, dst, dstOffest, length);

    public long Position() => memStream.Position;

    public void SetPosition(long offset) => memStream.Position = offset;

    /// <summary>
    /// Copies the full fixed length, not just what was written: 10 bytes written into a 64-byte
    /// buffer still give 64.
    /// </summary>
    public byte[] ToArray() => StreamBufferPool.GetBuffer(this);

    public byte[] ToArray(int start, int length) => StreamBufferPool.GetBuffer(this, start, length);

    /// <summary>
    /// Hands out the live array, not a copy; don't keep it after the buffer is recycled, as the
    /// pool clears it and lends it again.
    /// </summary>
    public byte[] GetBuffer() => mBuffer ?? throw new ObjectDisposedException(nameof(StreamBuffer));

    public void ClearBuffer() => Array.Clear(mBuffer ?? throw new ObjectDisposedException(nameof(StreamBuffer)));

    public void ResetStream() => memStream.Position = 0;

    public void Dispose()
    {
        mBuffer = null;
        mBinaryReader?.Dispose();
        mBinaryWriter?.Dispose();
        mMemStream?.Dispose();
        mBinaryReader = null;
        mBinaryWriter = null;
        mMemStream = null;
        GC.SuppressFinalize(this);
    }
}
