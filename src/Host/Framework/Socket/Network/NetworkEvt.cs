/*
 * Keeps a handler together with the arguments for its call, so that one thread can queue the event
 * and another can raise it later.
 */
namespace Host.Framework.Socket.Network;

/// <summary>A connection event waiting for the main thread.</summary>
public struct NetworkEvt
{
    public object sender;
    public int result;
    public string msg;
    public NetworkEventHandler evtHandle;

    public NetworkEvt(object sender, int result, string msg, NetworkEventHandler evtHandle)
    {
        this.sender = sender;
        this.result = result;
        this.msg = msg;
        this.evtHandle = evtHandle;
    }
}
