/*
 * Checks where the vertical, horizontal and grid groups put their children, and how a group that
 * fits its content resizes itself. Each test builds a small tree of rectangles, steps a frame to
 * run the layout, and compares results with sums of padding, sizes and spacing. The first reads
 * finished rectangles, the second the node positions left by the layout pass.
 */
using System.Numerics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.UI;

namespace Keepfire.Engine.Tests.UI;

public sealed class LayoutGroupTests
{
    [Fact]
    public void Vertical_horizontal_and_grid_groups_place_active_children_in_order()
    {
        using var ui = new UIFixture();
        var column = UIFixture.Rect("Column", ui.Canvas.Node, 100, 100, 400, 10);
        column.Node.AddComponent(new VerticalLayoutGroup { Padding = new Thickness(10), Spacing = 5, FitContent = true });
        var a = UIFixture.Rect("A", column.Node, 0, 0, 50, 40);
        var hidden = UIFixture.Rect("Hidden", column.Node, 0, 0, 50, 999);
        hidden.Node.SetActive(false);
        var b = UIFixture.Rect("B", column.Node, 0, 0, 50, 60);
        ui.Step();
        // The width of 50 is replaced by 400 less the padding of 10 on both sides; the height of
        // 40 is kept.
        Assert.Equal(new RectF(110, 110, 380, 40), a.WorldRect);
        // Starts at 110 + 40 + 5. The inactive child between them takes neither its 999 nor a
        // second spacing.
        Assert.Equal(new RectF(110, 155, 380, 60), b.WorldRect);
        Assert.Equal(new Vector2(400, 10 + 40 + 5 + 60 + 10), column.Size);

        var row = UIFixture.Rect("Row", ui.Canvas.Node, 0, 500, 1000, 100);
        row.Node.AddComponent(new HorizontalLayoutGroup { Spacing = 20, ControlCrossSize = false, CrossAlign = ChildAlign.Center });
        var c = UIFixture.Rect("C", row.Node, 0, 0, 100, 50);
        var d = UIFixture.Rect("D", row.Node, 0, 0, 200, 100);
        // A centred pivot must not shift the placed rectangle, which still starts at 100 + 20.
        d.Pivot = new Vector2(0.5f, 0.5f);
        ui.Step();
        Assert.Equal(new RectF(0, 525, 100, 50), c.WorldRect);
        Assert.Equal(new RectF(120, 500, 200, 100), d.WorldRect);

        var grid = UIFixture.Rect("Grid", ui.Canvas.Node, 0, 700, 1000, 10);
        grid.Node.AddComponent(new GridLayoutGroup { CellSize = new Vector2(300, 200), Spacing = new Vector2(10, 20), Columns = 2, FitContent = true });
        var cells = new List<RectTransform>();
        for (int i = 0; i < 3; i++) cells.Add(UIFixture.Rect("Cell" + i, grid.Node, 0, 0, 1, 1));
        ui.Step();
        Assert.Equal(new RectF(310, 700, 300, 200), cells[1].WorldRect);
        // Two columns put the third cell on a second row, at 700 + 200 + 20. The cells' own size
        // of 1 by 1 is replaced by CellSize.
        Assert.Equal(new RectF(0, 920, 300, 200), cells[2].WorldRect);
        Assert.Equal(420, grid.Size.Y);
    }
    // A group that fits itself to its children moves them in the same pass when its pivot is not at the
    // top (here the bottom stays put and the top rises), and what is stretched over a child follows it.
    // Positions are read from the nodes, which the layout pass wrote; a rect getter would mend them itself.
    [Fact]
    public void A_group_that_resizes_itself_places_its_children_and_theirs_in_the_same_frame()
    {
        using var ui = new UIFixture();
        var column = UIFixture.Rect("Column", ui.Canvas.Node, 100, 500, 400, 10);
        column.Pivot = new Vector2(0, 1);
        column.Node.AddComponent(new VerticalLayoutGroup { Padding = new Thickness(10), Spacing = 5, FitContent = true });
        var a = UIFixture.Rect("A", column.Node, 0, 0, 50, 40);
        var fill = RectTransform.Create("Fill", a.Node);
        fill.Stretch();
        var b = UIFixture.Rect("B", column.Node, 0, 0, 50, 60);
        ui.Step();
        Assert.Equal(new Vector2(400, 125), column.Size);
        // The bottom stays at 500, so a height of 125 puts the top at 375 and A at 385. Fill's
        // node sits at the centre of A, 20 further down.
        Assert.Equal(new Vector2(300, 385 + 20), Flat(fill.Node.Position));
        Assert.Equal(new Vector2(110, 430), Flat(b.Node.Position));

        a.SizeDelta = new Vector2(50, 80);
        ui.Step();
        Assert.Equal(new Vector2(400, 165), column.Size);
        Assert.Equal(new Vector2(300, 345 + 40), Flat(fill.Node.Position));
        // A grew by 40 and the top rose by 40, so B has not moved.
        Assert.Equal(new Vector2(110, 430), Flat(b.Node.Position));
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
