/*
 * Checks the pool that lends stream buffers and byte arrays by exact length and takes them back
 * for reuse. A test typically borrows, dirties and returns an object, then borrows the same length
 * again and compares references to see whether it was reused and cleaned. Because the store is
 * shared by the whole process, tests that compare references mostly use a length of their own,
 * such as 8111 or 8115, so that leftovers of one do not reach another. The last two tests cover
 * the limit of the array store and borrowing from several threads.
 */
using System.Collections.Concurrent;
using Host.Common;

namespace Host.Tests.Common;

/// <summary>The store is process-wide and its array limit is global, so its tests run alone.</summary>
[CollectionDefinition(nameof(StreamBufferPoolTests), DisableParallelization = true)]
public sealed class StreamBufferPoolCollection;

[Collection(nameof(StreamBufferPoolTests))]
public class StreamBufferPoolTests
{
    [Fact]
    public void SizesThatAreNotPositiveAreRefused()
    {
        Assert.Equal("expectedSize must > 0!", Assert.Throws<ArgumentException>(() => StreamBufferPool.GetStream(0, true, true)).Message);
        Assert.Equal("expectedSize must > 0!", Assert.Throws<ArgumentException>(() => StreamBufferPool.GetBuffer(-1)).Message);
    }

    [Fact]
    public void AReturnedBufferComesBackZeroedAndRewoundForItsExactSizeOnly()
    {
        // The flags are given as write, then read. Both are on here so that the buffer can be
        // dirtied before it goes back.
        var buffer = StreamBufferPool.GetStream(8111, true, true);
        buffer.binaryWriter.Write(0x7FFFFFFF);
        StreamBufferPool.RecycleStream(buffer);

        var other = StreamBufferPool.GetStream(8112, true, true);
        Assert.NotSame(buffer, other);

        // The flags belong to the loan, not to the buffer: the same object comes back, now
        // refusing its writer.
        var again = StreamBufferPool.GetStream(8111, false, true);
        Assert.Same(buffer, again);
        Assert.All(again.GetBuffer(), b => Assert.Equal(0, b));
        Assert.Equal(0, again.Position());
        Assert.Equal("The stream buffer can not write!", Assert.Throws<InvalidOperationException>(() => again.binaryWriter).Message);

        StreamBufferPool.RecycleStream(again);
        // Write access must return with the next loan, so a refusal from the previous one may not
        // stick to the buffer.
        var writable = StreamBufferPool.GetStream(8111, true, false);
        Assert.Same(buffer, writable);
        writable.binaryWriter.Write(5);
        Assert.Equal(5, BitConverter.ToInt32(writable.GetBuffer(), 0));
    }

    [Fact]
    public void ReturningADisposedBufferOrOneLentWithNeitherReadNorWriteIsHarmless()
    {
        var disposed = StreamBufferPool.GetStream(8113, true, true);
        disposed.Dispose();
        // Returning a disposed buffer is accepted, but it must not be stored, or the next borrower
        // would get an unusable one.
        StreamBufferPool.RecycleStream(disposed);
        Assert.NotSame(disposed, StreamBufferPool.GetStream(8113, true, true));

        var inert = StreamBufferPool.GetStream(8114, false, false);
        // The array is dirtied directly because a buffer with neither flag refuses its stream.
        // Zeroing and rewinding on return must work despite that refusal.
        inert.GetBuffer()[0] = 1;
        StreamBufferPool.RecycleStream(inert);
        var back = StreamBufferPool.GetStream(8114, true, true);
        Assert.Same(inert, back);
        Assert.Equal(0, back.GetBuffer()[0]);
        Assert.Equal(0, back.Position());

        // Null and the empty array are ignored, so callers may return whatever they hold without
        // checking first.
        StreamBufferPool.RecycleStream(null);
        StreamBufferPool.RecycleBuffer(null);
        StreamBufferPool.RecycleBuffer([]);
    }

    [Fact]
    public void ArraysAreReusedByExactLengthAndZeroedOnReturn()
    {
        var array = StreamBufferPool.GetBuffer(8115);
        array[7] = 42;
        StreamBufferPool.RecycleBuffer(array);

        Assert.NotSame(array, StreamBufferPool.GetBuffer(8116));
        var again = StreamBufferPool.GetBuffer(8115);
        Assert.Same(array, again);
        Assert.Equal(0, again[7]);
    }

    [Fact]
    public void DeepCopyCopiesIntoAPooledArray()
    {
        Assert.Null(StreamBufferPool.DeepCopy(null));
        // A fresh empty array, not the shared one, so that the copy can be told apart from it.
#pragma warning disable CA1825
        var empty = new byte[0];
#pragma warning restore CA1825
        // An empty source gives a new empty array, neither null nor the source itself.
        var emptyCopy = StreamBufferPool.DeepCopy(empty);
        Assert.Empty(emptyCopy!);
        Assert.NotSame(empty, emptyCopy);

        // Puts an array of length 3 into the store first, so that the copy can be recognised as
        // coming from there.
        var pooled = StreamBufferPool.GetBuffer(3);
        StreamBufferPool.RecycleBuffer(pooled);
        var copy = StreamBufferPool.DeepCopy([1, 2, 3]);
        Assert.Same(pooled, copy);
        Assert.Equal(new byte[] { 1, 2, 3 }, copy);
    }

    [Fact]
    public void TheArrayStoreTakesOneMoreWhileItHoldsTheLimitAndDropsBeyond()
    {
        const int size = 8117;
        var filler = new List<byte[]>();
        // Fills up from whatever count earlier tests left behind, so the number of fillers varies
        // from run to run.
        while (StreamBufferPool.bufferCount < StreamBufferPool.BUFFER_POOL_SIZE)
        {
            var array = new byte[size];
            filler.Add(array);
            StreamBufferPool.RecycleBuffer(array);
        }
        Assert.Equal(500, StreamBufferPool.bufferCount);

        var kept = new byte[size];
        var dropped = new byte[size];
        // At 500 the store still accepts one more, which makes 501; the next return finds it above
        // the limit and is dropped.
        StreamBufferPool.RecycleBuffer(kept);
        StreamBufferPool.RecycleBuffer(dropped);
        Assert.Equal(501, StreamBufferPool.bufferCount);

        var taken = new List<byte[]>();
        // The <= takes one array more than there are fillers, which covers kept as well. If the
        // store began empty, 500 fillers give 501 loans and nothing is left.
        for (var i = 0; i <= filler.Count; i++)
            taken.Add(StreamBufferPool.GetBuffer(size));
        Assert.Contains(taken, a => ReferenceEquals(a, kept));
        Assert.DoesNotContain(taken, a => ReferenceEquals(a, dropped));
        Assert.Equal(501 - taken.Count, StreamBufferPool.bufferCount);
    }

    [Fact]
    public void EightThreadsBorrowingAndReturningNeverShareABufferAndReuseAFew()
    {
        const int threads = 8;
        const int rounds = 20_000;
        int[] sizes = [8118, 8119];
        // Compares by reference, so the number of keys is the number of distinct objects ever
        // lent.
        var seenStreams = new ConcurrentDictionary<StreamBuffer, byte>(ReferenceEqualityComparer.Instance);
        var seenArrays = new ConcurrentDictionary<byte[], byte>(ReferenceEqualityComparer.Instance);
        // Workers queue their findings instead of asserting, since an unhandled exception on a
        // plain thread would end the process rather than fail the test.
        var faults = new ConcurrentQueue<string>();
        // Holds the workers until the eighth arrives, so that they compete from the first round
        // on.
        var start = new Barrier(threads);

        // Ids start at 1 because 0 is the value of a clean buffer and could not reveal a leftover.
        var workers = Enumerable.Range(1, threads).Select(id => new Thread(() =>
        {
            start.SignalAndWait();
            for (var round = 0; round < rounds; round++)
            {
                var size = sizes[round % sizes.Length];
                var stream = StreamBufferPool.GetStream(size, true, true);
                seenStreams.TryAdd(stream, 0);
                if (stream.Position() != 0 || stream.GetBuffer().Any(b => b != 0))
                    faults.Enqueue($"stream lent dirty to {id}");
                // Moves the position, so a missing rewind would show at the next loan; the fill
                // after it marks the whole array.
                stream.binaryWriter.Write((byte)id);
                Array.Fill(stream.GetBuffer(), (byte)id);
                var array = StreamBufferPool.GetBuffer(size);
                seenArrays.TryAdd(array, 0);
                if (array.Any(b => b != 0))
                    faults.Enqueue($"array lent dirty to {id}");
                Array.Fill(array, (byte)id);
                // A foreign id here means that another thread was lent the same object while this
                // one still held it.
                if (stream.GetBuffer().Any(b => b != id) || array.Any(b => b != id))
                    faults.Enqueue($"shared while {id} held it");
                StreamBufferPool.RecycleBuffer(array);
                StreamBufferPool.RecycleStream(stream);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.Empty(faults);
        // Each thread holds one stream at a time, so 8 per size and 16 in total are enough for
        // 160,000 loans. More would mean that returned buffers are not found again.
        Assert.InRange(seenStreams.Count, 1, threads * sizes.Length);
        Assert.InRange(seenArrays.Count, 1, threads * sizes.Length);
    }
}
