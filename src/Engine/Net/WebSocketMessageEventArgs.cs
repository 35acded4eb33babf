namespace Engine.Net;

/// <summary>One whole WebSocket message.</summary>
public sealed class WebSocketMessageEventArgs : EventArgs
{
    public WebSocketMessageEventArgs(bool isBinary, byte[] data)
    {
        IsBinary = isBinary;
        Data = data;
    }

    /// <summary>False for a text message (its UTF-8 bytes are in <see cref="Data"/>).</summary>
    public bool IsBinary { get; }

    public byte[] Data { get; }
}
