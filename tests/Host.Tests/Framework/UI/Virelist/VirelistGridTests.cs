/*
 * Checks a vertical Virelist whose content is laid out by a GridLayoutGroup, where items come and
 * go by whole lines of two. NewGridList builds the list inactive, activates it and steps one
 * frame; each test then calls RefillCells and reads the item range, the children of the content or
 * the log. The range runs from ItemTypeStart up to but not including ItemTypeEnd.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Host.Framework.UI.Virelist;

namespace Host.Tests.Framework.UI.Virelist;

[Collection(EngineStateCollection.Name)]
public sealed class VirelistGridTests : WidgetTest
{
    private RectTransform content = null!;

    // A vertical list over a 300 x 450 view whose content is a grid of 150 x 100 cells.
    private VirelistVertical NewGridList(int total, GridLayoutGroup.Constraint constraint, Vector2 spacing = default)
    {
        var view = NewImage("list", new Vector2(300, 450));
        // Kept inactive until the content, template and count are assigned, so the list does not
        // wake up half configured.
        view.GameObject.SetActive(false);
        content = NewRect("content", Vector2.Zero, parent: view.Transform);
        // Anchored along the top edge with the pivot at the top, so the content takes the view's
        // width and grows downwards as lines are added.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150, 100);
        grid.Spacing = spacing;
        grid.ConstraintMode = constraint;
        // Two columns of 150 fill the 300 of the view exactly.
        grid.ConstraintCount = 2;
        content.GameObject.AddComponent<ContentSizeFitter>();
        var template = new GameObject("cell");
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();
        var list = view.GameObject.AddComponent<VirelistVertical>();
        list.content = content;
        list.itemTemplate = template;
        list.totalCount = total;
        view.GameObject.SetActive(true);
        EngineLoop.Step();
        return list;
    }

    [Fact]
    public void AGridFillsWholeLinesOfItsColumnCount()
    {
        var list = NewGridList(21, GridLayoutGroup.Constraint.FixedColumnCount, new Vector2(0, 10));

        list.RefillCells(0);

        // Lines of 110 (cell plus spacing): four fill 440, so a fifth line is added for the 450 of the view.
        Assert.Equal(10, content.ChildCount);
        // Five lines of two items give 10, and the end index is one past the last item shown.
        Assert.Equal((0, 10), (list.ItemTypeStart, list.ItemTypeEnd));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void ARefillOffTheLineStartWarnsAndTheLastLineMayStayShort()
    {
        var list = NewGridList(5, GridLayoutGroup.Constraint.FixedColumnCount);

        // Item 1 is not a multiple of the two columns, hence the warning, but the fill still goes
        // ahead. It ends at the total of 5 with four items, although their two lines cover 200 of
        // the 450.
        list.RefillCells(1);

        Assert.Contains("Grid will become strange since we can't fill items in the first line", Log.Records.Select(r => r.Text));
        Assert.Equal((1, 5), (list.ItemTypeStart, list.ItemTypeEnd));
    }

    /// <summary>
    /// A fixed number of rows gives the error alone, while Flexible gives the error and a message
    /// of its own.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, true, false)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, true, true)]
    public void AGridTheOrientationCannotPageByLinesIsReported(GridLayoutGroup.Constraint constraint, bool error, bool flexible)
    {
        var list = NewGridList(10, constraint);

        list.RefillCells(0);

        Assert.Equal(error, Log.Errors.Any(e => e.StartsWith("[Virelist] unsupported grid constraint", StringComparison.Ordinal)));
        Assert.Equal(flexible, Log.Records.Any(r => r.Text == "[Virelist] Flexible not supported yet"));
    }

    [Fact]
    public void TheScrollWheelMovesAVerticalListAndBringsInNewLines()
    {
        var list = NewGridList(100, GridLayoutGroup.Constraint.FixedColumnCount);
        list.RefillCells(0);
        list.inertia = false;

        // The pointer has to be over the list for the wheel to reach it, and (400, 300) is the
        // middle of the screen.
        Input.SetMousePosition(new Vector2(400, 300));
        for (var i = 0; i < 10; i++)
        {
            Input.AddScroll(new Vector2(0, -30));
            EngineLoop.Step();
        }

        // The first fill holds five lines of 100, which is 10 items. An end beyond 10 means lines
        // were added below, and a start above 0 means lines were taken off at the top.
        Assert.True(list.ItemTypeEnd > 10);
        Assert.True(list.ItemTypeStart > 0);
        Assert.Equal(list.ItemTypeEnd - list.ItemTypeStart, content.ChildCount);
    }
}
