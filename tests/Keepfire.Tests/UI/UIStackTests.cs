/*
 * Drives a stack of page groups through Cover, Overlay, Back and BackTo, and checks which objects
 * stay visible, which callbacks the pages log and what is kept or destroyed. Each test builds its
 * own UIStackFixture and disposes it, so no pages or log entries pass from one test to another.
 * The log is compared as a whole sequence, so an extra, missing or reordered callback fails the
 * test. Where a test looks for destroyed objects, it runs a Step first.
 */
using Keepfire.Engine.UI;
using Keepfire.UI;

namespace Keepfire.Tests.UI;

public sealed class UIStackTests
{
    static readonly string[] BoardPaths = { UIStackFixture.Board };
    /// <summary>
    /// Order matters: the backdrop becomes Items[0] and the dialog Items[1], which the sorting test
    /// relies on to find the dialog above its backdrop.
    /// </summary>
    static readonly string[] DialogPaths = { UITemplates.AlphaBGBlock, UIStackFixture.Dialog };

    [Fact]
    public void An_overlay_over_the_board_and_one_step_back_leave_the_board_resumed()
    {
        using var f = new UIStackFixture();
        f.Menu.Cover(BoardPaths, false);
        f.Menu.Overlay(DialogPaths, UIShowArgs.For<ArgsDialog, (int, string)>((3, "bank")));
        Assert.Equal("board | dialog", f.TopPage());
        Assert.Equal(2, f.Menu.TopPageGroupCount);

        f.Menu.Back(true);
        f.Step();
        Assert.Equal("board", f.TopPage());
        // An overlay leaves the board in view, so the board gets plain Pause and Resume; a cover
        // gives PauseCover and ResumeCover instead. The backdrop adds no entry of its own.
        Assert.Equal(new[] { "board:Show", "board:Pause", "dialog:Show", "dialog:Close", "board:Resume" }, f.Log);
        // Both objects of the closed group are gone, the backdrop too.
        Assert.Null(f.Menu.Node.FindDeep("AlphaBGBlock"));
        Assert.Null(f.Menu.Node.FindDeep("Dialog"));
    }

    [Fact]
    public void A_cover_hides_the_page_below_until_it_goes_back()
    {
        using var f = new UIStackFixture();
        var board = f.Menu.Cover(BoardPaths, false);
        var boardNode = board.Items[0].Instance;
        f.Menu.Cover(new[] { UIStackFixture.Battle }, false);
        Assert.False(boardNode.ActiveSelf);
        Assert.Equal(2, f.Menu.Pages.Count);

        f.Menu.Back(true);
        Assert.True(boardNode.ActiveSelf);
        Assert.Single(f.Menu.Pages);
        Assert.Equal(new[] { "board:Show", "board:PauseCover", "battle:Show", "battle:Close", "board:ResumeCover" }, f.Log);
    }

    [Fact]
    public void Objects_opened_later_sort_above_earlier_ones()
    {
        using var f = new UIStackFixture();
        Assert.Equal(100, f.Menu.ThisCanvas.SortOrder);
        var board = f.Menu.Cover(BoardPaths, false);
        var dialog = f.Menu.Overlay(DialogPaths, UIShowArgs.For<ArgsDialog, (int, string)>((1, "a")));
        // Orders rise by 10 per object, not per group, from the layer's own 100: board 100,
        // backdrop 110, dialog 120.
        Assert.Equal(100, board.Items[0].InstanceCanvas!.SortOrder);
        Assert.Equal(110, dialog.Items[0].InstanceCanvas!.SortOrder);
        Assert.Equal(120, dialog.Items[1].InstanceCanvas!.SortOrder);
        Assert.All(dialog.Items, it => Assert.True(it.InstanceCanvas!.OverrideSorting));

        // The draw order follows: board, backdrop, dialog, then the loading and tip layers above.
        f.Step();
        var order = f.Engine.UI.DrawOrder;
        int Index(UIItem it) => IndexOf(order, it.InstanceCanvas!);
        Assert.True(Index(board.Items[0]) < Index(dialog.Items[0]) && Index(dialog.Items[0]) < Index(dialog.Items[1]));
    }

    /// <summary>
    /// IReadOnlyList has no IndexOf, so this walks the list and gives the first match, or -1 for a
    /// canvas that is not drawn.
    /// </summary>
    static int IndexOf(IReadOnlyList<Canvas> list, Canvas c)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == c) return i;
        return -1;
    }

    [Fact]
    public void A_reopened_dialog_is_a_new_object_with_its_new_arguments()
    {
        using var f = new UIStackFixture();
        f.Menu.Cover(BoardPaths, false);
        var first = f.Find<ArgsDialog>(f.Menu.Overlay<ArgsDialog, (int, string)>(DialogPaths, (1, "first")));
        Assert.Equal((1, "first"), (first.Level, first.Name));
        Assert.True(first.CloseSelf());
        var second = f.Find<ArgsDialog>(f.Menu.Overlay<ArgsDialog, (int, string)>(DialogPaths, (2, "second")));
        f.Step();
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // The final 1 is ArgsCalls: the new dialog received its arguments exactly once, and
        // nothing of the first one's remains.
        Assert.Equal((2, "second", 1), (second.Level, second.Name, second.ArgsCalls));
    }

    [Fact]
    public void A_page_closed_without_destroying_comes_back_from_the_pool()
    {
        using var f = new UIStackFixture();
        var g = f.Menu.Overlay(BoardPaths);
        var node = g.Items[0].Instance;
        // False keeps the object: it goes inactive but stays under the menu's node, and the next
        // Overlay of the same path hands out that instance.
        f.Menu.Back(false);
        Assert.False(node.ActiveSelf);
        Assert.Same(f.Menu.Node, node.Parent);
        var again = f.Menu.Overlay(BoardPaths);
        Assert.Same(node, again.Items[0].Instance);
        Assert.True(node.ActiveSelf);

        // A pooled copy destroyed behind the pool's back is skipped, with the logged error.
        f.Menu.Back(false);
        // Destroyed while the pool still holds it, so the next Overlay meets a dead entry and has
        // to build a new object.
        node.Destroy();
        f.Step();
        var fresh = f.Menu.Overlay(BoardPaths);
        Assert.NotSame(node, fresh.Items[0].Instance);
        Assert.True(f.Game.Logged("回收池中的一个实例为空"));
    }

    [Fact]
    public void Going_back_on_an_empty_layer_logs_and_changes_nothing()
    {
        using var f = new UIStackFixture();
        f.Menu.Back(true);
        Assert.True(f.Game.Logged("没有任何界面可以回退"));
        Assert.Empty(f.Menu.Pages);
        // A path without a page is logged and left out, while the rest of the group still opens:
        // two paths, one item.
        var g = f.Menu.Overlay(new[] { "UI/Menu/NoSuchDialog", UIStackFixture.Board });
        Assert.Single(g.Items);
        Assert.True(f.Game.Logged("no page at UI/Menu/NoSuchDialog"));
    }

    [Fact]
    public void BackTo_closes_down_to_the_group_and_resumes_it()
    {
        using var f = new UIStackFixture();
        var board = f.Menu.Cover(BoardPaths, false);
        f.Menu.Overlay(new[] { UIStackFixture.Effect });
        f.Menu.Cover(new[] { UIStackFixture.Battle }, false);
        f.Menu.Overlay(new[] { UIStackFixture.Unlock });
        // Dropping the opening callbacks leaves only what BackTo causes.
        f.Log.Clear();
        f.Menu.BackTo(board, true);
        Assert.Equal("board", f.TopPage());
        // Groups close from the top down. The effect page closes without being resumed first, and
        // the board is resumed once, at the end.
        Assert.Equal(new[] { "unlock:Close", "battle:Close", "effect:Close", "board:ResumeCover" }, f.Log);
    }
}
