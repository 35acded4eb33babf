/*
 * Reads the public instance fields of GameConfig by reflection and pins their names, labels and
 * order, so adding, renaming or moving a switch means changing the expected list too.
 */
using System.Reflection;
using Host.Config;
using Host.Framework.UI;

namespace Host.Tests.Config;

public class GameConfigTests
{
    [Fact]
    public void TheSwitchesAreShownInTheEditorUnderTheirLabelsInDeclaredOrder()
    {
        var labels = typeof(GameConfig).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
            .Select(f => (f.Name, f.GetCustomAttribute<LabelOverride>()?.label));

        Assert.Equal(
            [
                ("IsOpenGMUtil", "开启GM工具"), ("IsOpenTestTips", "测试版本提示"), ("IsCartoon", "开启片头动画"),
                ("IsGuide", "开启新手引导"), ("IsAllMap", "地图全亮"), ("LogLevel", "日志等级"),
            ],
            labels);
    }
}
