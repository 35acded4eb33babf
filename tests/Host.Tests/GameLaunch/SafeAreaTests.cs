/*
 * Checks how SafeArea turns the screen size, the engine's safe area and the phone maker's answers
 * into one rectangle. Each test sets Screen and NativeSdk first, because the first access to
 * SafeArea.instance computes at once and later changes count only after Init. An inset reported by
 * the engine wins; otherwise a maker's bar height is taken off both long edges.
 */
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

public sealed class SafeAreaTests : LaunchTestBase
{
    /// <summary>
    /// Rectangles are x, y, width, height. A bar of 60 on a height of 2400 gives y 60 and height
    /// 2400 - 2 * 60 = 2280; in landscape the same happens to x and width. The rows with two makers
    /// fix the precedence: Huawei before Vivo, Vivo before OPPO, OPPO before MIUI. A square screen
    /// is treated as portrait.
    /// </summary>
    public static TheoryData<string, int, int, float[], float[]> Cases => new()
    {
        // phone answers ("huawei:90" = a Huawei notch with an EMUI bar of 90), screen, engine safe area, expected
        { "", 1080, 2340, [0, 0, 1080, 2250], [0, 0, 1080, 2250] },
        { "vivo huawei:90", 1080, 2340, [0, 0, 1080, 2250], [0, 0, 1080, 2250] },
        { "vivo", 1080, 2400, [], [0, 60, 1080, 2280] },
        { "vivo", 2400, 1080, [], [60, 0, 2280, 1080] },
        { "oppo", 1080, 2400, [], [0, 80, 1080, 2240] },
        { "huawei:0", 1080, 2400, [], [0, 0, 1080, 2400] },
        { "huawei:72", 1080, 2400, [], [0, 72, 1080, 2256] },
        { "miui:0", 1080, 2400, [], [0, 0, 1080, 2400] },
        { "miui:50", 1080, 2400, [], [0, 50, 1080, 2300] },
        { "vivo huawei:90", 1080, 2400, [], [0, 90, 1080, 2220] },
        { "oppo vivo", 1080, 2400, [], [0, 60, 1080, 2280] },
        { "oppo miui:50", 1080, 2400, [], [0, 80, 1080, 2240] },
        { "vivo", 1500, 1500, [], [0, 60, 1500, 1380] },
        { "", 1080, 2400, [], [0, 0, 1080, 2400] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheEngineSafeAreaWinsElseTheFirstMakerFallbackInsetsBothLongEdges(string phone, int width, int height, float[] engine, float[] expected)
    {
        Screen.Width = width;
        Screen.Height = height;
        // An empty array means the engine's safe area is left as it is.
        if (engine.Length == 4)
            Screen.SafeArea = new Rect(engine[0], engine[1], engine[2], engine[3]);
        foreach (var answer in phone.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "huawei:72" splits into maker and bar, while a plain "vivo" has no colon and gets
            // bar 0, which its branch ignores.
            var (maker, bar) = answer.Split(':') is [var m, var b] ? (m, int.Parse(b, CultureInfo.InvariantCulture)) : (answer, 0);
            // Huawei needs two answers, a notch flag and a height; MIUI is recognised by its
            // height alone, and even 0 is a valid answer.
            switch (maker)
            {
                case "huawei":
                    NativeSdk.BoolAnswers["hasNotchAtHuawei"] = true;
                    NativeSdk.IntAnswers["getEMUIStatusBarHeight"] = bar;
                    break;
                case "miui":
                    NativeSdk.IntAnswers["getMIUIStatusBarHeight"] = bar;
                    break;
                default:
                    NativeSdk.BoolAnswers["hasNotchAt" + maker switch { "vivo" => "Vivo", _ => "OPPO" }] = true;
                    break;
            }
        }

        var rect = SafeArea.instance.Get();

        Assert.Equal(new Rect(expected[0], expected[1], expected[2], expected[3]), rect);
    }

    [Fact]
    public void TheFacadeIsNotAskedWhenTheEngineReportsAnInset()
    {
        Screen.Width = 1080;
        Screen.Height = 2340;
        Screen.SafeArea = new Rect(0, 0, 1080, 2250);

        SafeArea.instance.Init();

        // The height 2250 is below the screen's 2340, so the engine's answer is enough and no
        // notch question may appear among the recorded calls.
        Assert.DoesNotContain(Engine.Platform.Android.StandIns.StandInPhone.NativeSdk.Calls, c => c.Method.StartsWith("hasNotch", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFirstAccessComputesAndLogsAndInitComputesAgainFromTheCurrentScreen()
    {
        Screen.Width = 1080;
        Screen.Height = 2400;
        NativeSdk.BoolAnswers["hasNotchAtVivo"] = true;

        var area = SafeArea.instance;
        Screen.Width = 2400;
        Screen.Height = 1080;
        // Still the portrait result, although the screen has already been turned: Get returns the
        // stored rectangle.
        Assert.Equal(new Rect(0, 60, 1080, 2280), area.Get());
        area.Init();

        Assert.Equal(new Rect(60, 0, 2280, 1080), area.Get());
        // Exactly two lines, one for the first access and one for Init, so Get must not log.
        Assert.Equal(
            ["screen = (1080, 2400 | Portrait), safe area = (0, 60, 1080, 2280)", "screen = (2400, 1080 | LandscapeLeft), safe area = (60, 0, 2280, 1080)"],
            Log.Infos.Where(l => l.StartsWith("screen = ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ANewSafeAreaStartsAsTheWholeScreen()
    {
        Screen.Width = 720;
        Screen.Height = 1280;

        // Built directly and without Init, so no inset has been worked out yet.
        Assert.Equal(new Rect(0, 0, 720, 1280), new SafeArea().Get());
    }
}
