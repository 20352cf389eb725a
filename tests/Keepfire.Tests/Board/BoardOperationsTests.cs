/*
 * Calls the cannon module's operations directly, without a scene or pointer, and compares whole
 * boards before and after. Load writes a board given as text into the module, a test then runs
 * drops, sales, pass merges, boxes or purchases, and AssertBoard compares the levels. BoardFixture
 * supplies the client, player and save file. Where the notices to the scene matter, a
 * RecordingView collects them.
 */
using Keepfire.Board;
using static Keepfire.Tests.Board.BoardRulesTests;

namespace Keepfire.Tests.Board;

/// <summary>The cannon module's operations on its board, with the real hub and no scene: boards before → boards after.</summary>
public sealed class BoardOperationsTests
{
    /// <summary>
    /// In the text, cells come before the bar and pads after it, and places left out are empty.
    /// Flags such as the s in "3s" are written for each cell and pad, so a board loaded later in
    /// the same fixture inherits none.
    /// </summary>
    static void Load(CannonModule module, string text)
    {
        var b = Parse(text);
        module.SetBoard(b.Cells, b.Pads);
        for (int i = 0; i < BoardState.CellCount; i++) module.Board.SetFlags(BoardPlace.Cell(i), b.FlagsOf(BoardPlace.Cell(i)));
        for (int i = 0; i < BoardState.PadCount; i++) module.Board.SetFlags(BoardPlace.Pad(i), b.FlagsOf(BoardPlace.Pad(i)));
    }

    /// <summary>
    /// Compares levels alone; tests that care about flags check them separately.
    /// </summary>
    static void AssertBoard(string expected, CannonModule module)
    {
        var b = Parse(expected);
        Assert.Equal(b.Cells, module.Board.Cells);
        Assert.Equal(b.Pads, module.Board.Pads);
    }

    /// <summary>
    /// The target keeps the result: "5 | 0 5" with c0 dropped on p1 gives "0 | 0 6". Rows with a
    /// null change are refusals, caused by a box, a flagged twin or no target, and must leave
    /// board, view and save untouched.
    /// </summary>
    [Fact]
    public void A_drop_changes_the_board_the_save_and_what_the_view_is_told()
    {
        // board, from, to, the board after, the change the view sees
        var cases = new (string Board, string From, string To, string After, BoardChangeKind? Change)[]
        {
            ("3 3", "c1", "c0", "4 0", BoardChangeKind.Merged),
            ("3 4", "c0", "c1", "4 3", BoardChangeKind.Swapped),
            ("3 0", "c0", "c1", "0 3", BoardChangeKind.Moved),
            ("5 | 0 5", "c0", "p1", "0 | 0 6", BoardChangeKind.Merged),
            ("4 | 3", "c0", "p0", "3 | 4", BoardChangeKind.Swapped),
            ("3 -1", "c0", "c1", "3 -1", null),
            ("3 3s", "c0", "c1", "3 3", null),
            ("3", "c0", "-", "3", null),
        };
        using var f = new BoardFixture();
        var view = RecordingView.Attach(f.Cannon);
        foreach (var c in cases)
        {
            Load(f.Cannon, c.Board);
            // Cleared after Load, so that notices from setting up the board are not taken for the
            // drop's own.
            view.Changes.Clear();
            var from = Place(c.From);
            f.Cannon.BeginDrag(from);
            f.Cannon.Drop(from, c.To == "-" ? null : Place(c.To), onTrash: false, out _);
            AssertBoard(c.After, f.Cannon);
            // The held mark must go on refused drops too, or the cannon would stay lifted in the
            // data.
            Assert.False(f.Cannon.Board.Has(from, PlaceFlags.Held));
            if (c.Change is { } kind)
            {
                var seen = Assert.Single(view.Changes);
                Assert.Equal((kind, from, Place(c.To)), (seen.Kind, seen.A, seen.B));
                Assert.True(f.Client.HasUnsavedChanges);
                // The step writes the save. Later rows without a change rely on that, because they
                // assert that nothing is left unsaved.
                f.G.Host.Step();
                Assert.Equal(f.Cannon.restCannonList, f.G.ReadSave()["ModCannon"]["RestCannonList"].AsArray().Select(t => t.AsInt()));
            }
            else
            {
                Assert.Empty(view.Changes);
                Assert.False(f.Client.HasUnsavedChanges);
            }
        }
    }

    [Fact]
    public void A_sale_is_answered_once_yes_pays_the_truncated_price_and_no_puts_the_cannon_back()
    {
        using var f = new BoardFixture();
        var view = RecordingView.Attach(f.Cannon);
        var player = f.Client.Player;
        Load(f.Cannon, "3 4 5");
        double coins = player.Coin;
        var three = BoardPlace.Cell(0);
        // The ticket names this one question; an answer must bring the same number and place.
        Assert.Equal(DropOutcome.OfferSale, f.Cannon.Drop(three, null, onTrash: true, out int ticket));
        Assert.True(f.Cannon.Board.Has(three, PlaceFlags.PendingSale));
        Assert.False(BoardRules.CanPickUp(f.Cannon.Board, three));
        // A wrong number is refused without closing the question, so the right one still works on
        // the next line. After that the ticket is spent and a second yes fails.
        Assert.False(f.Cannon.AnswerSale(three, ticket + 1, true, out _)); // not the question asked
        Assert.True(f.Cannon.AnswerSale(three, ticket, true, out double paid));
        Assert.False(f.Cannon.AnswerSale(three, ticket, true, out _));
        Assert.Equal(Math.Truncate(f.Cannon.GetCannonData(3)!.PriceFactor), paid);
        Assert.Equal(coins + paid, player.Coin);
        AssertBoard("0 4 5", f.Cannon);
        f.Client.Flush();
        Assert.Equal(0, f.G.ReadSave()["ModCannon"]["RestCannonList"][0].AsInt());

        f.Cannon.Drop(BoardPlace.Cell(1), null, onTrash: true, out ticket);
        view.Changes.Clear();
        // A refusal pays 0, keeps the 4 in cell 1 and clears its flags, and the view is told so
        // that it can put the cannon back.
        Assert.True(f.Cannon.AnswerSale(BoardPlace.Cell(1), ticket, false, out paid));
        Assert.Equal(0, paid);
        Assert.Equal(BoardChangeKind.SaleRefused, Assert.Single(view.Changes).Kind);
        AssertBoard("0 4 5", f.Cannon);
        Assert.Equal(PlaceFlags.None, f.Cannon.Board.FlagsOf(BoardPlace.Cell(1)));

        // A question asked before the board was shown afresh is no longer asked.
        f.Cannon.Drop(BoardPlace.Cell(2), null, onTrash: true, out ticket);
        // Starting a restore cancels the open question, so the yes comes back false and the 5 is
        // not sold.
        f.Cannon.BeginRestore();
        Assert.False(f.Cannon.AnswerSale(BoardPlace.Cell(2), ticket, true, out _));
        AssertBoard("0 4 5", f.Cannon);
    }

    [Fact]
    public void A_pass_merge_is_made_only_for_the_pair_it_chose_and_still_holds()
    {
        using var f = new BoardFixture();
        Load(f.Cannon, "3 3 3");
        // The first index is the cannon used up and the second is the target: once locked, (1, 0)
        // turns 3 3 3 into 4 0 3.
        Assert.False(f.Cannon.CompletePassMerge(1, 0)); // never chosen
        AssertBoard("3 3 3", f.Cannon);
        f.Cannon.LockPassPair(1, 0);
        Assert.False(BoardRules.CanPickUp(f.Cannon.Board, BoardPlace.Cell(0)));
        // The lock guards the target from a hand merge as well, so the third 3 goes back and the
        // pass still finds the pair it chose.
        Assert.Equal(DropOutcome.Back, f.Cannon.Drop(BoardPlace.Cell(2), BoardPlace.Cell(0), false, out _));
        Assert.True(f.Cannon.CompletePassMerge(1, 0));
        AssertBoard("4 0 3", f.Cannon);
        Assert.Equal(PlaceFlags.None, f.Cannon.Board.FlagsOf(BoardPlace.Cell(0)));

        // Chosen, then the board was shown afresh (a scene switch ended the animation): nothing is made.
        Load(f.Cannon, "3 3");
        f.Cannon.LockPassPair(1, 0);
        f.Cannon.BeginRestore();
        Assert.False(f.Cannon.CompletePassMerge(1, 0));
        AssertBoard("3 3", f.Cannon);
    }

    [Fact]
    public void Boxes_open_into_their_cannon_or_leave_for_the_offer_which_fills_at_most_four_free_cells()
    {
        using var f = new BoardFixture();
        // The level inside a box comes from the row of the highest unlocked cannon, so that row is
        // fixed first and the expected level read from it.
        f.Cannon.ReFreshUnlockMaxCannonData(f.Cannon.GetCannonData(10)!);
        int inside = f.Cannon.UnlockMaxCannonData.FreeBoxCannonLv;
        Load(f.Cannon, "-1 -2 1 1 1 1 1 1 1 1 0 0");
        Assert.False(f.Cannon.OpenLittleBox(1)); // a big box
        Assert.True(f.Cannon.OpenLittleBox(0));
        Assert.Equal(inside, f.Cannon.restCannonList[0]);
        // Cell 0 holds a cannon by now, so there is no big box to take.
        Assert.Null(f.Cannon.TakeBigBox(0));
        var row = f.Cannon.TakeBigBox(1)!;
        Assert.Equal(inside, row.Level);
        Assert.Equal(0, f.Cannon.restCannonList[1]);

        // Three free cells (the big box's own included): three cannons.
        Assert.True(f.Cannon.GrantBigBox(row, paid: false));
        // Taking the big box freed cell 1, which joins cells 10 and 11. The grant fills those
        // three and leaves the eight 1s alone.
        Assert.Equal(new[] { inside, inside, 1, 1, 1, 1, 1, 1, 1, 1, inside, inside }, f.Cannon.restCannonList);

        // Paid without the diamonds: nothing.
        Load(f.Cannon, "");
        f.Client.Player.Diamond = 0;
        Assert.False(f.Cannon.GrantBigBox(row, paid: true));
        Assert.Equal(new int[12], f.Cannon.restCannonList);
        f.Client.Player.Diamond = 1000;
        Assert.True(f.Cannon.GrantBigBox(row, paid: true));
        Assert.Equal(1000 - f.Cannon.UnlockMaxCannonData.BonusCost, f.Client.Player.Diamond);
        // Twelve cells were free, yet four cannons arrive, which shows the cap.
        Assert.Equal(4, f.Cannon.restCannonList.Count(l => l == inside));
    }

    [Fact]
    public void Purchases_need_a_free_cell_and_the_price_and_take_nothing_otherwise()
    {
        using var f = new BoardFixture();
        var player = f.Client.Player;
        Load(f.Cannon, "-1 -2 -1 -2 -1 -2 -1 -2 -1 -2 -1 -2");
        // With plenty of both currencies, a refusal can come from the full grid alone.
        player.Coin = 1e12;
        player.Diamond = 1000;
        // A grid of boxes is full.
        Assert.Equal(BuyResult.NoRoom, f.Cannon.BuyCannon(1, false, out _));
        Assert.Equal(BuyResult.NoRoom, f.Cannon.BuyDiamondCannon(1, out _));
        Assert.Equal(-1, f.Cannon.PutCannon(1));
        Assert.Equal((1e12, 1000), (player.Coin, player.Diamond));

        Load(f.Cannon, "3");
        player.Coin = 0;
        Assert.Equal(BuyResult.NoCoins, f.Cannon.BuyCannon(1, false, out _));
        player.Diamond = 0;
        Assert.Equal(BuyResult.NoDiamonds, f.Cannon.BuyDiamondCannon(6, out _));
        // The coins are still 0 here, so NoRow shows that a missing level is reported ahead of the
        // missing money.
        Assert.Equal(BuyResult.NoRow, f.Cannon.BuyCannon(51, false, out _));
        AssertBoard("3", f.Cannon);

        player.Coin = 1e12;
        // The raise adds two levels: asking for 4 puts a 6 in cell 1, the first free one.
        Assert.Equal(BuyResult.Bought, f.Cannon.BuyCannon(4, isAdsUpLv: true, out int cell));
        Assert.Equal(1, cell);
        AssertBoard("3 6", f.Cannon);
        int top = f.Cannon.MaxCannonLevel;
        // One below the top plus two would pass the limit, so the cannon placed is held at the top
        // level.
        f.Cannon.BuyCannon(top - 1, isAdsUpLv: true, out cell);
        Assert.Equal(top, f.Cannon.restCannonList[cell]);
    }
}
