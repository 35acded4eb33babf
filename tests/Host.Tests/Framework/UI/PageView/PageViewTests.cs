/*
 * Checks the pager by building a small view with a ScrollRect, placing pages under its content and
 * reading back the normalized scroll position, the current index and the child layout. NewPager
 * does the setup and leaves the scroll rect and the content in fields for the test to inspect.
 * Callbacks write into one journal, so a test can assert both which events fired and their order.
 * Slides need time to pass, so tests that animate step EngineLoop by hand with fixed time steps.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Pager = Host.Framework.UI.PageView.PageView;

namespace Host.Tests.Framework.UI.PageView;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because EngineLoop
/// is driven through static calls, which parallel tests would share.
/// </summary>
[Collection(EngineStateCollection.Name)]
public sealed class PageViewTests : WidgetTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the journal starts empty without
    /// a reset.
    /// </summary>
    private readonly List<string> calls = [];
    private ScrollRect scroll = null!;
    private RectTransform content = null!;

    // A 500 x 300 view at the screen centre with the given number of pages already under its content.
    private Pager NewPager(int pages, Pager.ScrollDirection direction = Pager.ScrollDirection.Horizontal, Action<Pager>? configure = null)
    {
        var view = NewRect("view", new Vector2(500, 300));
        view.GameObject.AddComponent<Image>();
        // The view stays inactive until the content, direction and the test's own settings are in
        // place, so activation below sees the finished configuration.
        view.GameObject.SetActive(false);
        content = NewRect("content", new Vector2(500, 300), parent: view);
        for (var i = 0; i < pages; i++)
            NewImage($"page{i}", new Vector2(500, 300), parent: content);
        scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        // Without inertia the content does not coast on after a drag, so a position read later
        // comes from the test or from the pager.
        scroll.Inertia = false;
        var pager = view.GameObject.AddComponent<Pager>();
        pager._content = content;
        pager.direction = direction;
        configure?.Invoke(pager);
        view.GameObject.SetActive(true);
        // Hooked up after activation, so callbacks raised while SetActive runs would leave no
        // entry in the journal.
        pager.OnPageChanged = i => calls.Add($"changed {i}");
        pager.AddItem = () => calls.Add("added");
        pager.RemoveItem = i => calls.Add($"removed {i}");
        return pager;
    }

    [Fact]
    public void PagesLieSideBySideAndEachHasItsScrollPosition()
    {
        var pager = NewPager(4);

        var positions = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            pager.PageTo(i, false);
            positions.Add(scroll.HorizontalNormalizedPosition);
        }

        Assert.Equal(new Vector2(2000, 300), content.SizeDelta);
        // Four pages of 500 make 2000 of content in a 500 view, leaving 1500 to scroll: page i
        // sits at 500 * i / 1500, which gives thirds.
        Assert.Equal([0, 1 / 3f, 2 / 3f, 1], positions.Select(p => MathF.Round(p, 4)), new ToleranceComparer());
        // The third page starts at 1000 and its centre lies half a page further, at 1250.
        Assert.Equal(new Vector3(1250, 0, 0), content.GetChild(2).LocalPosition);
        Assert.False(scroll.Vertical);
        Assert.True(scroll.Horizontal);
    }

    /// <summary>
    /// The drag runs from 0.30 to 0.45. With sensitivity 1 the aim is 0.45 + 0.15 = 0.60, nearest
    /// to page 2 at 0.667. With sensitivity 0 it stays 0.45, nearest to page 1 at 0.333.
    /// </summary>
    [Theory]
    [InlineData(1f, 2)]
    [InlineData(0f, 1)]
    public void TheEndOfADragAimsAheadByTheSensitivityAndSlidesToTheNearestPage(float sensitivity, int page)
    {
        var pager = NewPager(4, configure: p => p.Sensitivity = sensitivity);
        scroll.HorizontalNormalizedPosition = 0.30f;
        pager.OnBeginDrag(PointerAt(Vector2.Zero));
        scroll.HorizontalNormalizedPosition = 0.45f;

        pager.OnEndDrag(PointerAt(Vector2.Zero));
        for (var i = 0; i < 5; i++)
            EngineLoop.Step(0.05);

        Assert.Equal(page, pager.GetCurrentIndex());
        Assert.Equal(page / 3f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal([$"changed {page}"], calls);
    }

    [Fact]
    public void ASlideEasesOutAndStopsOnTheTargetAfterAQuarterSecond()
    {
        var pager = NewPager(4);
        pager.PageTo(3, true);

        var seen = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            EngineLoop.Step(0.05);
            seen.Add(scroll.HorizontalNormalizedPosition);
        }
        // Five steps of 0.05 have used up the quarter second. Moving the content away now shows
        // that the finished slide no longer writes the position.
        scroll.HorizontalNormalizedPosition = 0.5f;
        EngineLoop.Step(0.05);

        Assert.All(seen.Take(4), p => Assert.InRange(p, 0.01f, 0.999f));
        Assert.Equal(1, seen[4], 4);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void JumpsOutOfRangeDoNothingAndARepeatedJumpReportsOnce()
    {
        var pager = NewPager(4);

        pager.PageTo(7, true);
        pager.PageTo(-1, false);
        pager.PageTo(2, false);
        pager.PageTo(2, false);

        Assert.Equal(2 / 3f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(["changed 2"], calls);
    }

    [Fact]
    public void RemovingAlwaysDetachesTheLastPageAndHandsItBack()
    {
        var pager = NewPager(3);
        var last = content.GetChild(2).GameObject;

        // The index passed in is 0, yet the page taken off is the one at index 2, which the
        // journal entry confirms.
        var removed = pager.RemoveChild(0);

        Assert.Same(last, removed);
        Assert.Null(removed!.Transform.Parent);
        Assert.Equal(2, content.ChildCount);
        Assert.Equal(["removed 2", "changed 0"], calls);
    }

    [Fact]
    public void RemovingTheCurrentLastPageMovesBackOne()
    {
        var pager = NewPager(3);
        pager.PageTo(2, false);
        // Drops the entry of the jump to page 2, so that the assertion sees what the removal
        // reports.
        calls.Clear();

        pager.RemoveChild(2);

        Assert.Equal(1, pager.GetCurrentIndex());
        Assert.Equal(["removed 2", "changed 1"], calls);
        // A pager without pages returns null. NewPager also replaces the scroll and content
        // fields, so this comes after the other checks.
        Assert.Null(NewPager(0).RemoveChild(0));
    }

    [Fact]
    public void AddedPagesAreLaidOutAfterTheOthers()
    {
        var pager = NewPager(2);
        var extra = NewRect("extra", new Vector2(500, 300));

        pager.AddChild(extra.GameObject);
        pager.PageTo(2, false);

        Assert.Same(content, extra.Parent);
        Assert.Equal(new Vector3(1250, 0, 0), extra.LocalPosition);
        Assert.Equal(1, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(["added", "changed 2"], calls);
    }

    [Fact]
    public void TemplatesBecomePagesAndAStartPageIsShownAtOnce()
    {
        var template = new GameObject("template");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(500, 300);
        template.SetActive(false);
        var pager = NewPager(1, configure: p =>
        {
            // The same inactive template is listed twice and has to yield two separate children:
            // one existing page plus two make three, and start index 2 is the last of them.
            p.ChildObjects = [template, template];
            p.StartIndex = 2;
        });

        Assert.Equal(3, content.ChildCount);
        Assert.Equal(2, pager.GetCurrentIndex());
        Assert.Equal(1, scroll.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void AVerticalPagerStacksPagesUpwardsFromTheBottom()
    {
        NewPager(3, Pager.ScrollDirection.Vertical);

        Assert.True(scroll.Vertical);
        Assert.False(scroll.Horizontal);
        Assert.Equal(new Vector2(0.5f, 0), content.AnchorMin);
        Assert.Equal(new Vector2(500, 900), content.SizeDelta);
        // Pages are 300 high and counted from the bottom edge, so the second page is centred at
        // 300 + 150 = 450.
        Assert.Equal(new Vector3(0, 450, 0), content.GetChild(1).LocalPosition);
    }

    [Fact]
    public void ARealDragOfTheContentSettlesOnTheNextPage()
    {
        var pager = NewPager(4);

        // 300 pixels of the 1500 the content can scroll: 0.2, nearest to the second page.
        Press(620, 300);
        for (var x = 590; x >= 320; x -= 30)
            MoveTo(x, 300);
        Release();
        // Ten steps of 0.05 give half a second, twice the length of a slide.
        for (var i = 0; i < 10; i++)
            EngineLoop.Step(0.05);

        Assert.Equal(1, pager.GetCurrentIndex());
        Assert.Equal(1 / 3f, scroll.HorizontalNormalizedPosition, 3);
    }

    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-3f;

        /// <summary>
        /// Values that compare equal must share a hash code, and a tolerance allows no finer hash
        /// than a constant.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
