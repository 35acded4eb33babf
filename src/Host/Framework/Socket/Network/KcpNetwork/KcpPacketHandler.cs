namespace Host.Framework.Socket.Network.KcpNetwork;

/// <summary>Receives one message of the KCP transport: payload length, system id, message id and payload.</summary>
public delegate void KcpPacketHandler(int length, int systemId, int msgId, byte[] bytes);
