namespace Keepfire.Board;

/// <summary>What a dropped cannon does.</summary>
public enum DropOutcome
{
    /// <summary>Back to where it was picked up; the board does not change.</summary>
    Back,
    /// <summary>Into the empty place it was dropped on.</summary>
    Move,
    /// <summary>Changes places with the cannon it was dropped on.</summary>
    Swap,
    /// <summary>Merges into the cannon it was dropped on, which goes one level up where it stands.</summary>
    Merge,
    /// <summary>Dropped on the trash: waits where it stands while the sell dialog asks.</summary>
    OfferSale,
}

/// <summary>The board's rules as functions of its data: merges, drops and the automatic merging passes' choice.</summary>
public static class BoardRules
{
    const PlaceFlags Busy = PlaceFlags.Merging | PlaceFlags.PendingSale | PlaceFlags.Held;

    /// <summary>Two cannons merge when they are of one level below the top; top-level twins swap instead.</summary>
    public static bool CanMerge(int a, int b, int topLevel) => a > 0 && a == b && a < topLevel;

    /// <summary>Whether the cannon at a place may be picked up: a cannon, and not busy.</summary>
    public static bool CanPickUp(BoardState board, BoardPlace at) =>
        BoardState.IsCannon(board[at]) && (board.FlagsOf(at) & (PlaceFlags.Merging | PlaceFlags.PendingSale)) == 0;

    /// <summary>
    /// What the cannon at <paramref name="from"/> does when dropped on <paramref name="to"/> (null: on
    /// nothing) or on the trash. A reward box, a busy cannon (merging, pending sale) or its own place
    /// send it back.
    /// </summary>
    public static DropOutcome Drop(BoardState board, BoardPlace from, BoardPlace? to, bool onTrash, int topLevel)
    {
        int level = board[from];
        if (!BoardState.IsCannon(level)) return DropOutcome.Back;
        if (onTrash) return DropOutcome.OfferSale;
        if (to is not { } target || !board.Contains(target) || target == from) return DropOutcome.Back;
        int there = board[target];
        if (there == BoardState.Empty) return DropOutcome.Move;
        if (!BoardState.IsCannon(there) || (board.FlagsOf(target) & Busy) != 0) return DropOutcome.Back;
        return CanMerge(level, there, topLevel) ? DropOutcome.Merge : DropOutcome.Swap;
    }

    /// <summary>
    /// The pair an automatic merging pass merges, from the lowest level up: for each level the first
    /// cannon of the grid in cell order is the target and the next one the mover (held cannons and
    /// cannons pending sale are passed over). Only that first pair of a level counts: when either of it
    /// is already merging, or the level is the top, the pass tries the next level. Firing positions never
    /// take part. False when no level gives a pair.
    /// </summary>
    public static bool ChoosePassPair(BoardState board, int topLevel, out int mover, out int target)
    {
        mover = target = -1;
        int level = 0;
        while ((level = NextLevel(board, level)) > 0)
        {
            int t = -1, m = -1;
            for (int i = 0; i < BoardState.CellCount; i++)
            {
                if (board.Cells[i] != level || !IsCandidate(board, i)) continue;
                if (t < 0) t = i;
                else
                {
                    m = i;
                    break;
                }
            }
            if (m < 0) continue;
            if (board.Has(BoardPlace.Cell(t), PlaceFlags.Merging) || board.Has(BoardPlace.Cell(m), PlaceFlags.Merging)) continue;
            if (!CanMerge(level, level, topLevel)) continue;
            mover = m;
            target = t;
            return true;
        }
        return false;
    }

    static bool IsCandidate(BoardState board, int cell) =>
        BoardState.IsCannon(board.Cells[cell]) && !board.Has(BoardPlace.Cell(cell), PlaceFlags.PendingSale | PlaceFlags.Held);

    // The lowest level of a candidate cannon above `above`, or 0.
    static int NextLevel(BoardState board, int above)
    {
        int next = 0;
        for (int i = 0; i < BoardState.CellCount; i++)
        {
            int lv = board.Cells[i];
            if (lv > above && (next == 0 || lv < next) && IsCandidate(board, i)) next = lv;
        }
        return next;
    }
}
