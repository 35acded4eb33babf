namespace Host.Framework.Socket.Network;

/// <summary>One server message for the scripts.</summary>
public delegate void NetworkPacketHandler(int systemId, int messageId, byte[] payload);
