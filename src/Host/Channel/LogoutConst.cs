namespace GameChannel;

/// <summary>"code" of a logout reply.</summary>
public enum LogoutConst
{
    OK = 0,
    ERROR = 1,
}
