using Engine.Core;
using Host.Framework.UI;
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

public sealed class MessageBoxTests : MessageBoxTestBase
{
    private const string Title = "ContentRoot/BgParent/Image_TitleBg/WinTitle";

    private static UIMessageBox Box => UIMessageBox.Instance;

    [Fact]
    public void A_bound_box_is_hidden_at_once_and_counts_as_answered_before_its_first_show()
    {
        var ui = PlaceUI();

        Box.UIGameObject = ui;

        Assert.False(ui.ActiveSelf);
        Assert.False(Box.IsShowing);
        Assert.Equal(0, UIMessageBox.LastClickIndex);
        Assert.True(Box.isDone);
        Assert.Equal(0, Box.progress);
        Assert.True(Start(Box.WaitForResponse()).IsDone);
    }

    [Fact]
    public void One_button_uses_the_middle_slot_and_a_click_runs_the_callback_then_answers_0_and_hides()
    {
        var ui = PlaceUI();
        Box.UIGameObject = ui;
        var clicks = 0;

        Box.ShowOneButtonTip("Network error", "Check update failed", "Retry", () => clicks++);
        var wait = Start(Box.WaitForResponse());
        EngineLoop.StepFrames(3);

        Assert.True(ui.ActiveSelf);
        Assert.True(Box.IsShowing);
        Assert.Equal(-1, UIMessageBox.LastClickIndex);
        Assert.False(Box.isDone);
        Assert.False(wait.IsDone);
        Assert.Equal([false, true, false], new[] { "ButtonOne", "ButtonTwo", "ButtonThree" }.Select(s => SlotShown(ui, s)));
        Assert.Equal(("Network error", "Check update failed", "Retry"), (TextOf(ui, Title), TextOf(ui, "ContentRoot/NoticeInfo"), TextOf(ui, "ContentRoot/ButtonTwo/Button/text")));

        Click(SlotPoints[1]);

        Assert.Equal(1, clicks);
        Assert.Equal(0, UIMessageBox.LastClickIndex);
        Assert.False(ui.ActiveSelf);
        Assert.False(Box.IsShowing);
        Assert.False(SlotShown(ui, "ButtonTwo"));
        Assert.True(wait.IsDone);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    public void Two_buttons_take_the_outer_slots_and_answer_0_left_and_1_right(int point, int index)
    {
        var ui = PlaceUI();
        Box.UIGameObject = ui;
        var ran = new List<string>();

        Box.ShowTwoButtonTip("t", "c", "Left", "Right", () => ran.Add("left"), () => ran.Add("right"));
        Assert.Equal([true, false, true], new[] { "ButtonOne", "ButtonTwo", "ButtonThree" }.Select(s => SlotShown(ui, s)));
        Assert.Equal(("Left", "Right"), (TextOf(ui, "ContentRoot/ButtonOne/Button/text"), TextOf(ui, "ContentRoot/ButtonThree/Button/text")));
        Click(SlotPoints[point]);

        Assert.Equal(index, UIMessageBox.LastClickIndex);
        Assert.Equal([index == 0 ? "left" : "right"], ran);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Three_buttons_answer_their_slot_index_and_absent_callbacks_are_fine(int slot)
    {
        var ui = PlaceUI();
        Box.UIGameObject = ui;

        Box.ShowThreeButtonTip("t", "c", "A", "B", "C", null, null, null);
        Assert.Equal(["A", "B", "C"], new[] { "ButtonOne", "ButtonTwo", "ButtonThree" }.Select(s => TextOf(ui, $"ContentRoot/{s}/Button/text")));
        Click(SlotPoints[slot]);

        Assert.Equal(slot, UIMessageBox.LastClickIndex);
        Assert.False(ui.ActiveSelf);
    }

    [Fact]
    public void A_show_without_UI_logs_and_leaves_the_last_answer_so_a_wait_ends_at_once()
    {
        var ui = PlaceUI();
        Box.UIGameObject = ui;
        Box.ShowOneButtonTip("t", "c", "OK", null);
        Click(SlotPoints[1]);
        EngineObject.Destroy(ui);
        EngineLoop.Step();

        Box.ShowTwoButtonTip("t", "c", "a", "b", null, null);

        Assert.Equal(["You should set UIGameObject first!"], Log.Errors);
        Assert.Equal(0, UIMessageBox.LastClickIndex);
        Assert.False(Box.IsShowing);
        Assert.False(Box.isDone);
        Assert.True(Start(Box.WaitForResponse()).IsDone);
    }

    [Fact]
    public void A_box_shown_again_from_its_callback_is_hidden_by_the_same_click()
    {
        var ui = PlaceUI();
        Box.UIGameObject = ui;
        Box.ShowOneButtonTip("first", "c", "OK", () => Box.ShowThreeButtonTip("second", "c", "a", "b", "c", null, null, null));

        Click(SlotPoints[1]);

        Assert.Equal(0, UIMessageBox.LastClickIndex);
        Assert.False(ui.ActiveSelf);
        Assert.Equal("second", TextOf(ui, Title));
        Click(SlotPoints[2]);
        Assert.Equal(0, UIMessageBox.LastClickIndex);
    }

    [Fact]
    public void Hiding_an_unanswered_box_keeps_its_waiter_waiting()
    {
        var ui = PlaceUI();
        Box.UIGameObject = ui;
        Box.ShowOneButtonTip("t", "c", "OK", null);
        var wait = Start(Box.WaitForResponse());

        Box.HideTip();
        EngineLoop.StepFrames(3);

        Assert.False(ui.ActiveSelf);
        Assert.True(Box.IsShowing);
        Assert.Equal(-1, UIMessageBox.LastClickIndex);
        Assert.False(Box.isDone);
        Assert.False(wait.IsDone);
    }

    [Fact]
    public void A_new_UI_bound_while_shown_shows_at_once_with_no_slots_and_no_listeners()
    {
        var first = PlaceUI();
        Box.UIGameObject = first;
        Box.ShowOneButtonTip("t", "c", "OK", null);
        first.SetActive(false);
        var second = PlaceUI();

        Box.UIGameObject = second;
        Box.UIGameObject = second;

        Assert.True(second.ActiveSelf);
        Assert.All(new[] { "ButtonOne", "ButtonTwo", "ButtonThree" }, s => Assert.False(SlotShown(second, s)));
        second.Transform.Find("ContentRoot/ButtonTwo")!.GameObject.SetActive(true);
        Click(SlotPoints[1]);
        Assert.Equal(-1, UIMessageBox.LastClickIndex);
    }

    [Fact]
    public void DestroySelf_destroys_the_bound_UI_and_the_singleton_object()
    {
        var ui = PlaceUI();
        var box = Box;
        box.UIGameObject = ui;

        box.DestroySelf();
        EngineLoop.Step();

        Assert.True(ui == null);
        Assert.True(box == null);
        Assert.NotSame(box, UIMessageBox.Instance);
    }

    [Fact]
    public void The_scripts_box_finds_its_title_under_the_background_and_keeps_its_own_answer()
    {
        var launcherUI = PlaceUI();
        Box.UIGameObject = launcherUI;
        Box.ShowOneButtonTip("launcher", "c", "OK", null);
        launcherUI.SetActive(false);
        var ui = PlaceUI(noticeTipTitle: true);
        var tip = UINoticeTip.Instance;
        tip.UIGameObject = ui;

        tip.ShowTwoButtonTip("scripts", "c", "a", "b", null, null);
        Click(SlotPoints[2]);

        Assert.Equal("scripts", TextOf(ui, "BgRoot/BgParent/WinTitle"));
        Assert.Equal("Title", TextOf(ui, Title));
        Assert.Equal(1, UINoticeTip.LastClickIndex);
        Assert.Equal(-1, UIMessageBox.LastClickIndex);
        Assert.Equal("UINoticeTip", tip.GameObject.Name);
    }
}
