namespace Host.Framework.Socket.Network;

/// <summary>
/// A counting semaphore whose check and wait happen under one lock, so no produced unit is missed. A waiter spins
/// briefly before it sleeps: waking a sleeping thread costs more than the spin when frames follow one another.
/// </summary>
public class Semaphore
{
    // A few microseconds of spinning, yielding to other threads after the first rounds.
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
