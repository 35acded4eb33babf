namespace Engine.Net;

/// <summary>A failure of a WebSocket connection; a close event follows it.</summary>
public sealed class WebSocketErrorEventArgs : EventArgs
{
    public WebSocketErrorEventArgs(string message, Exception? exception)
    {
        Message = message;
        Exception = exception;
    }

    public string Message { get; }

    public Exception? Exception { get; }
}
