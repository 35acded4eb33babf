namespace Host.Framework.Socket.Network;

/// <summary>One received plain message body (id header and payload).</summary>
public delegate void NetworkBodyHandler(byte[] body);
