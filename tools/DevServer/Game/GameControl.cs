namespace DevServer.Game;

/// <summary>
/// Requests a client sends as messages of <see cref="SystemId"/> to make the server misbehave; every other
/// message is echoed with its ids and payload.
/// </summary>
public static class GameControl
{
    public const int SystemId = 999;

    /// <summary>Close the connection cleanly.</summary>
    public const int Close = 1;

    /// <summary>Start a new key exchange.</summary>
    public const int ReKey = 2;

    /// <summary>A message frame announcing a body of 0xFFFFFFF0 bytes (or the payload's 32-bit length), and no body.</summary>
    public const int HugeLength = 3;

    /// <summary>The first bytes of a frame, then silence.</summary>
    public const int Truncated = 4;

    /// <summary>A frame of type 2.</summary>
    public const int BadType = 5;

    /// <summary>Payload: count and size, two 32-bit words: that many messages (system 1, message = index) of that size.</summary>
    public const int Flood = 6;

    /// <summary>Half a message frame, then the connection is dropped.</summary>
    public const int CloseMidFrame = 7;

    /// <summary>The payload echoed back as system 1, message 1, one byte per write (one fragment per byte on WebSocket).</summary>
    public const int SlowDrip = 8;

    /// <summary>A message frame whose body is too short to hold a message header.</summary>
    public const int ShortBody = 9;

    /// <summary>TCP: a body whose length word does not decrypt; WebSocket: a message frame shorter than its length says.</summary>
    public const int BadBody = 10;

    /// <summary>WebSocket: a text message.</summary>
    public const int TextMessage = 11;

    /// <summary>Reply (system 1, message 1) with the head and the id word of the request itself: 8 bytes.</summary>
    public const int EchoHead = 12;
}
