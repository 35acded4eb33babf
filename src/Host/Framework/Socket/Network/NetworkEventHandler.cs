namespace Host.Framework.Socket.Network;

/// <summary>A connection event for the scripts: the sender, an <see cref="@enum.ESocketError"/> code and a message.</summary>
public delegate void NetworkEventHandler(object sender, int result, string msg);
