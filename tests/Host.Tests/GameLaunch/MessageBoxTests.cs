/*
 * Follows the launcher's message box from binding a UI through showing, clicking and waiting to
 * its destruction, and checks that the scripts' box works apart from it. LastClickIndex carries
 * the state: a show sets it to -1, and a click sets it to the answer, which ends WaitForResponse.
 * It is static, so the base class puts it back to 0 before each test. A UI must be bound before a
 * show, and clicks go through simulated mouse input at the slots' screen points.
 */
using Engine.Core;
using Host.Framework.UI;
using Host.GameLaunch;

namespace Host.Tests.GameLaunch;

public sealed class MessageBoxTests : MessageBoxTestBase
{
    private const string Title = "ContentRoot/BgParent/Image_TitleBg/WinTitle";

    private static UIMessageBox Box => UIMessageBox.Instance;

    /// <summary>
    /// The index starts at 0, not -1, so a box that was never shown counts as answered and a wait
    /// on it ends at once.
    /// </summary>
    [Fact]
    public void ABoundBoxIsHiddenAtOnceAndCountsAsAnsweredBeforeItsFirstShow()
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
    public void OneButtonUsesTheMiddleSlotAndAClickRunsTheCallbackThenAnswers0AndHides()
    {
        var ui = PlaceUI();
        Box.UIGameObject = ui;
        var clicks = 0;

        Box.ShowOneButtonTip("Network error", "Check update failed", "Retry", () => clicks++);
        var wait = Start(Box.WaitForResponse());
        // Some frames pass without a click, to show that the wait doesn't end by itself.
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
        // The only button sits in the middle slot but answers 0, whereas the same slot answers 1
        // when three buttons are shown.
        Assert.Equal(0, UIMessageBox.LastClickIndex);
        Assert.False(ui.ActiveSelf);
        Assert.False(Box.IsShowing);
        Assert.False(SlotShown(ui, "ButtonTwo"));
        Assert.True(wait.IsDone);
    }

    /// <summary>
    /// The answer counts the buttons shown, not the slots: the right button stands at screen point
    /// 2 and answers 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    public void TwoButtonsTakeTheOuterSlotsAndAnswer0LeftAnd1Right(int point, int index)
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
    public void ThreeButtonsAnswerTheirSlotIndexAndAbsentCallbacksAreFine(int slot)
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
    public void AShowWithoutUILogsAndLeavesTheLastAnswerSoAWaitEndsAtOnce()
    {
        var ui = PlaceUI();
        Box.UIGameObject = ui;
        Box.ShowOneButtonTip("t", "c", "OK", null);
        Click(SlotPoints[1]);
        EngineObject.Destroy(ui);
        // Destruction takes effect with this frame, and from then on the box has no UI to show.
        EngineLoop.Step();

        Box.ShowTwoButtonTip("t", "c", "a", "b", null, null);

        Assert.Equal(["You should set UIGameObject first!"], Log.Errors);
        Assert.Equal(0, UIMessageBox.LastClickIndex);
        Assert.False(Box.IsShowing);
        // isDone and the wait differ here: the index is still 0 from the earlier click, which ends
        // the wait, yet isDone is false now that the UI is gone.
        Assert.False(Box.isDone);
        Assert.True(Start(Box.WaitForResponse()).IsDone);
    }

    /// <summary>
    /// A click runs the callback first, then stores its answer and hides the UI. The second show
    /// sets the index to -1 inside the callback, and the rest of the click overwrites that with 0.
    /// The new title stays on the hidden UI.
    /// </summary>
    [Fact]
    public void ABoxShownAgainFromItsCallbackIsHiddenByTheSameClick()
    {
        var ui = PlaceUI();
        Box.UIGameObject = ui;
        Box.ShowOneButtonTip("first", "c", "OK", () => Box.ShowThreeButtonTip("second", "c", "a", "b", "c", null, null, null));

        Click(SlotPoints[1]);

        Assert.Equal(0, UIMessageBox.LastClickIndex);
        Assert.False(ui.ActiveSelf);
        Assert.Equal("second", TextOf(ui, Title));
        // The hidden box takes no clicks, so the right button's 2 never arrives.
        Click(SlotPoints[2]);
        Assert.Equal(0, UIMessageBox.LastClickIndex);
    }

    /// <summary>
    /// HideTip only switches the UI off. IsShowing follows the missing answer, not what is visible,
    /// so the waiter goes on until something answers.
    /// </summary>
    [Fact]
    public void HidingAnUnansweredBoxKeepsItsWaiterWaiting()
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
    public void ANewUIBoundWhileShownShowsAtOnceWithNoSlotsAndNoListeners()
    {
        var first = PlaceUI();
        Box.UIGameObject = first;
        Box.ShowOneButtonTip("t", "c", "OK", null);
        // The first UI is hidden so that it can't take the click meant for the second.
        first.SetActive(false);
        var second = PlaceUI();

        Box.UIGameObject = second;
        // Binding the same UI again must change nothing.
        Box.UIGameObject = second;

        Assert.True(second.ActiveSelf);
        Assert.All(new[] { "ButtonOne", "ButtonTwo", "ButtonThree" }, s => Assert.False(SlotShown(second, s)));
        // The slot is switched on by hand to give the click a target. The index staying at -1 then
        // shows that its button has no listener.
        second.Transform.Find("ContentRoot/ButtonTwo")!.GameObject.SetActive(true);
        Click(SlotPoints[1]);
        Assert.Equal(-1, UIMessageBox.LastClickIndex);
    }

    [Fact]
    public void DestroySelfDestroysTheBoundUIAndTheSingletonObject()
    {
        var ui = PlaceUI();
        var box = Box;
        box.UIGameObject = ui;

        box.DestroySelf();
        EngineLoop.Step();

        // The variable still holds a reference, so Assert.Null would fail; the engine's own
        // comparison is what reports a destroyed object as null.
        Assert.True(ui == null);
        Assert.True(box == null);
        // Reading Instance after the destruction makes a new box.
        Assert.NotSame(box, UIMessageBox.Instance);
    }

    [Fact]
    public void TheScriptsBoxFindsItsTitleUnderTheBackgroundAndKeepsItsOwnAnswer()
    {
        var launcherUI = PlaceUI();
        Box.UIGameObject = launcherUI;
        Box.ShowOneButtonTip("launcher", "c", "OK", null);
        // Both UIs fill the same screen points, so the launcher's is hidden to let the click reach
        // the scripts' box.
        launcherUI.SetActive(false);
        var ui = PlaceUI(noticeTipTitle: true);
        var tip = UINoticeTip.Instance;
        tip.UIGameObject = ui;

        tip.ShowTwoButtonTip("scripts", "c", "a", "b", null, null);
        Click(SlotPoints[2]);

        Assert.Equal("scripts", TextOf(ui, "BgRoot/BgParent/WinTitle"));
        // The title at the launcher box's path keeps the template's text, since the scripts' box
        // writes only to its own.
        Assert.Equal("Title", TextOf(ui, Title));
        Assert.Equal(1, UINoticeTip.LastClickIndex);
        Assert.Equal(-1, UIMessageBox.LastClickIndex);
        Assert.Equal("UINoticeTip", tip.GameObject.Name);
    }
}
