/*
 * Runs the automatic merge passes on a built career board and checks which cannons they pair. A
 * test sets levels by cell, switches passes on through autoMerge or Player.AutoComposeTime, steps
 * game time and reads GridLevels with the counters PassMerges, PassesRun and composeNum. Where the
 * board must change first, AutoComposeTime is set after construction, so no pass can choose too
 * early.
 */
using Keepfire.Board;

namespace Keepfire.Tests.Board;

/// <summary>The automatic merging passes, their request counter and what they may choose.</summary>
public sealed class AutoMergeTests
{
    [Fact]
    public void Cells_3_0_3_3_merge_the_first_pair_into_cell_0_then_nothing_more()
    {
        using var b = new CareerBoard(grid: new[] { 3, 0, 3, 3 }, autoMerge: 100);
        // Cells 0 and 2 hold the first two 3s, so cell 0 becomes 4 and cell 2 empties; the 3 in
        // cell 3 has no twin left.
        b.Step(3f);
        Assert.Equal(new[] { 4, 0, 0, 3 }, b.GridLevels()[..4]);
        Assert.Equal(1, b.Grid.PassMerges);
        int passes = b.Grid.PassesRun;
        b.Step(3f);
        Assert.Equal(new[] { 4, 0, 0, 3 }, b.GridLevels()[..4]);
        Assert.Equal(1, b.Grid.PassMerges);
        Assert.Equal(0, b.Grid.composeNum);
        // With at least two passes run and a single merge made, some pass found no pair and still
        // used up its request.
        Assert.True(passes >= 2);
    }

    [Fact]
    public void A_pair_blocked_by_a_merging_cannon_skips_its_level_and_the_next_level_merges()
    {
        using var b = new CareerBoard(grid: new[] { 2, 2, 2, 3, 3 }, before: _ => { });
        // Cells 0 and 2 are still free twins, yet the 2s stay as they are: the pass leaves that
        // level and turns cells 3 and 4 into a 4.
        b.Module.Board.AddFlags(BoardPlace.Cell(1), PlaceFlags.Merging);
        b.Client.Player.AutoComposeTime = 100;
        b.Grid.AutoCompose(true);
        b.Step(1.5f);
        Assert.Equal(new[] { 2, 2, 2, 4, 0 }, b.GridLevels()[..5]);
    }

    [Fact]
    public void Requests_pile_up_while_merging_is_off_and_are_worked_off_once_it_is_on()
    {
        using var b = new CareerBoard(grid: new[] { 1, 1, 1, 1, 5, 5 });
        b.Step(1f);
        int piled = b.Grid.composeNum;
        Assert.True(piled >= 1);
        Assert.Equal(0, b.Grid.PassesRun);
        b.Client.Player.AutoComposeTime = 100;
        // Results stay in the lower cell: the 1s become 2,0,2,0, then a 3 in cell 0, while the 5s
        // become a 6 in cell 4.
        b.Step(8f);
        // 1+1, 1+1, 2+2, 5+5 in passes one at a time: a 3 and a 6 are left.
        Assert.Equal(new[] { 3, 0, 0, 0, 6, 0 }, b.GridLevels()[..6]);
        Assert.Equal(0, b.Grid.composeNum);
    }

    [Fact]
    public void Two_top_level_cannons_never_merge_and_firing_positions_never_take_part()
    {
        using var b = new CareerBoard(wall: new[] { 4, 4 }, before: c =>
        {
            int top = c.Cannon.MaxCannonLevel;
            // Passing the present wall list back changes the grid alone, which now holds two twins
            // with no level above them.
            c.Cannon.SetBoard(new[] { top, top }, c.Cannon.weaponCannonList.ToArray());
        }, autoMerge: 100);
        b.Step(4f);
        Assert.Equal(0, b.Grid.PassMerges);
        Assert.Equal(new[] { 4, 4, 0, 0, 0 }, b.WallLevels());
    }

    // Mend: at the moment of choosing a pass takes only cannons still in the grid, still out of the pool
    // and not waiting on the sell dialog.
    [Fact]
    public void A_cannon_moved_to_the_wall_while_a_pass_waits_is_not_merged()
    {
        using var b = new CareerBoard(grid: new[] { 3, 3 });
        b.Client.Player.AutoComposeTime = 100;
        // A single step starts the pass but leaves its choice open, so the short drag can still
        // take one twin away.
        b.G.Host.Step();
        Assert.Equal(1, b.Grid.PassesRun);
        b.Drag(b.CellPos(1), b.WallPos(0), steps: 6);
        b.Step(3f);
        Assert.Equal(3, b.CellCannon(0)!.Data.Level);
        Assert.Equal(new[] { 3, 0, 0, 0, 0 }, b.WallLevels());
        Assert.Equal(0, b.Grid.PassMerges);
    }

    [Fact]
    public void A_cannon_waiting_on_the_sell_dialog_is_skipped_until_the_answer_is_no()
    {
        using var b = new CareerBoard(grid: new[] { 3, 3 });
        Action<bool>? answer = null;
        // Keeping the callback leaves the sale unanswered while time passes, so the cannon stays
        // in its cell but cannot be paired.
        b.Client.Seams.Sell.Fill((_, a) => answer = a);
        b.Drag(b.CellPos(0), b.TrashPos);
        b.Client.Player.AutoComposeTime = 100;
        b.Step(3f);
        Assert.Equal(new[] { 3, 3 }, b.GridLevels()[..2]);
        Assert.Equal(0, b.Grid.PassMerges);

        answer!(false);
        b.Step(3f);
        Assert.Equal(new[] { 4, 0 }, b.GridLevels()[..2]);
    }

    [Fact]
    public void A_dragged_cannon_is_not_chosen_and_the_next_of_its_level_is_taken()
    {
        using var b = new CareerBoard(grid: new[] { 3, 3, 3 });
        b.Client.Player.AutoComposeTime = 100;
        // Hold cannon 0 up while the pass chooses.
        b.Drag(b.CellPos(0), b.CellPos(0) + new System.Numerics.Vector3(2, 0, 2), steps: 50);
        // Cells 1 and 2 were paired while cell 0 was held; after the release the remaining 3 has
        // no twin, so the extra time changes nothing.
        b.Step(2f);
        Assert.Equal(3, b.CellCannon(0)!.Data.Level);
        Assert.Equal(4, b.CellCannon(1)!.Data.Level);
        Assert.Null(b.CellCannon(2));
    }

    [Fact]
    public void A_pair_chosen_by_a_pass_can_neither_be_picked_up_nor_take_a_hand_merge()
    {
        using var b = new CareerBoard(grid: new[] { 3, 3, 3 });
        b.Client.Player.AutoComposeTime = 100;
        // Stopping as soon as the counter reaches 1 catches the pair after the choice, while the
        // target still refuses a hand merge.
        b.G.Host.StepUntil(() => b.Grid.PassMerges == 1, 60);
        var target = b.CellCannon(0)!;
        Assert.False(target.IsCanHandCompose);
        // The third cannon dropped on the chosen target goes back, and the target cannot be lifted.
        b.Drag(b.CellPos(2), b.CellPos(0), steps: 4);
        Assert.Equal(3, b.CellCannon(2)!.Data.Level);
        b.Step(1f);
        Assert.Equal(new[] { 4, 0, 3 }, b.GridLevels()[..3]);
    }
}
