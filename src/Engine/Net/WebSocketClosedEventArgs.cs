namespace Engine.Net;

/// <summary>The end of a WebSocket connection: the close code and the reason text (an error's text when it failed).</summary>
public sealed class WebSocketClosedEventArgs : EventArgs
{
    public WebSocketClosedEventArgs(int code, string reason)
    {
        Code = code;
        Reason = reason;
    }

    public int Code { get; }

    public string Reason { get; }
}
