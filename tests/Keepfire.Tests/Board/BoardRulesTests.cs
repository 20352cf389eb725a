using Keepfire.Board;

namespace Keepfire.Tests.Board;

/// <summary>The board's rules on plain data: boards written as "cells | pads", a flag after a level (m merging, s pending sale, h held).</summary>
public sealed class BoardRulesTests
{
    const int Top = 50;

    /// <summary>"3 3m -1 | 0 4" → a board; cells before the bar, firing positions after it.</summary>
    internal static BoardState Parse(string text)
    {
        var halves = text.Split('|');
        var board = new BoardState();
        Fill(board, halves[0], pad: false);
        if (halves.Length > 1) Fill(board, halves[1], pad: true);
        return board;
    }

    static void Fill(BoardState board, string codes, bool pad)
    {
        var items = codes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < items.Length; i++)
        {
            string item = items[i];
            var flags = PlaceFlags.None;
            while (char.IsLetter(item[^1]))
            {
                flags |= item[^1] switch { 'm' => PlaceFlags.Merging, 's' => PlaceFlags.PendingSale, 'h' => PlaceFlags.Held, _ => throw new ArgumentException(item) };
                item = item[..^1];
            }
            var place = new BoardPlace(pad, i);
            board.Set(place, int.Parse(item, System.Globalization.CultureInfo.InvariantCulture));
            board.SetFlags(place, flags);
        }
    }

    /// <summary>"c0", "p4" → a place.</summary>
    internal static BoardPlace Place(string text) => new(text[0] == 'p', int.Parse(text[1..], System.Globalization.CultureInfo.InvariantCulture));

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(49, 49, true)]
    [InlineData(50, 50, false)] // the top level never merges
    [InlineData(3, 4, false)]
    [InlineData(0, 0, false)]
    [InlineData(-1, -1, false)]
    public void Two_cannons_merge_only_when_of_one_level_below_the_top(int a, int b, bool merge) =>
        Assert.Equal(merge, BoardRules.CanMerge(a, b, Top));

    [Theory]
    [InlineData("3 3", "c1", "c0", DropOutcome.Merge)]
    [InlineData("3 4", "c0", "c1", DropOutcome.Swap)]
    [InlineData("50 50", "c0", "c1", DropOutcome.Swap)] // top-level twins swap
    [InlineData("3 0", "c0", "c1", DropOutcome.Move)]
    [InlineData("3 | 0 0", "c0", "p1", DropOutcome.Move)]
    [InlineData("5 | 0 5", "c0", "p1", DropOutcome.Merge)] // a merge on the wall
    [InlineData("3 4 | 4", "p0", "c1", DropOutcome.Merge)]
    [InlineData("4 | 3", "c0", "p0", DropOutcome.Swap)]
    [InlineData("3 -1", "c0", "c1", DropOutcome.Back)] // a little box
    [InlineData("3 -2", "c0", "c1", DropOutcome.Back)] // a big box
    [InlineData("3 3s", "c0", "c1", DropOutcome.Back)] // a cannon pending sale
    [InlineData("3 3m", "c0", "c1", DropOutcome.Back)] // a cannon a pass has chosen
    [InlineData("3", "c0", "c0", DropOutcome.Back)] // its own cell
    [InlineData("3", "c0", "-", DropOutcome.Back)] // nothing under it
    [InlineData("3", "c0", "c12", DropOutcome.Back)] // no such cell
    [InlineData("3", "c0", "trash", DropOutcome.OfferSale)]
    [InlineData("| 7", "p0", "trash", DropOutcome.OfferSale)]
    [InlineData("0 3", "c0", "c1", DropOutcome.Back)] // nothing was picked up
    public void A_drop_merges_swaps_moves_offers_a_sale_or_goes_back(string board, string from, string to, DropOutcome expected)
    {
        BoardPlace? target = to is "-" or "trash" ? null : Place(to);
        Assert.Equal(expected, BoardRules.Drop(Parse(board), Place(from), target, to == "trash", Top));
    }

    [Theory]
    [InlineData("3 0 3 3", 2, 0)] // the first pair of the level: cells 0 and 2
    [InlineData("4 0 0 3", -1, -1)] // one cannon per level
    [InlineData("50 50", -1, -1)] // top-level twins never merge
    [InlineData("2 2m 2 3 3", 4, 3)] // level 2's first pair is busy: the level is skipped, not its next pair taken
    [InlineData("3h 3 3", 2, 1)] // a held cannon is passed over
    [InlineData("3s 3", -1, -1)] // so is one pending sale
    [InlineData("3s 3 3", 2, 1)]
    [InlineData("2 3 2 3", 2, 0)] // lowest level first
    [InlineData("5 -1 5 -2", 2, 0)] // boxes take no part
    [InlineData("3 | 3 3", -1, -1)] // nor do the firing positions
    [InlineData("1 1 1 1 5 5", 1, 0)]
    [InlineData("", -1, -1)]
    public void A_merging_pass_takes_the_first_free_pair_of_the_lowest_level_that_has_one(string board, int mover, int target)
    {
        bool found = BoardRules.ChoosePassPair(Parse(board), Top, out int m, out int t);
        Assert.Equal(mover >= 0, found);
        Assert.Equal((mover, target), (m, t));
    }

    [Theory]
    [InlineData("0 3", 0)]
    [InlineData("3 -1 0", 2)]
    [InlineData("1 1 1 1 1 1 1 1 1 1 1 1", -1)]
    [InlineData("-1 -2 -1 -2 -1 -2 -1 -2 -1 -2 -1 -2", -1)] // boxes fill a grid as cannons do
    [InlineData("1 1 1 1 1 1 1 1 1 1 1 1 | 0 0", -1)] // an empty firing position is no cell
    public void The_first_free_cell_is_the_first_empty_one_in_grid_order(string board, int expected) =>
        Assert.Equal(expected, Parse(board).FirstEmptyCell());

    [Theory]
    [InlineData("3", true)]
    [InlineData("3m", false)]
    [InlineData("3s", false)]
    [InlineData("-1", false)]
    [InlineData("0", false)]
    public void Only_a_cannon_that_is_not_busy_may_be_picked_up(string board, bool may) =>
        Assert.Equal(may, BoardRules.CanPickUp(Parse(board), BoardPlace.Cell(0)));
}
