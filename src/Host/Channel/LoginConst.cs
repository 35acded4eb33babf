namespace GameChannel;

/// <summary>"code" of a login reply.</summary>
public enum LoginConst
{
    OK = 0,
    TIMEOUT = 1,
    CANCELED = 2,
    UNAVAILABLE = 3,
    ERROR = 4,
}
