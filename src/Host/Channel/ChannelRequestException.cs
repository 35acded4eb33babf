namespace GameChannel;

/// <summary>A request from the scripts that a channel cannot act on; the calling script gets it as its error.</summary>
public sealed class ChannelRequestException : Exception
{
    public ChannelRequestException(string message)
        : base(message)
    {
    }

    public ChannelRequestException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
