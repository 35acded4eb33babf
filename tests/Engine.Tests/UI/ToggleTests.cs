/*
 * Checks how mouse clicks change toggles, alone and in a group. Each click goes through the event
 * system to the toggle's image, and the tests then read IsOn, the check graphic and the order of
 * change notifications.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ToggleTests : UITest
{
    [Fact]
    public void ClicksFlipAToggleAndAGroupKeepsExactlyOneOn()
    {
        var canvas = NewCanvas();
        NewEventSystem();
        var group = NewRect("group", canvas.Transform, new Vector2(300, 100)).GameObject.AddComponent<ToggleGroup>();
        var seen = new List<string>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            // Offsets of -100, 0 and 100 from the canvas centre put the toggles at screen x 300,
            // 400 and 500, so a click at (500, 300) hits the last one.
            var toggle = NewGraphic<Image>($"t{i}", group.Transform, new Vector2(80, 80), new Vector2(-100 + 100 * i, 0)).GameObject.AddComponent<Toggle>();
            toggle.Graphic = NewGraphic<Image>("check", toggle.Transform, new Vector2(10, 10));
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(on => seen.Add($"{i} {on}"));
            return toggle;
        }).ToList();
        toggles[0].IsOn = true;
        EngineLoop.Step();
        // Drops the notifications caused by the set-up, leaving only those of the clicks.
        seen.Clear();

        Click(500, 300);
        Click(500, 300);

        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // The toggle going off reports before the one coming on. The second click adds nothing,
        // since a group does not let its active toggle be clicked off.
        Assert.Equal(["0 False", "2 True"], seen);
        Assert.False(toggles[0].Graphic!.Enabled);
        Assert.True(toggles[2].Graphic!.Enabled);
    }

    [Fact]
    public void WithoutAGroupAClickSwitchesItOffAgainAndADisabledToggleStays()
    {
        var canvas = NewCanvas();
        NewEventSystem();
        var toggle = NewGraphic<Image>("t", canvas.Transform, new Vector2(80, 80)).GameObject.AddComponent<Toggle>();
        EngineLoop.Step();

        Click(400, 300);
        Assert.True(toggle.IsOn);
        Click(400, 300);
        Assert.False(toggle.IsOn);
        toggle.Interactable = false;
        Click(400, 300);
        Assert.False(toggle.IsOn);
    }
}
