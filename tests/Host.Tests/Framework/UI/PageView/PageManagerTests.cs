/*
 * Checks that PageManager keeps a row of toggles in step with the pages of a page view, in both
 * directions. Build makes the view first and then the row that refers to it, and must run before a
 * test touches pager or manager. Tests then change the view or click a toggle, step the engine
 * loop where the change needs a frame, and read the row back through Toggles and Shown.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Host.Framework.UI.PageView;
using Pager = Host.Framework.UI.PageView.PageView;

namespace Host.Tests.Framework.UI.PageView;

[Collection(EngineStateCollection.Name)]
public sealed class PageManagerTests : WidgetTest
{
    /// <summary>
    /// Null until Build has run.
    /// </summary>
    private Pager pager = null!;
    private PageManager manager = null!;

    // Three 500 x 300 pages at the screen centre and, below them, a row of labelled toggles.
    private void Build(PageManager.ToggleType type, bool interactable = true, int pages = 3, GameObject? template = null)
    {
        var view = NewRect("view", new Vector2(500, 300), new Vector2(0, 50));
        // Kept inactive while it is assembled, so the pager first becomes active with its pages
        // and _content in place.
        view.GameObject.SetActive(false);
        var content = NewRect("content", new Vector2(500, 300), parent: view);
        for (var i = 0; i < pages; i++)
            NewImage($"page{i}", new Vector2(500, 300), parent: content);
        view.GameObject.AddComponent<ScrollRect>().Content = content;
        pager = view.GameObject.AddComponent<Pager>();
        pager._content = content;
        view.GameObject.SetActive(true);

        var row = NewRect("row", new Vector2(300, 40), new Vector2(0, -200));
        // Held back for the same reason: the manager needs its view, template and type before it
        // becomes active.
        row.GameObject.SetActive(false);
        row.GameObject.AddComponent<ToggleGroup>();
        // Stands for a leftover child from the layout, which the manager has to replace with real
        // toggles.
        NewRect("placeholder", new Vector2(40, 40), parent: row);
        manager = row.GameObject.AddComponent<PageManager>();
        manager.pageView = pager;
        manager.toggle = template ?? Template();
        manager.toggleType = type;
        manager.Interactable = interactable;
        row.GameObject.SetActive(true);
        // One frame lets the manager finish the row before the test looks at it.
        EngineLoop.Step();
    }

    private static GameObject Template()
    {
        var go = new GameObject("toggle");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(40, 40);
        go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        var background = Child("Background", go.Transform).AddComponent<Image>();
        var check = Child("Checkmark", background.Transform).AddComponent<Image>();
        toggle.Graphic = check;
        var label = Child("Label", go.Transform);
        label.SetActive(false);
        var item = go.AddComponent<PageManagerItem>();
        item.LabelGameObject = label;
        item.LabelText1 = Child("Off", label.Transform);
        item.LabelText1.AddComponent<Text>();
        item.LabelText2 = Child("On", label.Transform);
        item.LabelText2.AddComponent<AdvancedText>();
        // As laid out in the editor: the "on" label waits hidden until its toggle is switched on.
        item.LabelText2.SetActive(false);
        return go;
    }

    private static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        // Passing false keeps the local placement relative to the parent instead of preserving the
        // world position.
        go.AddComponent<RectTransform>().SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Children come in sibling order, so index i belongs to page i.
    /// </summary>
    private List<Transform> Toggles() =>
        Enumerable.Range(0, manager.Transform.ChildCount).Select(i => manager.Transform.GetChild(i)).ToList();

    /// <summary>
    /// Writes the "off" text plainly and the "on" text in brackets, so page 1 of 3 reads "[1]",
    /// "2", "3". If both were active the result would be "1[1]", which makes a failed switch
    /// visible. ActiveSelf reads the text's own flag, whatever the state of its parents.
    /// </summary>
    private static string Shown(Transform toggle)
    {
        var item = toggle.GetComponent<PageManagerItem>()!;
        var off = item.LabelText1!.GetComponent<Text>()!.Value;
        var on = item.LabelText2!.GetComponent<AdvancedText>()!.Value;
        return (item.LabelText1.ActiveSelf ? off : "") + (item.LabelText2.ActiveSelf ? "[" + on + "]" : "");
    }

    [Fact]
    public void ALabelledRowNumbersItsTogglesAndMarksTheCurrentPage()
    {
        Build(PageManager.ToggleType.Label);

        Assert.Equal(["[1]", "2", "3"], Toggles().Select(Shown));
        Assert.True(Toggles()[0].GetComponent<Toggle>()!.IsOn);
        Assert.Equal(new Color(1, 1, 1, 0), Toggles()[1].Find("Background")!.GetComponent<Image>()!.Color);

        // Page indices start at 0 while labels start at 1, so index 2 marks "3". The labels must
        // follow at once, as no frame is stepped here.
        pager.PageTo(2, false);

        Assert.Equal(["1", "2", "[3]"], Toggles().Select(Shown));
    }

    [Fact]
    public void TheRowReplacesItsPlaceholdersAndLaysTheTogglesOutSideBySide()
    {
        Build(PageManager.ToggleType.Image);

        Assert.Equal(3, Toggles().Count);
        Assert.DoesNotContain(Toggles(), t => t.GameObject.Name == "placeholder");
        var xs = Toggles().Select(t => t.LocalPosition.X).ToList();
        Assert.Equal(xs.Order(), xs);
        // The distance equals the template's width of 40, so the toggles touch without spacing.
        Assert.Equal(40, xs[1] - xs[0], 3);
        Assert.NotNull(manager.GetComponent<HorizontalLayoutGroup>());
    }

    [Fact]
    public void ClickingAToggleSlidesTheViewToItsPage()
    {
        Build(PageManager.ToggleType.Image);
        var third = Toggles()[2].Position;

        Click(third.X, third.Y);
        // The click starts a slide, and six steps of 0.05 give it 0.3 seconds to arrive.
        for (var i = 0; i < 6; i++)
            EngineLoop.Step(0.05);

        Assert.Equal(2, pager.GetCurrentIndex());
        // The position runs from 0 at the first page to 1 at the last, so index 2 of three pages
        // is 1.
        Assert.Equal(1, pager.GetComponent<ScrollRect>()!.HorizontalNormalizedPosition, 3);
        Assert.Equal([false, false, true], Toggles().Select(t => t.GetComponent<Toggle>()!.IsOn));
    }

    [Fact]
    public void RemovingAPageRemovesTheLastToggleAndAddingOneAddsAToggle()
    {
        Build(PageManager.ToggleType.Label);

        pager.RemoveChild(0);
        // The row follows a changed page count by the next frame. The labels are numbers, so
        // removing page 0 still leaves "1" and "2".
        EngineLoop.Step();
        Assert.Equal(["[1]", "2"], Toggles().Select(Shown));

        pager.AddChild(NewRect("extra", new Vector2(500, 300)).GameObject);
        EngineLoop.Step();
        Assert.Equal(["[1]", "2", "3"], Toggles().Select(Shown));
    }

    [Fact]
    public void ANonInteractableRowIgnoresClicks()
    {
        Build(PageManager.ToggleType.Image, interactable: false);
        var third = Toggles()[2];

        Click(third.Position.X, third.Position.Y);

        Assert.Equal(0, pager.GetCurrentIndex());
    }

    [Fact]
    public void ATemplateWithoutAToggleControlStillReplacesThePlaceholdersAndFollowsTheView()
    {
        // Has neither a Toggle nor a PageManagerItem, so the manager must cope with both being
        // absent.
        var plain = new GameObject("plain");
        plain.AddComponent<RectTransform>().SizeDelta = new Vector2(40, 40);

        Build(PageManager.ToggleType.Image, template: plain);
        pager.AddChild(NewRect("extra", new Vector2(500, 300)).GameObject);
        EngineLoop.Step();

        // Three toggles from Build and one for the added page.
        Assert.Equal(4, Toggles().Count);
        Assert.DoesNotContain(Toggles(), t => t.GameObject.Name == "placeholder");
        Assert.Empty(Log.Errors);
    }
}
