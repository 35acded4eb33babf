using Host.Common;

namespace Host.Tests.Common;

public sealed class GameUtilityFormatTests
{
    public static TheoryData<string, object[]?, string> Cases => new()
    {
        { "{0}", [1.5], "1.5" },
        { "{0:N1} KB", [1234.5], "1,234.5 KB" },
        { "{0:0.00}/{1}", [0.25, 3], "0.25/3" },
        { "{0}", [], "{0}" },
        { "{0}", null, "{0}" },
    };

    // A player's system culture (here one with decimal commas) must not change the texts scripts build.
    [Theory]
    [MemberData(nameof(Cases))]
    public void FormatStringWritesNumbersTheSameUnderEveryCulture(string format, object[]? args, string expected)
    {
        using var culture = new CultureScope("de-DE");

        Assert.Equal(expected, GameUtility.FormatString(format, args));
    }
}
