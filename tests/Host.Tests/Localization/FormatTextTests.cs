using Engine.Core;

namespace Host.Tests.Localization;

using global::Localization;

public sealed class FormatTextTests
{
    public static TheoryData<string?, object?[]?, string, string?> Cases => new()
    {
        { "Level {0}", ["3"], "Level 3", null },
        { "{1}/{0,4}|{2:0.00}", ["a", "b", 1.5], "b/   a|1.50", null },
        { "{{0}} is {0}", [7], "{0} is 7", null },
        { "a { lone brace", null, "a { lone brace", null },
        { "{0}/{1}", [], "{0}/{1}", null },
        { null, ["x"], "", null },
        { "{0}/{1}", ["3"], "{0}/{1}", "多语言格式化错误 多语言：{0}/{1}参数个数：1" },
        { "{0", ["3"], "{0", "多语言格式化错误 多语言：{0参数个数：1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PlaceholdersAreFilledAndATextThatDoesNotFitIsKeptWithAWarning(
        string? raw, object?[]? args, string expected, string? warning)
    {
        using var log = new LogCapture();

        Assert.Equal(expected, Translation.FormatText(raw, args));

        var expectedLog = warning == null ? [] : new[] { (LogType.Warning, warning) };
        Assert.Equal(expectedLog, log.Records);
    }
}
