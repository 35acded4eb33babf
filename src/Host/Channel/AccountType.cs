namespace GameChannel;

/// <summary>The account kind of a login request ("accType") and of its reply; the host itself only tests for Visitor.</summary>
public enum AccountType
{
    Visitor = 1,
    GooglePlay = 2,
    GameCenter = 3,
    TAPTAPCNACC = 4,
    UAIBAOACC = 5,
    ZTKACC = 6,
    GPACC = 7,
    FBACC = 8,
    APPLEACC = 9,
}
