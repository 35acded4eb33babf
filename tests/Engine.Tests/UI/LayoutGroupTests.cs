/*
 * Builds small canvases with layout groups and checks where the children land after a frame. Each
 * test adds its components and children first, then calls EngineLoop.Step once, because sizes and
 * places are read only after layout has run. Content makes a container hung from its top edge, and
 * TopLeft turns a child's own rectangle into its parent's space so that expected places can be
 * written as plain offsets.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutGroupTests : UITest
{
    /// <summary>
    /// The pivot at the top centre puts the rectangle's YMax at 0, so a fitter that changes the
    /// height moves only the bottom edge.
    /// </summary>
    private static RectTransform Content(Canvas canvas, Vector2 size)
    {
        var content = NewRect("content", canvas.Transform, size);
        content.Pivot = new Vector2(0.5f, 1);
        return content;
    }

    // Top edge and left edge of a child in its parent's rectangle.
    private static Vector2 TopLeft(RectTransform child)
    {
        // Rect is measured from the child's own pivot and LocalPosition places that pivot in the
        // parent, so their sum no longer depends on the pivot chosen.
        var r = child.Rect;
        var p = child.LocalPosition;
        return new Vector2(p.X + r.XMin, p.Y + r.YMax);
    }

    /// <summary>
    /// The fitted height is 30 + 50 + 20 plus two gaps of 10, which is 120. Tops therefore fall at
    /// 0, then 30 + 10 = 40 down, then 40 + 50 + 10 = 100 down. With forced expansion off, each
    /// child keeps its preferred width of 120 inside the 200 available.
    /// </summary>
    [Fact]
    public void AColumnStacksPreferredHeightsWithSpacingAndAFitterTakesTheirSum()
    {
        var canvas = NewCanvas();
        var content = Content(canvas, new Vector2(200, 50));
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var heights = new[] { 30f, 50f, 20f };
        var children = heights.Select((h, i) =>
        {
            var child = NewRect($"item{i}", content, new Vector2(80, 5));
            var element = child.GameObject.AddComponent<LayoutElement>();
            element.PreferredHeight = h;
            element.PreferredWidth = 120;
            return child;
        }).ToList();

        EngineLoop.Step();

        Assert.Equal(120, content.Rect.Height, 3);
        var top = content.Rect.YMax;
        Assert.Equal([top, top - 40, top - 100], children.Select(c => MathF.Round(TopLeft(c).Y - 0, 3)));
        Assert.Equal([50f, 20f], children.Skip(1).Select(c => c.Rect.Height));
        Assert.All(children, c => Assert.Equal(120, c.Rect.Width, 3));
    }

    /// <summary>
    /// Three children of 40 fill 120 of the 300, so the block starts at -60 and the centres lie at
    /// -40, 0 and 40.
    /// </summary>
    [Fact]
    public void AnUncontrolledCentredRowKeepsChildSizesAndCentresThem()
    {
        var canvas = NewCanvas();
        var row = NewRect("row", canvas.Transform, new Vector2(300, 40));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var children = Enumerable.Range(0, 3).Select(i => NewRect($"t{i}", row, new Vector2(40, 20))).ToList();

        EngineLoop.Step();

        Assert.Equal([-40f, 0f, 40f], children.Select(c => MathF.Round(c.LocalPosition.X, 3)));
        Assert.All(children, c => Assert.Equal(0, c.LocalPosition.Y, 3));
        Assert.All(children, c => Assert.Equal(new Vector2(40, 20), c.Rect.Size));
    }

    /// <summary>
    /// In the Flexible case the width decides: two cells and a gap take 210 of 230, and a third
    /// would need 320, so six children make 2 columns and 3 rows. The preferred size has one gap
    /// fewer than cells, for example 2 * 110 - 10 = 210.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, 3, 2)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, 3, 2)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, 2, 3)]
    public void AGridFillsItsLinesAndKnowsItsSize(GridLayoutGroup.Constraint constraint, int count, int columns, int rows)
    {
        var canvas = NewCanvas();
        var content = Content(canvas, new Vector2(230, 10));
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.ConstraintMode = constraint;
        // The Flexible case passes 0 and leaves ConstraintCount alone.
        if (count > 0) grid.ConstraintCount = count;
        grid.StartAxis = constraint == GridLayoutGroup.Constraint.FixedRowCount ? GridLayoutGroup.Axis.Vertical : GridLayoutGroup.Axis.Horizontal;
        var children = Enumerable.Range(0, 6).Select(i => NewRect($"c{i}", content, new Vector2(1, 1))).ToList();

        EngineLoop.Step();

        Assert.Equal(columns * 110 - 10, grid.GetPreferredSize(0), 3);
        Assert.Equal(rows * 55 - 5, grid.GetPreferredSize(1), 3);
        Assert.All(children, c => Assert.Equal(new Vector2(100, 50), c.Rect.Size));
        var second = TopLeft(children[1]) - TopLeft(children[0]);
        // The second child shows the fill direction: one cell and gap to the right, or one down,
        // which is negative Y.
        Assert.Equal(grid.StartAxis == GridLayoutGroup.Axis.Horizontal ? new Vector2(110, 0) : new Vector2(0, -55), second);
    }
}
