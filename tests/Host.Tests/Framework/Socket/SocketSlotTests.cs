/*
 * Checks by reflection and through the hotfix registry that the connection classes expose the
 * replacement slots and base entry points that hot fixes depend on. The expected counts and names
 * are written out here, so adding, removing or reordering a virtual operation has to be matched in
 * these tests.
 */
using System.Reflection;
using Engine.Hotfix;
using Host.Tests.Hotfix;
using Host.Framework.Socket.Network;

namespace Host.Tests.Framework.Socket;

public class SocketSlotTests
{
    // Methods, overloads and accessors, plus one for the constructor.
    public static TheoryData<Type, int> SlotCounts => new()
    {
        { typeof(TcpNetwork), 14 + 1 },
        { typeof(WSNetwork), 12 + 1 },
    };

    [Theory]
    [MemberData(nameof(SlotCounts))]
    public void EachConnectionClassHasTheSlotsOfItsTable(Type type, int count)
    {
        SlotAssert.OnePerMember(type, count);
        // SendMessage has two overloads, and each has a slot of its own under the shared name.
        Assert.Equal(2, HotfixRegistry.Find(type, "SendMessage").Count);
    }

    [Fact]
    public void TheBaseClassHasNoSlots() => Assert.Empty(HotfixRegistry.SlotsOf(typeof(NetworkBase)));

    [Fact]
    public void TheBaseClassDeclaresItsVirtualOperationsInSlotOrder()
    {
        // GetMethods promises no order, so the metadata token supplies the order of declaration;
        // the IsFinal filter drops methods that are virtual only because they implement an
        // interface.
        var declared = typeof(NetworkBase)
            .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(m => m.IsVirtual && !m.IsFinal)
            .OrderBy(m => m.MetadataToken)
            .Select(m => m.Name);

        Assert.Equal(
            ["Dispose", "DoConnect", "OnConnected", "StartAllThread", "StopAllThread", "DoClose", "Close", "DoReceive", "UpdatePacket", "UpdateNetwork", "SendMessage"],
            declared);
    }

    [Theory]
    [InlineData("Dispose")]
    [InlineData("DoClose")]
    [InlineData("StartAllThread")]
    [InlineData("StopAllThread")]
    [InlineData("SendMessage")]
    public void ReplacementsCanReachTheBaseVersion(string method)
    {
        var entry = typeof(TcpNetwork).GetMethod("__Base_" + method, BindingFlags.Public | BindingFlags.Instance);

        Assert.NotNull(entry);
        // A virtual entry could be dispatched to an override again; a plain method runs the body
        // it names.
        Assert.False(entry.IsVirtual);
    }

    [Fact]
    public void TheBaseSendEntryQueuesNothing()
    {
        var network = new TcpNetwork();
        // Invoke takes an argument list, so the outer brackets wrap the byte array as the one
        // argument.
        typeof(TcpNetwork).GetMethod("__Base_SendMessage")!.Invoke(network, [new byte[] { 1 }]);

        Assert.True(network.mSendMsgQueue.Empty());
    }
}
