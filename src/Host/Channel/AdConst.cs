namespace GameChannel;

/// <summary>"code" of a rewarded-ad reply.</summary>
public enum AdConst
{
    OK = 0,
    ERROR = 1,
}
