namespace Keepfire.Board;

/// <summary>The kind of a reward box.</summary>
public enum BoxType
{
    LittleRewardBox = 0,
    BigRewardBox = 1,
    UFO = 2,
}

/// <summary>How a purchase into the grid ended.</summary>
public enum BuyResult
{
    Bought,
    /// <summary>No free cell.</summary>
    NoRoom,
    NoCoins,
    NoDiamonds,
    /// <summary>The table has no such level (or there is no player).</summary>
    NoRow,
}

public enum BoardChangeKind
{
    /// <summary>A cannon or a box appeared at A (bought, given, placed by the box clock).</summary>
    Placed,
    /// <summary>The cannon at A went to the empty place B.</summary>
    Moved,
    /// <summary>The cannons at A and B changed places.</summary>
    Swapped,
    /// <summary>The cannon at A merged into the one at B, which is now of level Code.</summary>
    Merged,
    /// <summary>A emptied: its cannon sold, its big box taken for the offer.</summary>
    Removed,
    /// <summary>The little box at A opened into a cannon of level Code.</summary>
    BoxOpened,
    /// <summary>The cannon at A is not sold after all: back onto its place.</summary>
    SaleRefused,
}

/// <summary>One change of the board, made on the cannon module's data, for the scene to show.</summary>
public readonly record struct BoardChange(BoardChangeKind Kind, BoardPlace A, BoardPlace B, int Code);

/// <summary>The scene's board as the cannon module sees it: it shows each change as it is made.</summary>
public interface IBoardView
{
    void OnBoardChanged(in BoardChange change);
}

/// <summary>The reward box behaviour of a pooled box: its kind and the cannon inside.</summary>
public interface IRewardBox
{
    BoxType boxType { get; set; }

    /// <summary>Sets the cannon inside and starts the box's timing.</summary>
    void InitData(CannonData row);
}
