/*
 * Drags cannons with the pointer on a built career board and checks where they land, what is saved
 * and when they may fire. CareerBoard turns cell, pad and trash positions into pointer moves;
 * beforeRelease runs while the cannon is still held, which is when clamping, glow and firing state
 * can be read. Results are read from the scene's cannons, from the module's lists and from the
 * written save. The Sell and Unlock seams are filled with callbacks that record the call, so a
 * test decides when a sale is answered. The later classes cover the real sell dialog and unlocks
 * held back by a drag.
 */
using System.Numerics;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.World;

namespace Keepfire.Tests.Board;

/// <summary>Drops through the real pointer: back, move, merge, swap, box, trash, and the drop target rule.</summary>
public sealed class BoardDropTests
{
    /// <summary>
    /// A point away from the cells, the pads and the trash, so a release here finds no target.
    /// </summary>
    static readonly Vector3 Nowhere = new(-42, FieldLayout.CannonHeight, -140);

    [Fact]
    public void A_drop_on_its_own_cell_or_on_nothing_goes_back_and_a_wall_cannon_fires_again()
    {
        using var b = new CareerBoard(grid: new[] { 3 }, wall: new[] { 0, 4 });
        var cannon = b.CellCannon(0)!;
        // The offset is small enough to stay over the cannon's own cell, so this is a drop on
        // itself and the cannon snaps back to the exact centre.
        b.Drag(b.CellPos(0), b.CellPos(0) + new Vector3(3, 0, 2));
        Assert.Same(cannon, b.CellCannon(0));
        Assert.Equal(b.CellPos(0), cannon.Node.Position);

        var gunner = b.WallCannon(1)!;
        // Lifting a wall cannon stops its fire, and going back to the pad must switch it on again,
        // or it would stand there silent.
        b.Drag(b.WallPos(1), Nowhere, beforeRelease: () => Assert.False(gunner.IsCanFire));
        Assert.Same(gunner, b.WallCannon(1));
        Assert.True(gunner.IsCanFire);
        Assert.Equal(b.WallPos(1), gunner.Node.Position);
        Assert.True(b.Played("drop") >= 2);
    }

    [Fact]
    public void A_drop_on_an_empty_cell_or_firing_position_moves_there_and_the_save_follows()
    {
        using var b = new CareerBoard(grid: new[] { 3, 0, 0, 0, 5 });
        var three = b.CellCannon(0)!;
        b.Drag(b.CellPos(0), b.CellPos(2));
        Assert.Same(three, b.CellCannon(2));
        Assert.Null(b.CellCannon(0));
        // Firing goes with the place: the same cannon may not fire in a cell, and a move to a pad
        // turns it on.
        Assert.False(three.IsCanFire);

        b.Drag(b.CellPos(4), b.WallPos(3));
        Assert.Equal(new[] { 0, 0, 0, 5, 0 }, b.WallLevels());
        Assert.True(b.WallCannon(3)!.IsCanFire);
        // The height check shows that the drop brings the cannon down from drag height.
        Assert.Equal(FieldLayout.CannonHeight, b.WallCannon(3)!.Node.Position.Y);

        // The save keeps two lists indexed by place, twelve cells and five pads: the 3 is at index
        // 2 of the first and the 5 at index 3 of the second.
        var save = b.G.ReadSave()["ModCannon"];
        Assert.Equal("[0,0,3,0,0,0,0,0,0,0,0,0]", save["RestCannonList"].ToJsonString());
        Assert.Equal("[0,0,0,5,0]", save["WeaponCannonList"].ToJsonString());
    }

    [Fact]
    public void Twins_merge_into_the_targets_place_and_a_merge_on_the_wall_fires_there()
    {
        using var b = new CareerBoard(grid: new[] { 3, 3, 5 }, wall: new[] { 0, 0, 5 });
        b.Drag(b.CellPos(1), b.CellPos(0));
        Assert.Equal(4, b.CellCannon(0)!.Data.Level);
        Assert.Null(b.CellCannon(1));
        Assert.True(b.Played("merge") >= 1);

        // The 5 from cell 2 meets its twin on pad 2. The 6 stays on the pad, is able to fire, and
        // raises the highest unlocked level to 6.
        b.Drag(b.CellPos(2), b.WallPos(2));
        b.Step(0.5f);
        var six = b.WallCannon(2)!;
        Assert.Equal(6, six.Data.Level);
        Assert.True(six.IsCanFire);
        Assert.Null(b.CellCannon(2));
        Assert.Equal(6, b.Module.UnlockMaxCannonData.Level);
    }

    // Mend: the merge is made once on the board and saved once, not once per part of the scene it touches.
    [Fact]
    public void A_hand_merge_writes_the_save_once()
    {
        using var b = new CareerBoard(grid: new[] { 3, 3 });
        // The count is taken after the board is built, so the saves made while loading do not blur
        // the one expected from the merge.
        long saves = b.Client.SaveStats.Count;
        b.Drag(b.CellPos(1), b.CellPos(0));
        Assert.Equal(new[] { 4, 0 }, b.GridLevels()[..2]);
        Assert.Equal(saves + 1, b.Client.SaveStats.Count);
        Assert.Equal("[4,0,0,0,0,0,0,0,0,0,0,0]", b.G.ReadSave()["ModCannon"]["RestCannonList"].ToJsonString());
    }

    [Fact]
    public void Different_levels_and_top_level_twins_swap()
    {
        using var b = new CareerBoard(before: c =>
        {
            // The top level is read from the module, so the twins stay at the limit if the cannon
            // table grows.
            int top = c.Cannon.MaxCannonLevel;
            c.Cannon.SetBoard(new[] { 3, 4, top, top }, null);
        });
        var three = b.CellCannon(0)!;
        var four = b.CellCannon(1)!;
        b.Drag(b.CellPos(0), b.CellPos(1));
        Assert.Same(four, b.CellCannon(0));
        Assert.Same(three, b.CellCannon(1));

        // Both cannons have the same level, so the level list looks alike with or without a swap.
        // Comparing the objects shows that they changed places.
        var topA = b.CellCannon(2)!;
        var topB = b.CellCannon(3)!;
        b.Drag(b.CellPos(2), b.CellPos(3));
        Assert.Same(topB, b.CellCannon(2));
        Assert.Same(topA, b.CellCannon(3));
        Assert.Equal(b.Module.MaxCannonLevel, topA.Data.Level);
    }

    [Fact]
    public void A_drop_on_a_reward_box_goes_back()
    {
        // The box templates must be registered before the board is built, because the -1 in cell 1
        // puts a box there during setup.
        using var b = new CareerBoard(grid: new[] { 3, -1 }, before: c => StandInBox.Register(c.Engine));
        var cannon = b.CellCannon(0)!;
        Assert.Equal("RewardBox", b.Grid.RestingList[1].Content!.Tag);
        b.Drag(b.CellPos(0), b.CellPos(1));
        Assert.Same(cannon, b.CellCannon(0));
        // The module's list is checked too: the box must still be in the data, not just in the
        // scene.
        Assert.Equal(-1, b.Module.restCannonList[1]);
    }

    // Mend: the target is the latest place still overlapped; crossing cells on the way to nowhere lands nowhere.
    [Fact]
    public void The_drop_lands_on_the_latest_place_still_under_the_cannon_or_nowhere()
    {
        using var b = new CareerBoard(grid: new[] { 3 });
        // Thirty steps carry the cannon through the cells in between, so it enters and leaves them
        // on the way; one big jump would miss them.
        var cannon = b.CellCannon(0)!;
        // Over cells 4 and 8, then off the grid: nothing is under it at the release.
        b.Drag(b.CellPos(0), Nowhere, steps: 30);
        Assert.Same(cannon, b.CellCannon(0));
        Assert.Null(b.CellCannon(4));
        Assert.Null(b.CellCannon(8));

        // Across cell 1 to cell 2: cell 2.
        b.Drag(b.CellPos(0), b.CellPos(2), steps: 30);
        Assert.Same(cannon, b.CellCannon(2));
        Assert.Null(b.CellCannon(1));
    }

    // The lifted cannon is drawn above the ground, towards the camera: picked up by its top and aimed at the
    // fifth pad from the far corner of the grid, its body lies over the cell in front of the pad, not the pad.
    [Fact]
    public void A_diagonal_drop_aimed_at_the_fifth_pad_lands_on_it_and_only_it_glows()
    {
        using var b = new CareerBoard(grid: new[] { 3 });
        var cannon = b.CellCannon(0)!;
        var pad = b.Wall.WeaponList[4];
        var cellBelow = b.Grid.RestingList[3];
        b.DragPointerTo(b.CellPos(0) + new Vector3(0, 0, 3), b.WallPos(4), beforeRelease: () =>
        {
            var body = cannon.Node.Position;
            // Guards the setup. Along Z the body must be within 10 of cell 3 and more than 9 from
            // pad 4, so that body and pointer point at different places. If a layout change made
            // them agree, the test would prove nothing, and this stops it with a message.
            Assert.True(MathF.Abs(body.Z - b.CellPos(3).Z) < 7 + 3 && MathF.Abs(body.Z - b.WallPos(4).Z) > 6 + 3,
                "the fixture no longer puts the body over the cell below and off the pad: " + body);
            // The glow has to show the place that will take the drop, so it follows the pointer to
            // the pad and leaves the cell under the body dark.
            Assert.True(pad.goEff!.Enabled);
            Assert.False(cellBelow.goEff!.Enabled);
        });
        Assert.Same(cannon, b.WallCannon(4));
        Assert.True(cannon.IsCanFire);
        Assert.Null(b.CellCannon(3));
        Assert.False(pad.goEff!.Enabled);
        Assert.Equal("[0,0,0,0,3]", b.G.ReadSave()["ModCannon"]["WeaponCannonList"].ToJsonString());
    }

    [Fact]
    public void The_place_under_the_pointer_wins_and_the_body_decides_only_when_the_pointer_is_over_no_place()
    {
        using var b = new CareerBoard(grid: new[] { 3, 0, 0, 0, 0, 4 });
        var three = b.CellCannon(0)!;
        // Aimed at the twin's cell: the merge happens there even though the body trails behind the pointer.
        b.DragPointerTo(b.CellPos(0), b.CellPos(5) + new Vector3(0, 0, -5));
        // The levels differ, 3 and 4, so the two cannons change places: the 3 is now in cell 5 and
        // the 4 in cell 0.
        Assert.Same(three, b.CellCannon(5));
        Assert.Equal(4, b.CellCannon(0)!.Data.Level);

        // Pointer off the field to the right, the body clamped at the edge over the trash: the body decides.
        var offered = new List<CannonData>();
        b.Client.Seams.Sell.Fill((row, _) => offered.Add(row));
        var four = b.CellCannon(0)!;
        // X 90 lies beyond DragMaxX, so the body stops at the limit while the pointer goes on. The
        // ray check proves that the pointer has no place under it, which leaves the body to find
        // the trash.
        b.DragPointerTo(b.CellPos(0), new Vector3(90, 0, -120), beforeRelease: () =>
        {
            Assert.Null(four.PlaceUnder(b.Camera.ScreenPointToRay(b.G.Engine.Input.PointerCanvas)));
            Assert.Equal(FieldLayout.DragMaxX, four.Node.Position.X);
        });
        Assert.Equal(new[] { 4 }, offered.ConvertAll(r => r.Level));
        Assert.True(four.IsPendingSale);
    }

    [Fact]
    public void Dragging_is_clamped_to_the_yard_at_drag_height()
    {
        using var b = new CareerBoard(grid: new[] { 3 });
        var cannon = b.CellCannon(0)!;
        Vector3 seen = default;
        // The position is captured before the release, since the drop moves the cannon again.
        // Going too far left and forward ends at DragMinX and DragMaxZ, and the Y of 5 is replaced
        // by DragHeight; the second drag checks the opposite corner.
        b.Drag(b.CellPos(0), new Vector3(-90, 5, 60), beforeRelease: () => seen = cannon.Node.Position);
        Assert.Equal(new Vector3(FieldLayout.DragMinX, FieldLayout.DragHeight, FieldLayout.DragMaxZ), seen);
        b.Drag(cannon.Node.Position, new Vector3(90, 5, -300), beforeRelease: () => seen = cannon.Node.Position);
        Assert.Equal(new Vector3(FieldLayout.DragMaxX, FieldLayout.DragHeight, FieldLayout.DragMinZ), seen);
    }

    [Fact]
    public void A_sale_pays_the_truncated_price_once_for_the_cannon_that_was_offered()
    {
        using var b = new CareerBoard(grid: new[] { 3, 0, 4 });
        // Row and callback are both kept, so that the same question can be answered later and more
        // than once.
        var asked = new List<(CannonData Row, Action<bool> Answer)>();
        b.Client.Seams.Sell.Fill((row, answer) => asked.Add((row, answer)));
        double coins = b.Client.Player.Coin;

        b.Drag(b.CellPos(0), b.TrashPos);
        Assert.Single(asked);
        var three = b.Module.GetCannonData(3)!;
        Assert.Same(three, asked[0].Row);
        // Until the answer comes the cannon stays in its cell, marked as pending, and no coins
        // move.
        Assert.True(b.CellCannon(0)!.IsPendingSale);
        asked[0].Answer(true);
        Assert.Equal(coins + Math.Truncate(three.PriceFactor), b.Client.Player.Coin);
        Assert.Null(b.CellCannon(0));
        // One step lets the pending save reach the disk before it is read.
        b.G.Host.Step();
        Assert.Equal(0, b.G.ReadSave()["ModCannon"]["RestCannonList"][0].OptInt(-9));
        // Repeating the first yes must not pay again: the coins still equal the starting sum plus
        // one truncated price.
        asked[0].Answer(true);
        Assert.Equal(coins + Math.Truncate(three.PriceFactor), b.Client.Player.Coin);

        // "No" puts it back where it stood.
        b.Drag(b.CellPos(2), b.TrashPos);
        asked[1].Answer(false);
        Assert.Equal(4, b.CellCannon(2)!.Data.Level);
        Assert.Equal(b.CellPos(2), b.CellCannon(2)!.Node.Position);
        Assert.False(b.CellCannon(2)!.IsPendingSale);
    }

    // Mend: a late answer for a cannon that has since gone back to the pool (a visit to another scene)
    // does nothing to the cannon shown in its place again.
    [Fact]
    public void A_late_sale_answer_after_the_board_was_shown_afresh_does_nothing()
    {
        using var b = new CareerBoard(grid: new[] { 3 });
        // An empty battle scene is enough here; the trip exists to tear the board down and build
        // it again.
        b.Engine.Scenes.Register(Keepfire.Combat.GameModule.BattleScene, _ => { });
        Action<bool>? answer = null;
        b.Client.Seams.Sell.Fill((_, a) => answer = a);
        b.Drag(b.CellPos(0), b.TrashPos);
        var offered = b.CellCannon(0)!;
        Assert.True(offered.IsPendingSale);
        Assert.True(b.Client.Game.ChangeScene(Keepfire.Combat.GameMode.Battle));
        Assert.True(b.G.Host.StepUntil(() => !b.Client.Game.IsLoadingScene, 20));
        Assert.True(b.Client.Game.ChangeScene(Keepfire.Combat.GameMode.Normal));
        // Waiting for the load to end is not enough: the grid manager must also exist and be
        // initialised before cell 0 can be read.
        Assert.True(b.G.Host.StepUntil(() => !b.Client.Game.IsLoadingScene && RestingBaseManager.Ins is { isInited: true }, 20));
        b.Step(0.5f);
        // The cannon is looked up again because the rebuilt board may show another object in cell
        // 0. The old answer must leave its coins, its object and its level alone.
        var again = b.CellCannon(0)!;
        Assert.False(again.IsPendingSale);
        double coins = b.Client.Player.Coin;
        answer!(true);
        Assert.Equal(coins, b.Client.Player.Coin);
        Assert.Same(again, b.CellCannon(0));
        Assert.Equal(3, b.Module.restCannonList[0]);
    }

    // Mend: the display cannon of the buy stand ignores presses.
    [Fact]
    public void The_display_cannon_ignores_presses()
    {
        using var b = new CareerBoard(grid: new[] { 3 });
        var show = b.CellCannon(0)!;
        show.isUseToShow = true;
        b.Drag(b.CellPos(0), b.CellPos(1));
        Assert.Same(show, b.CellCannon(0));
        Assert.Equal(b.CellPos(0), show.Node.Position);
        Assert.False(show.isDraging);
        // The module's own drag flag is checked as well, since a press that set it would make the
        // board act as if a cannon were held.
        Assert.False(b.Module.IsAnyCannonDrag);
    }
}

/// <summary>A reward box template for boards that need one before the boxes arrive.</summary>
public sealed class StandInBox : Behaviour, IRewardBox
{
    public BoxType boxType { get; set; }
    /// <summary>
    /// Null until InitData hands over the row.
    /// </summary>
    public CannonData? Content;

    public void InitData(CannonData row) => Content = row;

    /// <summary>
    /// Call it before building a board with negative cell values. Both pool names get a template
    /// that makes a new node with the RewardBox tag, which the drop test reads to confirm that a
    /// box stands in the cell.
    /// </summary>
    public static void Register(Keepfire.Engine.GameEngine engine)
    {
        foreach (var name in new[] { CannonModule.LittleBoxPool, CannonModule.BigBoxPool })
            engine.Resources.RegisterTemplate(GameManager.PoolResourceDir + "/" + name, p =>
            {
                var n = new Node(name, p) { Tag = "RewardBox" };
                n.AddComponent<StandInBox>();
                return n;
            });
    }
}

public sealed class BoardDialogTests
{
    // Mend: closing the sell dialog without answering counts as "no".
    [Fact]
    public void Closing_the_sell_dialog_with_the_back_key_keeps_the_cannon()
    {
        // The real UI is created and the Sell seam is left unfilled, so the drop on the trash
        // opens the actual dialog.
        using var b = new CareerBoard(grid: new[] { 3 }, before: _ => Keepfire.UI.UI.Create());
        double coins = b.Client.Player.Coin;
        b.Drag(b.CellPos(0), b.TrashPos);
        var cannon = b.CellCannon(0)!;
        Assert.True(cannon.IsPendingSale);
        Assert.NotNull(Keepfire.UI.ModMenu.Ins!.TopGroup?.Find<SellCannonDialog>());
        // The dialog's block lies over the board: a press on a cannon under it lifts nothing.
        var other = b.Grid.SpawnFreeCannon(2)!;
        b.Step(0.5f);
        b.Drag(other.Node.Position, b.CellPos(5), steps: 4);
        Assert.False(other.isDraging);
        Assert.Same(other, b.CellCannon(1));
        // The key is held for one step and then let go, so the dialog gets a single press.
        b.G.Host.Input.State.KeysDown.Add(Keepfire.Engine.Input.Key.Escape);
        b.G.Host.Step();
        b.G.Host.Input.State.KeysDown.Remove(Keepfire.Engine.Input.Key.Escape);
        b.Step(0.2f);
        // Null covers both outcomes of closing: no group left on top, or a top group without this
        // dialog.
        Assert.Null(Keepfire.UI.ModMenu.Ins!.TopGroup?.Find<SellCannonDialog>());
        Assert.False(cannon.IsPendingSale);
        Assert.Same(cannon, b.CellCannon(0));
        Assert.Equal(b.CellPos(0), cannon.Node.Position);
        Assert.Equal(coins, b.Client.Player.Coin);
    }

    [Fact]
    public void A_new_top_level_reached_during_a_drag_is_celebrated_after_the_drop()
    {
        using var b = new CareerBoard(grid: new[] { 1 });
        var shown = new List<int>();
        b.Client.Seams.Unlock.Fill(row => shown.Add(row.Level));
        int before = b.Module.UnlockMaxCannonData.Level;
        b.Drag(b.CellPos(0), b.CellPos(0) + new System.Numerics.Vector3(1, 0, 1), beforeRelease: () =>
        {
            // The spawn raises the highest level while the cannon is still held. The module
            // records it at once, but the celebration has to wait, even after 0.6 seconds.
            b.Grid.SpawnFreeCannon(before + 1);
            b.Step(0.6f);
            Assert.Empty(shown);
            Assert.Equal(before + 1, b.Module.UnlockMaxCannonData.Level);
        });
        Assert.Empty(shown);
        // The list is still empty right at the release; the celebration follows within the next
        // 0.15 seconds.
        b.Step(0.15f);
        Assert.Equal(new[] { before + 1 }, shown);
    }
}

public sealed class DeferredUnlockTests
{
    [Fact]
    public void An_unlock_held_back_by_a_drag_that_ends_in_a_hand_merge_still_shows()
    {
        using var b = new CareerBoard(grid: new[] { 1, 1 });
        var shown = new List<int>();
        b.Client.Seams.Unlock.Fill(row => shown.Add(row.Level));
        int top = b.Module.UnlockMaxCannonData.Level;
        // The drag ends in a merge that uses up the held cannon, so the waiting unlock must not
        // depend on that cannon surviving the drop.
        b.Drag(b.CellPos(1), b.CellPos(0), beforeRelease: () =>
        {
            b.Grid.SpawnFreeCannon(top + 3);
            b.Step(0.6f);
        });
        b.Step(0.6f);
        Assert.Contains(top + 3, shown);
        Assert.Equal(2, b.CellCannon(0)!.Data.Level);
    }
}
