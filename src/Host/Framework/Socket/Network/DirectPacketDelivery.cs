using System.Linq.Expressions;
using System.Reflection;
using Engine.Hotfix;

namespace Host.Framework.Socket.Network;

/// <summary>
/// Hands a received message's payload straight to a TCP connection's packet handler, without rebuilding the body,
/// while the connection's own body handler is the whole of <see cref="NetworkBase.ReceivePkgHandle"/> and no hot fix
/// has replaced it: then the outcome is the one that handler would give. Otherwise the caller delivers the body.
/// </summary>
internal sealed class DirectPacketDelivery
{
    private const string BodyHandlerMember = "TcpReceivePkgHandle";

    // Read once per message, since a handler may fill the slot in the middle of a pass; a compiled read costs a
    // fraction of a reflected one.
    private static readonly Func<HotfixHandler?> ReadBodyHandlerSlot = CompileSlotRead();

    private readonly TcpNetwork network;
    private readonly NetworkBodyHandler ownBodyHandler;

    public DirectPacketDelivery(TcpNetwork network, NetworkBodyHandler ownBodyHandler)
    {
        this.network = network;
        this.ownBodyHandler = ownBodyHandler;
    }

    /// <summary>False when <paramref name="message"/> must go to <see cref="NetworkBase.ReceivePkgHandle"/> as a body.</summary>
    public bool TryDeliver(in ReceivedMessage message)
    {
        if (!message.HasHeader || !ReferenceEquals(network.ReceivePkgHandle, ownBodyHandler) || ReadBodyHandlerSlot() is not null)
        {
            return false;
        }

        var handler = network.TcpReceivePkgLuaHandle;
        if (handler is null)
        {
            return true;
        }

        try
        {
            handler(message.SystemId, message.MessageId, message.Payload);
        }
        catch (Exception e)
        {
            NetworkHandlers.LogError(e);
        }

        return true;
    }

    private static Func<HotfixHandler?> CompileSlotRead()
    {
        // A build without hot-fix slots has nothing that could replace the handler.
        if (HotfixRegistry.Find(typeof(TcpNetwork), BodyHandlerMember).SingleOrDefault() is not { } slot)
        {
            return () => null;
        }

        var field = slot.DeclaringType.GetField(slot.FieldName, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)!;
        return Expression.Lambda<Func<HotfixHandler?>>(Expression.Field(null, field)).Compile();
    }
}
