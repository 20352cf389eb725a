using System.Globalization;

namespace Keepfire.Board;

/// <summary>A place on the board: a grid cell or a firing position ("pad"), by its index in their fixed order.</summary>
public readonly record struct BoardPlace(bool IsPad, int Index)
{
    public static BoardPlace Cell(int index) => new(false, index);
    public static BoardPlace Pad(int index) => new(true, index);

    public override string ToString() => (IsPad ? "pad " : "cell ") + Index.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What holds a cannon where it stands for a while; never saved.</summary>
[Flags]
public enum PlaceFlags
{
    None = 0,
    /// <summary>Chosen by a merging pass (or merging): it can neither be picked up nor take a hand merge.</summary>
    Merging = 1,
    /// <summary>Waiting on the sell dialog.</summary>
    PendingSale = 2,
    /// <summary>Held by the pointer.</summary>
    Held = 4,
}

/// <summary>
/// The board as plain data: one level code per grid cell and per firing position, the codes the save
/// holds (0 empty, −1 little reward box, −2 big reward box, n &gt; 0 a cannon of level n; firing positions
/// hold only cannons), and the flags of the cannons that are busy.
/// </summary>
public sealed class BoardState
{
    public const int CellCount = 12, PadCount = 5;
    public const int Empty = 0, LittleBox = -1, BigBox = -2;

    readonly int[] cells = new int[CellCount];
    readonly int[] pads = new int[PadCount];
    readonly PlaceFlags[] flags = new PlaceFlags[CellCount + PadCount];

    public IReadOnlyList<int> Cells => cells;
    public IReadOnlyList<int> Pads => pads;

    public static bool IsCannon(int code) => code > 0;
    public static bool IsBox(int code) => code is LittleBox or BigBox;

    public bool Contains(BoardPlace p) => p.Index >= 0 && p.Index < (p.IsPad ? PadCount : CellCount);

    /// <summary>The code at a place; empty for a place the board does not have.</summary>
    public int this[BoardPlace p] => !Contains(p) ? Empty : p.IsPad ? pads[p.Index] : cells[p.Index];

    public PlaceFlags FlagsOf(BoardPlace p) => Contains(p) ? flags[Slot(p)] : PlaceFlags.None;

    public bool Has(BoardPlace p, PlaceFlags f) => (FlagsOf(p) & f) != 0;

    /// <summary>The place's position among all places: cells first, then the firing positions.</summary>
    public static int Slot(BoardPlace p) => p.IsPad ? CellCount + p.Index : p.Index;

    /// <summary>The first cell in grid order that holds nothing (boxes count as taken), or −1.</summary>
    public int FirstEmptyCell()
    {
        for (int i = 0; i < CellCount; i++)
            if (cells[i] == Empty) return i;
        return -1;
    }

    // ---- changes: only the cannon module makes them (and tells the scene) ----

    /// <summary>Puts a code at a place; what stood there is gone, flags with it. False for a place the board does not have.</summary>
    internal bool Set(BoardPlace p, int code)
    {
        if (!Contains(p)) return false;
        if (p.IsPad) pads[p.Index] = code;
        else cells[p.Index] = code;
        flags[Slot(p)] = PlaceFlags.None;
        return true;
    }

    internal void SetFlags(BoardPlace p, PlaceFlags f)
    {
        if (Contains(p)) flags[Slot(p)] = f;
    }

    internal void AddFlags(BoardPlace p, PlaceFlags f)
    {
        if (Contains(p)) flags[Slot(p)] |= f;
    }

    internal void RemoveFlags(BoardPlace p, PlaceFlags f)
    {
        if (Contains(p)) flags[Slot(p)] &= ~f;
    }

    /// <summary>Every place keeps its code and loses its flags (the scene that held them is gone).</summary>
    internal void ClearFlags() => Array.Clear(flags);

    internal void Move(BoardPlace from, BoardPlace to)
    {
        int code = this[from];
        Set(to, code);
        Set(from, Empty);
    }

    internal void Swap(BoardPlace a, BoardPlace b)
    {
        int ca = this[a], cb = this[b];
        Set(a, cb);
        Set(b, ca);
    }

    /// <summary>The mover's place empties and the target's cannon goes one level up.</summary>
    internal void Merge(BoardPlace mover, BoardPlace target)
    {
        int level = this[target];
        Set(target, level + 1);
        Set(mover, Empty);
    }

    public override string ToString() => string.Join(",", cells) + " | " + string.Join(",", pads);
}
