namespace Host.Framework.Socket.Network;

/// <summary>The locked queue of received messages between the receive thread and delivery on the main thread.</summary>
internal sealed class ReceivedMessageQueue
{
    private readonly object mMutex = new();
    private readonly List<ReceivedMessage> mMessageList = new(10);

    /// <summary>Appends every message of <paramref name="messages"/> in order, under one lock.</summary>
    public void AddRange(List<ReceivedMessage> messages)
    {
        lock (mMutex)
        {
            mMessageList.AddRange(messages);
        }
    }

    /// <summary>Appends every queued message to <paramref name="messages"/> in order and empties the queue.</summary>
    public void MoveTo(List<ReceivedMessage> messages)
    {
        lock (mMutex)
        {
            messages.AddRange(mMessageList);
            mMessageList.Clear();
        }
    }
}
