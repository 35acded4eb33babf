namespace GameChannel;

/// <summary>"code" of a share reply.</summary>
public enum ShareConst
{
    OK = 0,
    CANCELED = 1,
    ERROR = 2,
    UNAVAILABLE = 3,
}
