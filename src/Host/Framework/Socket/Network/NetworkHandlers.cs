/*
 * Calls a handler and logs what it throws instead of passing it on, so the caller's loop or event
 * goes on. A null handler means nobody listens and returns at once.
 */
using Host.Common;

namespace Host.Framework.Socket.Network;

/// <summary>Calls script handlers so that one failing handler costs only its own item.</summary>
internal static class NetworkHandlers
{
    public static void Invoke(NetworkEventHandler? handler, object sender, int result, string msg)
    {
        if (handler is null)
        {
            return;
        }

        try
        {
            handler(sender, result, msg);
        }
        catch (Exception e)
        {
            LogError(e);
        }
    }

    public static void Invoke(NetworkBodyHandler? handler, byte[] body)
    {
        if (handler is null)
        {
            return;
        }

        try
        {
            handler(body);
        }
        catch (Exception e)
        {
            LogError(e);
        }
    }

    /// <summary>
    /// Also called by WSNetwork, whose packet handler is a delegate type that neither Invoke
    /// overload takes.
    /// </summary>
    public static void LogError(Exception e)
    {
        Logger.LogError("Got the fucking exception :" + e.Message);
        Logger.LogError("Got the fucking exception StackTrace:" + e.StackTrace);
    }
}
