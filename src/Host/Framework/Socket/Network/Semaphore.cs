namespace Host.Framework.Socket.Network;

/// <summary>
/// A counting semaphore whose check and wait happen under one lock, so no produced unit is missed. A waiter first
/// spins for about a tenth of a millisecond, mostly yielding to other threads: a frame queued meanwhile goes out
/// without the wake-up of a sleeping thread, which costs more than the spin when frames follow one another.
/// </summary>
public class Semaphore
{
    // Ten busy rounds, then yields: about 90 µs on the development machine.
    private const int SpinsBeforeSleep = 140;

    private readonly object mResourceObj = new();
    private int mResource;

    public void WaitResource(int count = 1)
    {
        var spinner = new SpinWait();
        while (Volatile.Read(ref mResource) < count && spinner.Count < SpinsBeforeSleep)
        {
            spinner.SpinOnce(sleep1Threshold: -1);
        }

        lock (mResourceObj)
        {
            while (mResource < count)
            {
                Monitor.Wait(mResourceObj);
            }

            mResource -= count;
        }
    }

    public void ProduceResrouce(int count = 1)
    {
        lock (mResourceObj)
        {
            mResource += count;
            Monitor.Pulse(mResourceObj);
        }
    }
}
