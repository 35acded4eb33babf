using System.Globalization;
using Engine.Platform;

namespace Engine.Tests.Platform;

public class ApplicationTests : EngineProbeTest
{
    [Fact]
    public void TheDeviceIdIsAStableHashThatNeverShowsTheMachineId()
    {
        var id = Application.DeviceUniqueIdentifier;
        Assert.Equal(id, Application.DeviceUniqueIdentifier);
        Assert.Matches("^[0-9a-f]{40}$", id);
        if (File.Exists("/etc/machine-id"))
            Assert.DoesNotContain(File.ReadAllText("/etc/machine-id").Trim(), id);

        Assert.Equal(Application.ComputeDeviceId("m", "com.a"), Application.ComputeDeviceId("m", "com.a"));
        Assert.NotEqual(Application.ComputeDeviceId("m", "com.a"), Application.ComputeDeviceId("m", "com.b"));
        Assert.NotEqual(Application.ComputeDeviceId("m1", "com.a"), Application.ComputeDeviceId("m2", "com.a"));
    }

    [Fact]
    public void TheDeviceIdFollowsTheApplicationIdentifierUnlessAPhoneValueIsSet()
    {
        Application.Identifier = "com.a";
        var first = Application.DeviceUniqueIdentifier;
        Application.Identifier = "com.b";
        var second = Application.DeviceUniqueIdentifier;
        Assert.NotEqual(first, second);
        Application.Identifier = "com.a";
        Assert.Equal(first, Application.DeviceUniqueIdentifier);

        Application.DeviceUniqueIdentifier = "n/a";
        Application.Identifier = "com.b";
        Assert.Equal("n/a", Application.DeviceUniqueIdentifier);
        Application.DeviceUniqueIdentifier = null!;
        Assert.Equal(second, Application.DeviceUniqueIdentifier);
    }

    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    public void TheSystemLanguageComesFromTheCulture(string culture, SystemLanguage expected)
    {
        Assert.Equal(expected, Application.LanguageOf(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void TheSafeAreaAndOrientationFollowTheScreenSizeUntilSet()
    {
        Screen.Width = 2340;
        Screen.Height = 1080;
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        Assert.Equal(new Engine.Core.Rect(0, 0, 2340, 1080), Screen.SafeArea);

        Screen.SafeArea = new Engine.Core.Rect(0, 0, 2250, 1080);
        Screen.Orientation = ScreenOrientation.LandscapeRight;
        Screen.Width = 2400;
        Assert.Equal(2250, Screen.SafeArea.Width);
        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.Orientation);
    }
}
