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
    private int instantiated;

    // A list over a 300 x 450 view at the screen centre whose items are 100 long along the scroll axis.
    private T NewList<T>(int total, float itemLength = 100) where T : List, new()
    {
        var vertical = typeof(T) == typeof(VirelistVertical);
        var view = NewImage("list", vertical ? new Vector2(300, 450) : new Vector2(450, 300));
        view.GameObject.SetActive(false);
        content = NewRect("content", Vector2.Zero, parent: view.Transform);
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
        list.itemTemplate = template;
        list.totalCount = total;
        list.onItemInstantiated = t =>
        {
            instantiated++;
            var cell = t.GetComponent<VirelistItem>()!;
            cell.itemWidth = vertical ? 300 : itemLength;
            cell.itemHeight = vertical ? itemLength : 300;
            cell.onRefresh = (_, i) => calls.Add($"refresh {i}");
            cell.onReycle = (_, i) => calls.Add($"recycle {i}");
        };
        view.GameObject.SetActive(true);
        EngineLoop.Step();
        return list;
    }

    private List<int> Shown() =>
        Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).GetComponent<VirelistItem>()!.ItemIndex).ToList();

    private Transform Pool(List list) => list.Transform.Find("DeactivedItemPool")!;

    private static void DragBy(float dy, float dx = 0, bool release = true)
    {
        Press(400, 300);
        MoveTo(400 + Math.Sign(dx) * 10, 300 + Math.Sign(dy) * 10);
        var steps = (int)Math.Max(Math.Abs(dx), Math.Abs(dy)) / 10;
        for (var i = 1; i <= steps; i++)
            MoveTo(400 + Math.Sign(dx) * 10 + dx * i / steps, 300 + Math.Sign(dy) * 10 + dy * i / steps);
        if (release)
            Release();
    }

    [Fact]
    public void Refilling_shows_enough_items_to_cover_the_view_and_scrolling_recycles_beyond_the_threshold()
    {
        var list = NewList<VirelistVertical>(100);

        list.RefillCells(0);
        Assert.Equal([0, 1, 2, 3, 4], Shown());
        Assert.Equal(500, content.Rect.Height, 3);

        DragBy(140, release: false);
        Assert.Equal(0, Shown()[0]);
        MoveTo(400, 300 + 10 + 170);
        Assert.Equal(1, Shown()[0]);
        Assert.Equal(1, list.ItemTypeStart);
        Assert.Contains("recycle 0", calls);
        Assert.Equal(Shown().Count, list.ItemTypeEnd - list.ItemTypeStart);
        Assert.Equal(Enumerable.Range(list.ItemTypeStart, Shown().Count), Shown());
        Release();
    }

    [Fact]
    public void An_endless_list_grows_before_its_first_item_and_past_any_end()
    {
        var list = NewList<VirelistVertical>(-1);
        list.RefillCells(0);

        DragBy(-250);
        EngineLoop.StepFrames(30);

        Assert.True(list.ItemTypeStart < 0);
        Assert.Equal(Enumerable.Range(list.ItemTypeStart, Shown().Count), Shown());
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Bad_scroll_requests_are_refused_with_a_warning()
    {
        var list = NewList<VirelistVertical>(100);
        list.RefillCells(0);

        list.SrollToCell(250, 1000);
        list.SrollToCell(5, 0);
        list.ScrollToOffset(40, -1);
        EngineLoop.StepFrames(5);

        var warnings = Log.Records.Where(r => r.Type == LogType.Warning).Select(r => r.Text).ToList();
        Assert.Equal(["invalid index 250", "invalid speed 0", "invalid speed -1"], warnings);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void Scrolling_to_a_cell_brings_it_to_the_top_and_a_second_request_replaces_the_first()
    {
        var list = NewList<VirelistVertical>(100);
        list.RefillCells(0);

        list.SrollToCell(60, 500);
        EngineLoop.StepFrames(3);
        list.SrollToCell(20, 5000);
        for (var i = 0; i < 100; i++)
            EngineLoop.Step(0.05);

        var item = content.GetChild(20 - list.ItemTypeStart);
        Assert.Equal(20, item.GetComponent<VirelistItem>()!.ItemIndex);
        var corners = new Vector3[4];
        ((RectTransform)item).GetWorldCorners(corners);
        Assert.Equal(300 + 225, corners[1].Y, 1);
    }

    [Fact]
    public void Scrolling_by_an_offset_moves_the_content_that_far()
    {
        var list = NewList<VirelistVertical>(100);
        list.RefillCells(0);

        list.ScrollToOffset(200, 1000);
        for (var i = 0; i < 20; i++)
            EngineLoop.Step(0.02);

        // Each frame moves 20, so the offset is met exactly; the recycled lines moved the content back by their size.
        var first = list.ItemTypeStart;
        Assert.Equal(200, content.AnchoredPosition.Y + first * 100, 2);
    }

    [Fact]
    public void Refreshing_after_the_count_shrank_keeps_only_the_items_that_still_exist()
    {
        var list = NewList<VirelistVertical>(50, 45);
        list.RefillCells(0);
        Assert.Equal(Enumerable.Range(0, 10), Shown());
        calls.Clear();

        list.totalCount = 3;
        list.RefreshCells();

        Assert.Equal([0, 1, 2], Shown());
        Assert.Equal(7, Pool(list).ChildCount);
        Assert.Equal(["refresh 0", "refresh 1", "refresh 2"], calls.Where(c => c.StartsWith("refresh")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stopped_list_ignores_drags_and_runs_no_end_action(bool stopped)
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
    public void Destroying_all_items_empties_content_and_pool_and_a_refill_instantiates_again()
    {
        var list = NewList<VirelistVertical>(100);
        list.RefillCells(0);
        list.RefillCells(10);
        Assert.Equal(5, instantiated);

        list.DestroyAllItems();
        Assert.Equal(0, content.ChildCount);
        Assert.Equal(0, Pool(list).ChildCount);

        list.totalCount = 100;
        list.RefillCells(0);
        Assert.Equal(10, instantiated);
        Assert.Equal([0, 1, 2, 3, 4], Shown());
    }

    [Fact]
    public void Refilling_from_the_end_shows_the_last_items_with_the_overflow_beyond_the_start()
    {
        var list = NewList<VirelistVertical>(100);

        list.RefillCellsFromEnd(0);
        EngineLoop.Step();

        Assert.Equal([95, 96, 97, 98, 99], Shown());
        Assert.Equal(50, content.AnchoredPosition.Y, 3);
        Assert.Equal(1, list.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void A_reversed_list_refilled_from_zero_shows_the_last_items()
    {
        var list = NewList<VirelistVertical>(100);
        list.reverseDirection = true;

        list.RefillCells(0);

        Assert.Equal([95, 96, 97, 98, 99], Shown());
        Assert.Equal((95, 100), (list.ItemTypeStart, list.ItemTypeEnd));
    }

    [Fact]
    public void The_estimated_position_runs_from_the_top_and_can_be_written()
    {
        var list = NewList<VirelistVertical>(100);
        list.RefillCells(0);
        EngineLoop.Step();
        Assert.Equal(0, list.verticalNormalizedPosition, 3);

        list.verticalNormalizedPosition = 0.5f;
        EngineLoop.Step();

        Assert.Equal(0.5f, list.verticalNormalizedPosition, 2);
        Assert.Contains(47, Shown());
    }

    [Fact]
    public void A_sideways_list_fills_its_width_and_scrolls_to_later_items_when_dragged_left()
    {
        var list = NewList<VirelistHorizontal>(100);
        list.RefillCells(0);
        Assert.Equal([0, 1, 2, 3, 4], Shown());

        DragBy(0, -300, release: false);

        Assert.True(list.ItemTypeStart >= 1);
        Assert.True(list.ItemTypeEnd >= 7);
        Assert.Equal(Enumerable.Range(list.ItemTypeStart, Shown().Count), Shown());
        Release();
    }

    [Fact]
    public void Scripts_fill_the_items_through_their_callbacks()
    {
        var list = NewList<VirelistVertical>(20);
        var script = Table("""
            { refresh = function(item, index) note('show ' .. index) end,
              size = function(item, index) return CS.Vector2(300, 150) end }
            """);
        Env.ExportType(typeof(Vector2));
        list.onItemInstantiated = t =>
        {
            var cell = t.GetComponent<VirelistItem>()!;
            cell.onRefresh = Env.Delegates.Get<Action<Transform, int>>((NLua.LuaFunction)Env.Index(script, "refresh")!);
            cell.onGetItemSize = Env.Delegates.Get<OnGetItemSize>((NLua.LuaFunction)Env.Index(script, "size")!);
        };

        list.RefillCells(0);

        Assert.Equal("show 0,show 1,show 2", Journal());
        Assert.Equal(450, content.Rect.Height, 3);
        // Destroying the items lets go of the script's functions, so the environment can close.
        list.DestroyAllItems();
    }

    private Scrollbar NewScrollbar(Transform parent)
    {
        var track = NewImage("scrollbar", new Vector2(20, 450), new Vector2(160, 0), parent);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.Direction = SliderDirection.TopToBottom;
        var handle = NewImage("handle", Vector2.Zero, parent: track.Transform).RectTransform!;
        handle.SizeDelta = Vector2.Zero;
        bar.HandleRect = handle;
        return bar;
    }

    [Fact]
    public void A_scroll_bar_shows_the_visible_share_of_the_whole_list_and_moving_it_scrolls()
    {
        var list = NewList<VirelistVertical>(100);
        var bar = NewScrollbar(list.Transform);
        list.verticalScrollbar = bar;
        list.RefillCells(0);
        EngineLoop.Step();

        // 450 of the 500 laid out, which stand for 5 of 100 items.
        Assert.Equal(0.045f, bar.Size, 3);
        Assert.Equal(0, bar.Value, 3);

        bar.Value = 0.5f;
        EngineLoop.Step();

        Assert.Equal(0.5f, list.verticalNormalizedPosition, 2);
        Assert.Contains(47, Shown());
    }

    [Theory]
    [InlineData(List.ScrollbarVisibility.AutoHide, 3, false)]
    [InlineData(List.ScrollbarVisibility.AutoHide, 100, true)]
    [InlineData(List.ScrollbarVisibility.Permanent, 3, true)]
    public void A_scroll_bar_that_may_hide_shows_only_while_there_is_more_than_the_view(List.ScrollbarVisibility visibility, int total, bool shown)
    {
        var list = NewList<VirelistVertical>(total);
        var bar = NewScrollbar(list.Transform);
        list.verticalScrollbar = bar;
        list.verticalScrollbarVisibility = visibility;

        list.RefillCells(0);
        EngineLoop.StepFrames(2);

        Assert.Equal(shown, bar.GameObject.ActiveSelf);
    }
}
