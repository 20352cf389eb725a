/*
 * Checks the notification marks and the red dot view that displays them. A NotifyMark passes its
 * changes up to its parents, which stay lit while their count of lit children is above zero, and
 * tells its listeners through OnChange. CommonRedPoint binds to one mark with SetData and switches
 * its dot node to match. The listener must come and go with the view, so the tests count listeners
 * after binding, rebinding and disabling.
 */
using Keepfire.Economy;
using Keepfire.Engine.Core;

namespace Keepfire.Tests.Economy;

public sealed class NotifyMarkTests
{
    [Fact]
    public void A_parent_is_lit_while_any_child_is_and_counts_each_child_once()
    {
        var side = new NotifyMark();
        var sign = new NotifyMark();
        var wheel = new NotifyMark();
        sign.SetParentNotify(side);
        sign.SetParentNotify(side); // a second time is no second parent
        wheel.SetParentNotify(side);
        var seen = new List<bool>();
        // Adding a listener calls it at once with the present state, which accounts for the first
        // false in the list below.
        side.OnChange += seen.Add;

        sign.ChangeNotify(true);
        // Repeating the same state must not reach the parent, or its count would be 2 for one
        // child.
        sign.ChangeNotify(true);
        Assert.True(side.IsNotify);
        Assert.Equal(1, side.SubNotifyCount);
        wheel.ChangeNotify(true);
        Assert.Equal(2, side.SubNotifyCount);
        sign.ChangeNotify(false);
        Assert.True(side.IsNotify);
        wheel.ChangeNotify(false);
        Assert.False(side.IsNotify);
        Assert.Equal(0, side.SubNotifyCount);
        Assert.Equal(new[] { false, true, false }, seen); // told at once, then on each change only
        // A mark converts to bool as its lit state, and a null mark converts to false, so callers
        // can test one without a null check.
        Assert.False(side);
        Assert.False((NotifyMark?)null);
    }

    [Fact]
    public void A_lit_child_given_a_parent_lights_it_at_once()
    {
        var child = new NotifyMark();
        child.ChangeNotify(true);
        var parent = new NotifyMark();
        // Linking has to add the child's present state to the count, because no later change would
        // report it.
        child.SetParentNotify(parent);
        Assert.True(parent);
        Assert.Equal(1, parent.SubNotifyCount);
        Assert.Single(child.ParentMarks);
    }

    [Fact]
    public void Counts_never_go_below_zero_so_a_parent_cleared_under_a_lit_child_lights_again()
    {
        var parent = new NotifyMark();
        var child = new NotifyMark();
        child.SetParentNotify(parent);
        child.ChangeNotify(true);
        parent.CleanSub();
        Assert.False(parent.IsNotify);

        child.ChangeNotify(false); // would leave a debt of one
        Assert.Equal(0, parent.SubNotifyCount);
        // From a count of 0 this gives 1 and lights the parent; from a debt of -1 it would only
        // reach 0 and the parent would stay dark.
        child.ChangeNotify(true);
        Assert.True(parent.IsNotify);

        var lone = new NotifyMark();
        lone.OnSubNotifyChange(false);
        lone.OnSubNotifyChange(false);
        Assert.Equal(0, lone.SubNotifyCount);
        lone.OnSubNotifyChange(true);
        Assert.True(lone.IsNotify);
    }

    [Fact]
    public void Reset_puts_out_and_forgets_parents_and_listeners()
    {
        var parent = new NotifyMark();
        var child = new NotifyMark();
        child.SetParentNotify(parent);
        child.ChangeNotify(true);
        int calls = 0;
        child.OnChange += _ => calls++;
        // Reset must put the mark out before it drops its links. In the other order the parent
        // would keep counting a child that can no longer report to it.
        child.Reset();
        Assert.False(parent.IsNotify);
        Assert.Empty(child.ParentMarks);
        Assert.Equal(0, child.ListenerCount);
        child.ChangeNotify(true);
        Assert.False(parent.IsNotify);
        Assert.Equal(2, calls); // on adding, and the reset
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear()
    {
        using var g = new GameHost();
        var mark = new NotifyMark();
        bool heard = false;
        // Throws only on true, since the listener is already called with false while being added.
        mark.OnChange += v => { if (v) throw new InvalidOperationException("bad view"); };
        mark.OnChange += v => heard = v;
        mark.ChangeNotify(true);
        Assert.True(heard);
        Assert.Contains(g.Errors(), e => e.Source == "NotifyMark.OnChange");
    }
}

public sealed class CommonRedPointTests
{
    /// <summary>
    /// The view sits on the button and the dot is a child node, so hiding the dot leaves the view
    /// enabled and listening.
    /// </summary>
    static (CommonRedPoint view, Node dot) View(Node? parent = null)
    {
        var button = new Node("Button", parent);
        var dot = new Node("RedPoint", button);
        var view = button.AddComponent(new CommonRedPoint { goRedPoint = dot });
        return (view, dot);
    }

    [Fact]
    public void A_view_bound_to_a_lit_mark_shows_the_dot_at_once_and_follows_it()
    {
        using var g = new GameHost();
        var mark = new NotifyMark();
        mark.ChangeNotify(true);
        var (view, dot) = View();
        view.SetData(mark);
        Assert.True(dot.ActiveSelf);
        mark.ChangeNotify(false);
        Assert.False(dot.ActiveSelf);
        Assert.True(view.hasAdd);
    }

    [Fact]
    public void Refreshing_a_cell_ten_times_leaves_one_listener_and_null_only_hides()
    {
        using var g = new GameHost();
        var shop = new NotifyMark();
        var other = new NotifyMark();
        var (view, dot) = View();
        // Stands for a list cell that is bound again on each refresh; a listener left over from
        // each call would make the count 10.
        for (int i = 0; i < 10; i++) view.SetData(shop);
        Assert.Equal(1, shop.ListenerCount);
        view.SetData(other);
        Assert.Equal(0, shop.ListenerCount);
        Assert.Equal(1, other.ListenerCount);

        // Lit first, so that the dot is showing and the null binding has something to hide. The
        // view still keeps its last mark.
        other.ChangeNotify(true);
        view.SetData(null);
        Assert.False(dot.ActiveSelf);
        Assert.Same(other, view.mark);
    }

    [Fact]
    public void A_view_holds_its_listener_only_while_enabled()
    {
        using var g = new GameHost();
        var mark = new NotifyMark();
        var screen = new Node("Screen");
        var (view, dot) = View(screen);
        view.SetData(mark);
        // Switching off the parent node disables the view below it, which drops both its listener
        // and its mark.
        screen.SetActive(false);
        Assert.Equal(0, mark.ListenerCount);
        Assert.Null(view.mark);
        Assert.False(view.hasAdd);

        // Changed while nothing listens; the dot shows it only after SetData binds the mark again
        // and reads its present state.
        mark.ChangeNotify(true);
        screen.SetActive(true); // no mark: the dot hides until the screen binds it again
        Assert.False(dot.ActiveSelf);
        view.SetData(mark);
        Assert.True(dot.ActiveSelf);
        Assert.True(view.IsShown);
    }
}
