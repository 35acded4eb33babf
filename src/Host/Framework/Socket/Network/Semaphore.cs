namespace Host.Framework.Socket.Network;

/// <summary>A counting semaphore whose check and wait happen under one lock, so no produced unit is missed.</summary>
public class Semaphore
{
    private readonly object mResourceObj = new();
    private int mResource;

    public void WaitResource(int count = 1)
    {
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
