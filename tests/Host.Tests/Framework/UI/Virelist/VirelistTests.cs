/*
 * Checks the recycling lists, vertical and horizontal: which items exist for a given scroll
 * position, how they are reused, and how scroll bars and the viewport share the room. NewList
 * builds a list with 100-unit items in a 450 view and wires each new cell to a journal. Tests then
 * refill, drag through DragBy or scroll by script, stepping EngineLoop so that layout, springs and
 * scripted movement can run. Shown reads the item indices in child order, which should match the
 * range from ItemTypeStart up to but not including ItemTypeEnd. Edges and AssertViewCovered do the
 * geometry for the scroll bar tests.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Host.Framework.UI.Virelist;
using List = Host.Framework.UI.Virelist.Virelist;

namespace Host.Tests.Framework.UI.Virelist;

[Collection(EngineStateCollection.Name)]
public sealed class VirelistTests : WidgetTest
{
    private readonly List<string> calls = [];
    private RectTransform content = null!;
    /// <summary>
    /// Counts cells created from the template. A cell taken back from the pool does not raise it,
    /// which is how tests tell reuse from creation.
    /// </summary>
    private int instantiated;

    /// <summary>
    /// The list's own rectangle, unless NewList was asked for a separate viewport child.
    /// </summary>
    private RectTransform viewport = null!;

    // A list over a 300 x 450 view at the screen centre whose items are 100 long along the scroll axis and 300
    // across. With a viewport, the view is a child that leaves 25 at the right and 60 at the bottom of the list.
    private T NewList<T>(int total, float itemLength = 100, float itemBreadth = 300, bool withViewport = false) where T : List, new()
    {
        var vertical = typeof(T) == typeof(VirelistVertical);
        var view = NewImage("list", vertical ? new Vector2(300, 450) : new Vector2(450, 300));
        // Inactive while it is assembled, so that the list first wakes with its content, viewport,
        // template and count assigned.
        view.GameObject.SetActive(false);
        viewport = view.RectTransform!;
        if (withViewport)
        {
            viewport = NewRect("viewport", Vector2.Zero, parent: view.Transform);
            viewport.AnchorMin = Vector2.Zero;
            viewport.AnchorMax = Vector2.One;
            viewport.OffsetMin = new Vector2(0, 60);
            viewport.OffsetMax = new Vector2(-25, 0);
        }
        content = NewRect("content", Vector2.Zero, parent: viewport);
        // Pinned to the edge where the list begins, the top or the left, and stretched across the
        // other axis. The pivot lies on the same edge, so the content grows away from it.
        content.AnchorMin = vertical ? new Vector2(0, 1) : Vector2.Zero;
        content.AnchorMax = vertical ? Vector2.One : new Vector2(0, 1);
        content.Pivot = vertical ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        if (vertical)
            content.GameObject.AddComponent<VerticalLayoutGroup>();
        else
            content.GameObject.AddComponent<HorizontalLayoutGroup>();
        content.GameObject.AddComponent<ContentSizeFitter>();
        var template = new GameObject("cell");
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>().Color = new Color(1, 1, 1, 0.5f);
        var list = view.GameObject.AddComponent<T>();
        list.content = content;
        if (withViewport)
            list.viewport = viewport;
        list.itemTemplate = template;
        list.totalCount = total;
        // Runs for a newly created cell and gives it its size and callbacks. Both stay with the
        // cell when it is reused for another index.
        list.onItemInstantiated = t =>
        {
            instantiated++;
            var cell = t.GetComponent<VirelistItem>()!;
            cell.itemWidth = vertical ? itemBreadth : itemLength;
            cell.itemHeight = vertical ? itemLength : itemBreadth;
            cell.onRefresh = (_, i) => calls.Add($"refresh {i}");
            cell.onReycle = (_, i) => calls.Add($"recycle {i}");
        };
        view.GameObject.SetActive(true);
        EngineLoop.Step();
        return list;
    }

    /// <summary>
    /// Reads the items in sibling order, so comparing with a range checks the order and the lack of
    /// gaps as well as the set of indices.
    /// </summary>
    private List<int> Shown() =>
        Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).GetComponent<VirelistItem>()!.ItemIndex).ToList();

    /// <summary>
    /// Unused cells are parked under a child of the list with this exact name.
    /// </summary>
    private static Transform Pool(List list) => list.Transform.Find("DeactivedItemPool")!;

    private static void DragBy(float dy, float dx = 0, bool release = true)
    {
        Press(400, 300);
        // A first move of 10 gets the drag going, and later moves keep that offset. Math.Sign
        // gives 0 for an axis that is not dragged, so that coordinate stays put.
        MoveTo(400 + Math.Sign(dx) * 10, 300 + Math.Sign(dy) * 10);
        // One move for each 10 units of the longer axis, by integer division. A distance of 140
        // becomes 14 moves, and one below 10 leaves just the first move.
        var steps = (int)Math.Max(Math.Abs(dx), Math.Abs(dy)) / 10;
        for (var i = 1; i <= steps; i++)
            MoveTo(400 + Math.Sign(dx) * 10 + dx * i / steps, 300 + Math.Sign(dy) * 10 + dy * i / steps);
        if (release)
            Release();
    }

    [Fact]
    public void RefillingShowsEnoughItemsToCoverTheViewAndScrollingRecyclesBeyondTheThreshold()
    {
        var list = NewList<VirelistVertical>(100);

        list.RefillCells(0);
        // Four items of 100 leave 50 of the 450 bare, so a fifth is added and the content is 500
        // high.
        Assert.Equal([0, 1, 2, 3, 4], Shown());
        Assert.Equal(500, content.Rect.Height, 3);

        DragBy(140, release: false);
        // After 140 the first item is already out of view but still kept: the list recycles once
        // an item is some way past the edge, not as it leaves.
        Assert.Equal(0, Shown()[0]);
        // Goes on with the same drag, so the offset of 10 is included again. At 170 the threshold
        // has been passed and item 0 is recycled.
        MoveTo(400, 300 + 10 + 170);
        Assert.Equal(1, Shown()[0]);
        Assert.Equal(1, list.ItemTypeStart);
        Assert.Contains("recycle 0", calls);
        Assert.Equal(Shown().Count, list.ItemTypeEnd - list.ItemTypeStart);
        Assert.Equal(Enumerable.Range(list.ItemTypeStart, Shown().Count), Shown());
        Release();
    }

    [Fact]
    public void AnEndlessListGrowsBeforeItsFirstItemAndPastAnyEnd()
    {
        // A negative count means no end in either direction, so pulling the list down creates
        // items with negative indices instead of springing back.
        var list = NewList<VirelistVertical>(-1);
        list.RefillCells(0);

        DragBy(-250);
        EngineLoop.StepFrames(30);

        Assert.True(list.ItemTypeStart < 0);
        Assert.Equal(Enumerable.Range(list.ItemTypeStart, Shown().Count), Shown());
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void BadScrollRequestsAreRefusedWithAWarning()
    {
        var list = NewList<VirelistVertical>(100);
        list.RefillCells(0);

        // Each of the three requests has one bad argument: an index beyond the 100 items, a speed
        // of zero and a negative speed. The content stays where it was after five frames.
        list.SrollToCell(250, 1000);
        list.SrollToCell(5, 0);
        list.ScrollToOffset(40, -1);
        EngineLoop.StepFrames(5);

        var warnings = Log.Records.Where(r => r.Type == LogType.Warning).Select(r => r.Text).ToList();
        Assert.Equal(["invalid index 250", "invalid speed 0", "invalid speed -1"], warnings);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void ScrollingToACellBringsItToTheTopAndASecondRequestReplacesTheFirst()
    {
        var list = NewList<VirelistVertical>(100);
        list.RefillCells(0);

        list.SrollToCell(60, 500);
        EngineLoop.StepFrames(3);
        // Sent while the first scroll is still on its way to 60. Had both gone on, the list would
        // not come to rest on 20.
        list.SrollToCell(20, 5000);
        for (var i = 0; i < 100; i++)
            EngineLoop.Step(0.05);

        var item = content.GetChild(20 - list.ItemTypeStart);
        Assert.Equal(20, item.GetComponent<VirelistItem>()!.ItemIndex);
        var corners = new Vector3[4];
        ((RectTransform)item).GetWorldCorners(corners);
        // The view is centred at 300 and 450 high, so its top edge is at 525, where the top-left
        // corner of the item must be.
        Assert.Equal(300 + 225, corners[1].Y, 1);
    }

    [Fact]
    public void ScrollingByAnOffsetMovesTheContentThatFar()
    {
        var list = NewList<VirelistVertical>(100);
        list.RefillCells(0);

        list.ScrollToOffset(200, 1000);
        // At 20 a frame the 200 are covered in ten of the twenty steps. The rest show that the
        // list stays there.
        for (var i = 0; i < 20; i++)
            EngineLoop.Step(0.02);

        // Each frame moves 20, so the offset is met exactly; the recycled lines moved the content back by their size.
        var first = list.ItemTypeStart;
        Assert.Equal(200, content.AnchoredPosition.Y + first * 100, 2);
    }

    [Fact]
    public void RefreshingAfterTheCountShrankKeepsOnlyTheItemsThatStillExist()
    {
        // Items of 45 fill the 450 exactly with ten, so no eleventh is created.
        var list = NewList<VirelistVertical>(50, 45);
        list.RefillCells(0);
        Assert.Equal(Enumerable.Range(0, 10), Shown());
        calls.Clear();

        // A lower count alone is not asserted to change anything. RefreshCells brings the items
        // into line: three are refreshed in place, and the other seven go to the pool without a
        // refresh.
        list.totalCount = 3;
        list.RefreshCells();

        Assert.Equal([0, 1, 2], Shown());
        Assert.Equal(7, Pool(list).ChildCount);
        Assert.Equal(["refresh 0", "refresh 1", "refresh 2"], calls.Where(c => c.StartsWith("refresh", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The same drag with the flag on and off. The second case shows that the drag would otherwise
    /// move the content and run the end action once.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStoppedListIgnoresDragsAndRunsNoEndAction(bool stopped)
    {
        var list = NewList<VirelistVertical>(100);
        list.RefillCells(0);
        list.stopMove = stopped;
        var ended = 0;
        list.onEndDragAction = () => ended++;

        DragBy(60);

        Assert.Equal(stopped ? 0 : 1, ended);
        Assert.Equal(stopped, content.AnchoredPosition.Y == 0);
    }

    [Fact]
    public void ADragStoppedHalfWayEndsSpringsBackWithoutTheEndActionAndLetsScriptsScrollAgain()
    {
        var list = NewList<VirelistVertical>(100);
        list.RefillCells(0);
        var ended = 0;
        list.onEndDragAction = () => ended++;

        DragBy(-150, release: false);
        Assert.True(content.AnchoredPosition.Y < -50, "the list is pulled past its top");
        // Set while the pointer is still down and the list is pulled past its top, so the release
        // arrives at a list that is already stopped.
        list.stopMove = true;
        Release();
        EngineLoop.StepFrames(60);

        Assert.Equal(0, ended);
        // The content still returns to its start, so stopping the list suppresses the end action
        // but not the spring.
        Assert.Equal(0, content.AnchoredPosition.Y, 1);

        // A drag left open would get in the way of scripted movement, so reaching item 20 shows
        // that the release did end it.
        list.SrollToCell(20, 5000);
        for (var i = 0; i < 100; i++)
            EngineLoop.Step(0.05);
        var corners = new Vector3[4];
        ((RectTransform)content.GetChild(20 - list.ItemTypeStart)).GetWorldCorners(corners);
        Assert.Equal(300 + 225, corners[1].Y, 1);
    }

    [Fact]
    public void DestroyingAllItemsEmptiesContentAndPoolAndARefillInstantiatesAgain()
    {
        var list = NewList<VirelistVertical>(100);
        list.RefillCells(0);
        list.RefillCells(10);
        // The second refill shows other indices with the five cells the first one created.
        Assert.Equal(5, instantiated);

        list.DestroyAllItems();
        Assert.Equal(0, content.ChildCount);
        Assert.Equal(0, Pool(list).ChildCount);

        // The count is written again before the refill, so the test does not depend on what
        // DestroyAllItems leaves in it.
        list.totalCount = 100;
        list.RefillCells(0);
        // The counter runs through the whole test: five cells before the destruction and five new
        // ones, since the pool had none left to offer.
        Assert.Equal(10, instantiated);
        Assert.Equal([0, 1, 2, 3, 4], Shown());
    }

    [Fact]
    public void RefillingFromTheEndShowsTheLastItemsWithTheOverflowBeyondTheStart()
    {
        var list = NewList<VirelistVertical>(100);

        list.RefillCellsFromEnd(0);
        EngineLoop.Step();

        Assert.Equal([95, 96, 97, 98, 99], Shown());
        // Five items make 500 in a view of 450. Aligning the last item with the bottom edge pushes
        // the content 50 past the top.
        Assert.Equal(50, content.AnchoredPosition.Y, 3);
        Assert.Equal(1, list.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void AReversedListRefilledFromZeroShowsTheLastItems()
    {
        var list = NewList<VirelistVertical>(100);
        list.reverseDirection = true;

        // In a reversed list the offset counts from the other end, so 0 stands for the last item.
        // The range still reads upwards, from 95 to 100.
        list.RefillCells(0);

        Assert.Equal([95, 96, 97, 98, 99], Shown());
        Assert.Equal((95, 100), (list.ItemTypeStart, list.ItemTypeEnd));
    }

    [Fact]
    public void TheEstimatedPositionRunsFromTheTopAndCanBeWritten()
    {
        var list = NewList<VirelistVertical>(100);
        list.RefillCells(0);
        EngineLoop.Step();
        Assert.Equal(0, list.verticalNormalizedPosition, 3);

        list.verticalNormalizedPosition = 0.5f;
        EngineLoop.Step();

        Assert.Equal(0.5f, list.verticalNormalizedPosition, 2);
        // A hundred items of 100 make 10000, of which 9550 can scroll. Half of that is 4775, so
        // the view begins inside item 47.
        Assert.Contains(47, Shown());
    }

    [Fact]
    public void ASidewaysListFillsItsWidthAndScrollsToLaterItemsWhenDraggedLeft()
    {
        var list = NewList<VirelistHorizontal>(100);
        list.RefillCells(0);
        Assert.Equal([0, 1, 2, 3, 4], Shown());

        // Dragging left moves the content towards lower x and brings later items in on the right.
        // The bounds below are loose, since the exact range depends on the recycling threshold.
        DragBy(0, -300, release: false);

        Assert.True(list.ItemTypeStart >= 1);
        Assert.True(list.ItemTypeEnd >= 7);
        Assert.Equal(Enumerable.Range(list.ItemTypeStart, Shown().Count), Shown());
        Release();
    }

    [Fact]
    public void ScriptsFillTheItemsThroughTheirCallbacks()
    {
        var list = NewList<VirelistVertical>(20);
        // The script names both types through CS, so they have to be exported before it runs.
        Env.ExportType(typeof(Vector2));
        Env.ExportType(typeof(VirelistItem));
        Env.SetGlobal("list", list);

        // An empty table, only for the journal and its note function.
        Table("{}");
        // Replaces the callback set by NewList, so cells get their size from the script's
        // onGetItemSize: 300 x 150. Three of these cover the 450 exactly, hence three notes and a
        // content height of 450.
        Env.DoString("""
            list.onItemInstantiated = function(t)
                local cell = t:GetComponent(luanet.ctype(CS.VirelistItem))
                cell.onRefresh = function(item, index) note('show ' .. index) end
                cell.onGetItemSize = function(item, index) return CS.Vector2(300, 150) end
            end
            list:RefillCells(0)
            """);

        Assert.Equal("show 0,show 1,show 2", Journal());
        Assert.Equal(450, content.Rect.Height, 3);
        // Destroying the items lets go of the script's functions, so the environment can close.
        Env.DoString("list:DestroyAllItems() list.onItemInstantiated = nil list = nil");
    }

    private Scrollbar NewScrollbar(Transform parent)
    {
        // A bar 20 wide and as high as the list, placed by its centre at 160, just outside the
        // right edge at 150.
        var track = NewImage("scrollbar", new Vector2(20, 450), new Vector2(160, 0), parent);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        // The value has to grow downwards to agree with verticalNormalizedPosition, which is 0 at
        // the top.
        bar.Direction = SliderDirection.TopToBottom;
        var handle = NewImage("handle", Vector2.Zero, parent: track.Transform).RectTransform!;
        handle.SizeDelta = Vector2.Zero;
        bar.HandleRect = handle;
        return bar;
    }

    [Fact]
    public void AScrollBarShowsTheVisibleShareOfTheWholeListAndMovingItScrolls()
    {
        var list = NewList<VirelistVertical>(100);
        var bar = NewScrollbar(list.Transform);
        list.verticalScrollbar = bar;
        list.RefillCells(0);
        EngineLoop.Step();

        // 450 of the 500 laid out, which stand for 5 of 100 items.
        Assert.Equal(0.045f, bar.Size, 3);
        Assert.Equal(0, bar.Value, 3);

        // Moving the bar must scroll the list the same way as writing the position: half of the
        // 9550 that can scroll puts item 47 at the top.
        bar.Value = 0.5f;
        EngineLoop.Step();

        Assert.Equal(0.5f, list.verticalNormalizedPosition, 2);
        Assert.Contains(47, Shown());
    }

    /// <summary>
    /// Three items of 100 fit the 450, so a bar that may hide does so; a hundred do not fit. A
    /// permanent bar shows even when there is nothing to scroll.
    /// </summary>
    [Theory]
    [InlineData(List.ScrollbarVisibility.AutoHide, 3, false)]
    [InlineData(List.ScrollbarVisibility.AutoHide, 100, true)]
    [InlineData(List.ScrollbarVisibility.Permanent, 3, true)]
    public void AScrollBarThatMayHideShowsOnlyWhileThereIsMoreThanTheView(List.ScrollbarVisibility visibility, int total, bool shown)
    {
        var list = NewList<VirelistVertical>(total);
        var bar = NewScrollbar(list.Transform);
        list.verticalScrollbar = bar;
        list.verticalScrollbarVisibility = visibility;

        list.RefillCells(0);
        EngineLoop.StepFrames(2);

        Assert.Equal(shown, bar.GameObject.ActiveSelf);
    }

    // A bar along the right edge of the list (axis 1) or along the bottom, over the left half only as laid out.
    private Scrollbar EdgeBar(List list, int axis, float thickness)
    {
        var bar = NewScrollbar(list.Transform);
        var rect = bar.RectTransform!;
        if (axis == 1)
        {
            rect.AnchorMin = new Vector2(1, 0);
            rect.AnchorMax = Vector2.One;
            rect.Pivot = new Vector2(1, 0.5f);
            rect.SizeDelta = new Vector2(thickness, 0);
        }
        else
        {
            bar.Direction = SliderDirection.LeftToRight;
            rect.AnchorMin = Vector2.Zero;
            // Covers the left half of the edge as laid out, so a test can tell whether the list
            // has stretched the bar or left it alone.
            rect.AnchorMax = new Vector2(0.5f, 0);
            rect.Pivot = new Vector2(0.5f, 0);
            rect.SizeDelta = new Vector2(0, thickness);
        }
        rect.AnchoredPosition = Vector2.Zero;
        return bar;
    }

    // Left, bottom, right and top of the rectangle measured from the list's lower-left corner.
    private static (float, float, float, float) Edges(RectTransform rect, List list)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var origin = new Vector3[4];
        list.RectTransform!.GetWorldCorners(origin);
        // For a rectangle that is not rotated, corners 0 and 2 are the lower left and the upper
        // right, which is enough to give all four edges.
        var (min, max) = (corners[0] - origin[0], corners[2] - origin[0]);
        // Rounded to two places so that the tuples can be compared for exact equality despite
        // float error.
        return (MathF.Round(min.X, 2), MathF.Round(min.Y, 2), MathF.Round(max.X, 2), MathF.Round(max.Y, 2));
    }

    /// <summary>
    /// The content must reach both edges of the view, with 0.1 allowed for a spring that has nearly
    /// settled. The children must also match the list's range without gaps.
    /// </summary>
    private void AssertViewCovered(List list)
    {
        var (_, viewBottom, _, viewTop) = Edges(viewport, list);
        var (_, contentBottom, _, contentTop) = Edges(content, list);
        Assert.True(contentBottom <= viewBottom + 0.1f && contentTop >= viewTop - 0.1f,
            $"content {contentBottom}..{contentTop} leaves part of the view {viewBottom}..{viewTop} bare");
        Assert.Equal(Enumerable.Range(list.ItemTypeStart, list.ItemTypeEnd - list.ItemTypeStart), Shown());
    }

    [Theory]
    // The list needs no horizontal bar: only in the expanding mode does the view take the bar's 60 at the bottom
    // (and, with no vertical bar to make room for, the 25 at the right), and so shows one item more.
    [InlineData(List.ScrollbarVisibility.AutoHideAndExpandViewport, 0, 300, false, 5)]
    [InlineData(List.ScrollbarVisibility.AutoHide, 60, 275, false, 4)]
    [InlineData(List.ScrollbarVisibility.Permanent, 60, 275, true, 4)]
    public void AHiddenBarGivesItsRoomToTheViewOnlyWhenItExpandsTheView(
        List.ScrollbarVisibility visibility, float viewBottom, float viewRight, bool barShown, int itemsShown)
    {
        var list = NewList<VirelistVertical>(100, itemBreadth: 250, withViewport: true);
        // Thickness 50 plus spacing 10 matches the 60 the viewport leaves at the bottom. Items 250
        // wide fit the 275 of the view, so nothing calls for this bar.
        var bar = EdgeBar(list, 0, 50);
        list.horizontalScrollbar = bar;
        list.horizontalScrollbarSpacing = 10;
        list.horizontalScrollbarVisibility = visibility;
        EngineLoop.StepFrames(2);

        list.RefillCells(0);
        EngineLoop.StepFrames(2);

        Assert.Equal((0, viewBottom, viewRight, 450), Edges(viewport, list));
        Assert.Equal(barShown, bar.GameObject.ActiveSelf);
        // The expanded view is 450 high and takes five items of 100. The one that keeps the bar's
        // room is 390 high and takes four.
        Assert.Equal(Enumerable.Range(0, itemsShown), Shown());

        // Scrolls down and back past the top, with time to settle after each drag, to check that
        // the fill follows the view's actual height in both directions.
        DragBy(320);
        EngineLoop.StepFrames(60);
        Assert.True(list.ItemTypeStart > 0);
        AssertViewCovered(list);

        DragBy(-600);
        EngineLoop.StepFrames(60);
        Assert.Equal(0, list.ItemTypeStart);
        AssertViewCovered(list);
    }

    [Fact]
    public void ShownBarsTakeTheirRoomBackWithTheirSpacingAndRunAlongTheEdgesOfTheList()
    {
        // Items 500 wide in a 300 wide list: both bars are needed.
        var list = NewList<VirelistVertical>(100, itemBreadth: 500, withViewport: true);
        var vertical = EdgeBar(list, 1, 20);
        var horizontal = EdgeBar(list, 0, 30);
        list.verticalScrollbar = vertical;
        list.horizontalScrollbar = horizontal;
        list.verticalScrollbarSpacing = 5;
        list.horizontalScrollbarSpacing = 8;
        list.verticalScrollbarVisibility = List.ScrollbarVisibility.AutoHideAndExpandViewport;
        list.horizontalScrollbarVisibility = List.ScrollbarVisibility.AutoHideAndExpandViewport;
        list.RefillCells(0);
        EngineLoop.StepFrames(3);

        Assert.True(vertical.GameObject.ActiveSelf && horizontal.GameObject.ActiveSelf);
        // The vertical bar takes 20 + 5 = 25 from the right and the horizontal one 30 + 8 = 38
        // from the bottom. Each bar then runs along the view and stops where the view does.
        Assert.Equal((0, 38, 275, 450), Edges(viewport, list));
        Assert.Equal((0, 0, 275, 30), Edges(horizontal.RectTransform!, list));
        Assert.Equal((280, 38, 300, 450), Edges(vertical.RectTransform!, list));

        // Changing the spacing on a live list has to reach the layout within one step: 300 - 20 -
        // 15 = 265 for the view and for the horizontal bar.
        list.verticalScrollbarSpacing = 15;
        EngineLoop.Step();
        Assert.Equal((0, 38, 265, 450), Edges(viewport, list));
        Assert.Equal((0, 0, 265, 30), Edges(horizontal.RectTransform!, list));

        // Two items no longer fill the height: the vertical bar hides and the view and the other bar take its room.
        list.ClearCells();
        list.totalCount = 2;
        list.RefillCells(0);
        EngineLoop.StepFrames(3);
        Assert.False(vertical.GameObject.ActiveSelf);
        // The items are still 500 wide in a view of 300, so this bar stays while the other one
        // goes.
        Assert.True(horizontal.GameObject.ActiveSelf);
        Assert.Equal((0, 38, 300, 450), Edges(viewport, list));
        Assert.Equal((0, 0, 300, 30), Edges(horizontal.RectTransform!, list));

        // Longer again: the bar comes back and the view gives its room up.
        list.totalCount = 100;
        list.RefillCells(0);
        EngineLoop.StepFrames(2);
        Assert.True(vertical.GameObject.ActiveSelf);
        Assert.Equal((0, 38, 265, 450), Edges(viewport, list));
        DragBy(250);
        EngineLoop.StepFrames(60);
        AssertViewCovered(list);

        // A disabled list drives nothing: the view and the bars are back as they were laid out.
        list.Enabled = false;
        Assert.Equal((0, 60, 275, 450), Edges(viewport, list));
        Assert.Equal((0, 0, 150, 30), Edges(horizontal.RectTransform!, list));
    }

    [Fact]
    public void ContentThatFitsTheWholeHeightButNotWhatTheHorizontalBarLeavesShowsBothBars()
    {
        // Four items 110 high: 440 fit the list's 450, not the 412 above the horizontal bar and its spacing.
        var list = NewList<VirelistVertical>(4, 110, itemBreadth: 500, withViewport: true);
        var vertical = EdgeBar(list, 1, 20);
        var horizontal = EdgeBar(list, 0, 30);
        list.verticalScrollbar = vertical;
        list.horizontalScrollbar = horizontal;
        list.verticalScrollbarSpacing = 5;
        list.horizontalScrollbarSpacing = 8;
        list.verticalScrollbarVisibility = List.ScrollbarVisibility.AutoHideAndExpandViewport;
        list.horizontalScrollbarVisibility = List.ScrollbarVisibility.AutoHideAndExpandViewport;
        list.RefillCells(0);
        EngineLoop.StepFrames(3);

        Assert.Equal([0, 1, 2, 3], Shown());
        // The two decisions depend on each other. The 500-wide items call for the horizontal bar,
        // and the height it takes, 30 + 8, is what makes the vertical bar necessary. Judging the
        // height once against the full 450 would miss it.
        Assert.True(vertical.GameObject.ActiveSelf && horizontal.GameObject.ActiveSelf);
        Assert.Equal((0, 38, 275, 450), Edges(viewport, list));
        Assert.Equal((280, 38, 300, 450), Edges(vertical.RectTransform!, list));
    }
}
