/*
 * Exercises a list that shows many rows through a small pool of views, and the scroll view beneath
 * it. ScrollFixture builds the list with a BindCell that writes "Row n" into the view and records
 * each bind, so the tests can tell which view shows which index. Drags, wheel turns and
 * ScrollToIndex calls move the offset, and after stepping frames the tests compare offsets, view
 * counts and rectangles. The last test leaves the list out and looks at the spring at the ends and
 * the inertia alone.
 */
using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;

namespace Keepfire.Engine.Tests.UI;

public sealed class RecyclingListTests
{
    // 800 units of viewport over 100-unit rows: 8 rows fit.
    const int Fit = 8;

    /// <summary>
    /// Walks all indices and skips those without a view, so it checks the views that are bound and
    /// not how many there are. The text comparison catches a reused view that still shows its
    /// former row, and the overlap test catches one kept after it left the viewport.
    /// </summary>
    static void AssertViewsShowTheirRows(RecyclingList list, RectF viewport)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var view = list.ViewFor(i);
            if (view is null) continue;
            Assert.Equal("Row " + i, view.GetComponent<UIText>()!.Text);
            var r = view.GetComponent<RectTransform>()!.WorldRect;
            Assert.True(r.Overlaps(viewport), "row " + i + " is bound but out of view");
        }
    }

    [Fact]
    public void A_thousand_rows_use_no_more_views_than_fit_plus_two_and_rebind_them_as_they_scroll()
    {
        using var ui = new UIFixture();
        var binds = new List<(Node View, int Index)>();
        var list = ScrollFixture.List(ui, 1000, binds);
        ui.Step(2);
        Assert.True(list.CellViewCount <= Fit + 2, list.CellViewCount + " views");
        // 1000 rows of 100 units without spacing.
        Assert.Equal(100_000, list.Scroll.Content.Size.Y);
        var viewport = new RectF(0, 0, 600, 800);
        AssertViewsShowTheirRows(list, viewport);

        // Drag up by a little over three rows, then let inertia carry it and the list settle.
        binds.Clear();
        ui.Drag(new Vector2(300, 700), new Vector2(300, 370), steps: 10);
        ui.Test.Host.StepSeconds(2);
        // The pointer travels exactly 330 units, so a larger offset means inertia added to the
        // drag.
        Assert.True(list.Scroll.Offset.Y > 330, "offset " + list.Scroll.Offset.Y);
        Assert.True(list.CellViewCount <= Fit + 2, list.CellViewCount + " views");
        Assert.NotEmpty(binds);
        // Views are reused: every view bound during the scroll was one of the pool's.
        Assert.True(binds.Select(b => b.View).Distinct().Count() <= list.CellViewCount);
        AssertViewsShowTheirRows(list, viewport);
        // An offset of 350, for example, gives first = 3. Rows 3 to 10 must then have views: row 3
        // is partly visible and row 10, at 1000 to 1100, lies wholly inside 350 to 1150.
        int first = (int)(list.Scroll.Offset.Y / 100);
        Assert.NotNull(list.ViewFor(first));
        Assert.NotNull(list.ViewFor(first + Fit - 1));

        // The wheel scrolls too.
        float before = list.Scroll.Offset.Y;
        ui.Input.State.Wheel = -2;
        ui.Step();
        // Two notches move the list by 240, 120 for each, and a negative wheel value goes towards
        // the end.
        Assert.Equal(before + 240, list.Scroll.Offset.Y, 2);
        AssertViewsShowTheirRows(list, viewport);
    }

    [Fact]
    public void Smooth_scroll_to_row_500_moves_over_several_frames_and_ends_with_that_row_in_view()
    {
        using var ui = new UIFixture();
        var binds = new List<(Node View, int Index)>();
        var list = ScrollFixture.List(ui, 1000, binds);
        ui.Step(2);

        list.ScrollToIndex(500, 0.3f);
        ui.Step();
        float mid = list.Scroll.Offset.Y;
        // Row 500 starts at 500 * 100 = 50,000. An offset strictly between the start and that
        // value after one frame rules out both a jump and a scroll that never began.
        Assert.InRange(mid, 1, 49_999);
        Assert.True(list.Scroll.IsSmoothScrolling);
        ui.Test.Host.StepSeconds(0.4f);
        Assert.False(list.Scroll.IsSmoothScrolling);
        Assert.Equal(50_000, list.Scroll.Offset.Y, 1);

        var view = list.ViewFor(500);
        Assert.NotNull(view);
        Assert.Equal("Row 500", view!.GetComponent<UIText>()!.Text);
        var r = view.GetComponent<RectTransform>()!.WorldRect;
        // The row's top edge meets the top of the viewport, and the cell takes the full 600 width.
        Assert.Equal(new RectF(0, 0, 600, 100), r);
        Assert.True(list.CellViewCount <= Fit + 2, list.CellViewCount + " views");

        // The last rows cannot come to the top: the list stops at its end, the row still in view.
        list.ScrollToIndex(999, 0.2f);
        ui.Test.Host.StepSeconds(0.3f);
        // Row 999 starts at 99,900, but the offset can't pass content height minus viewport
        // height, 99,200.
        Assert.Equal(100_000 - 800, list.Scroll.Offset.Y, 1);
        Assert.NotNull(list.ViewFor(999));
        AssertViewsShowTheirRows(list, new RectF(0, 0, 600, 800));
    }

    [Fact]
    public void A_two_column_grid_lays_cells_side_by_side_and_scrolls_to_a_cell_by_its_row()
    {
        using var ui = new UIFixture();
        var binds = new List<(Node View, int Index)>();
        var list = ScrollFixture.List(ui, 51, binds, columns: 2);
        list.Spacing = new Vector2(20, 10);
        // Two cells of 290 and the gap of 20 fill the 600 units of the viewport exactly.
        list.CellSize = new Vector2(290, 100);
        list.UpdateCells();
        ui.Step(2);
        // 51 cells in two columns need 26 rows, the last one half filled, with 25 gaps between
        // them: 2850 units.
        Assert.Equal(26 * 100 + 25 * 10, list.Scroll.Content.Size.Y);
        Assert.Equal(new RectF(0, 0, 290, 100), list.ViewFor(0)!.GetComponent<RectTransform>()!.WorldRect);
        Assert.Equal(new RectF(310, 0, 290, 100), list.ViewFor(1)!.GetComponent<RectTransform>()!.WorldRect);
        Assert.Equal(new RectF(0, 110, 290, 100), list.ViewFor(2)!.GetComponent<RectTransform>()!.WorldRect);
        Assert.True(list.CellViewCount <= (Fit + 2) * 2);

        list.ScrollToIndex(21, 0);
        ui.Step();
        // Index 21 is in row 21 / 2 = 10, and a row plus its gap takes 110, so the offset is 1100.
        // The odd index puts it in the second column, at x = 290 + 20.
        Assert.Equal(10 * 110, list.Scroll.Offset.Y, 1);
        Assert.Equal(new RectF(310, 0, 290, 100), list.ViewFor(21)!.GetComponent<RectTransform>()!.WorldRect);

        // Fewer items than fit: nothing to scroll.
        list.Count = 3;
        // Three items make two rows, 210 units high in a viewport of 800. The offset of 1100 left
        // from the scroll above has to come back to 0, and an index past the new count has no
        // view.
        ui.Step(2);
        Assert.Equal(0, list.Scroll.MaxOffset.Y);
        Assert.Equal(0, list.Scroll.Offset.Y, 1);
        Assert.Null(list.ViewFor(4));
    }

    [Fact]
    public void Pulled_past_its_end_the_content_springs_back_and_a_fling_coasts_to_a_stop()
    {
        using var ui = new UIFixture();
        var scroll = ScrollFixture.VerticalList(ui, rows: 20, out _);
        ui.Step();
        // Pull down at the top: the content follows, less than the pointer does, then returns.
        ui.Drag(new Vector2(300, 100), new Vector2(300, 500), steps: 8, release: false);
        // The pointer moved 400 units, so any value above -400 shows the resistance past the end.
        // A negative offset means the content sits below its top position.
        Assert.InRange(scroll.Offset.Y, -399, -1);
        ui.Release(new Vector2(300, 500));
        ui.Test.Host.StepSeconds(1);
        Assert.Equal(0, scroll.Offset.Y);

        // A quick flick keeps moving after the release and slows down to a stop, within the ends.
        ui.Drag(new Vector2(300, 700), new Vector2(300, 500), steps: 4);
        // Read after the release frame, so whatever is gained in the next five frames comes from
        // inertia alone.
        float released = scroll.Offset.Y;
        ui.Step(5);
        Assert.True(scroll.Offset.Y > released + 10, scroll.Offset.Y + " after release at " + released);
        ui.Test.Host.StepSeconds(5);
        // Velocity must reach exactly zero and not merely become small. The content is 20 * 120 =
        // 2400 high, so the largest offset is 1600.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(scroll.Offset.Y, 0, scroll.MaxOffset.Y);
    }
}
