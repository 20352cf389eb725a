using System.Globalization;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Board;

/// <summary>
/// What the game knows about cannons: the "Cannon" table, the board (grid and firing positions) with the
/// operations a player performs on it, the highest level obtained, the drag and manual-aim flags, and the
/// two clocks that drop reward boxes and send the flying bonus during career play. The career scene shows
/// the board and turns gestures into these operations; it never writes the board itself. Saved under "ModCannon".
/// </summary>
public sealed class CannonModule : BaseModule, IUpdateModule
{
    public const string SaveKey = "ModCannon";
    public const string LittleBoxPool = "LittleRewardBox";
    public const string BigBoxPool = "BigRewardBox";
    public static readonly string[] UFOPools = { "UFO_1", "UFO_2" };

    /// <summary>Grid codes of the saved list.</summary>
    public const int EmptyCell = BoardState.Empty, LittleBoxCell = BoardState.LittleBox, BigBoxCell = BoardState.BigBox;

    /// <summary>Raised with the newly obtained row when a cannon of a level never held before appears.</summary>
    public static readonly ClientEvent EventOnUnlockCannon = new();

    readonly Dictionary<int, CannonData> cannonDic = new();
    // The rows in ascending level, for the nearest-lower look-up.
    readonly List<CannonData> sortedRows = new();

    readonly BoardState board = new();
    // The level inside each box of the grid: fixed when the box is placed, taken afresh when the board is restored.
    readonly int[] boxContent = new int[BoardState.CellCount];
    // The sell question each place waits on (0: none); an answer to an older question does nothing.
    readonly int[] saleTickets = new int[BoardState.CellCount + BoardState.PadCount];
    int lastSaleTicket;

    /// <summary>The grid and the firing positions: what the save holds and the scene shows.</summary>
    public BoardState Board => board;

    /// <summary>The grid's codes in cell order, as saved under "RestCannonList".</summary>
    public IReadOnlyList<int> restCannonList => board.Cells;

    /// <summary>The firing positions' codes in their order, as saved under "WeaponCannonList".</summary>
    public IReadOnlyList<int> weaponCannonList => board.Pads;

    /// <summary>The career scene's board while one is up (it registers itself); told of every change.</summary>
    public IBoardView? View { get; set; }

    /// <summary>The row of the highest level obtained; level 1 at first.</summary>
    public CannonData UnlockMaxCannonData { get; private set; } = new();

    /// <summary>True while the player drags a cannon.</summary>
    public bool IsAnyCannonDrag;

    /// <summary>True while the player holds manual aim.</summary>
    public bool IsFireOnCommand;

    /// <summary>The unlock dialog, held back until the running drag ends.</summary>
    public Action? actUnlock;

    // Reward box clock.
    public float tempRewardBoxTime;
    public float spawnRewardBoxTime = 45;
    public int littleRewardBoxSpawnNum;
    public int bigRewardBoxSpawnNum;

    /// <summary>Boxes put into the grid since start-up (those shown again by a restore included), for the benchmarks.</summary>
    public int RewardBoxesPlaced { get; private set; }

    // Flying bonus clock.
    public float tempUFOTime;
    public float spawnUFOTime = 180;

    /// <summary>The tutorial's current step; until a tutorial says otherwise, the tutorial counts as done.</summary>
    public Func<int>? NowToturial { get; set; }

    GameEngine? engine;

    /// <summary>The number of rows of the table: the top level.</summary>
    public int MaxCannonLevel => cannonDic.Count;

    public IReadOnlyList<CannonData> Rows => sortedRows;

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        engine = Client.Ins?.Engine ?? GameEngine.Current;
        LoadTable(db);
        var save = json[SaveKey].OptObject();
        ReadList(save["RestCannonList"].OptArray(null), pad: false);
        ReadList(save["WeaponCannonList"].OptArray(null), pad: true);
        var saved = save["UnlockMaxCannonData"];
        UnlockMaxCannonData = GetCannonDataAtOrBelow(saved.IsNumber || saved.IsString ? saved.OptInt(1) : 1) ?? new CannonData { Level = 1 };
        SetBoxContents();
        cb?.Invoke();
    }

    void LoadTable(JsonLiteDB db)
    {
        cannonDic.Clear();
        sortedRows.Clear();
        var table = db[CannonData.TableName];
        if (table is null)
        {
            Log.Error("CannonModule: the table \"" + CannonData.TableName + "\" is missing from Data");
            return;
        }
        for (int r = 0; r < table.RowsCount; r++)
        {
            var row = new CannonData(table.GetRow(r)!);
            if (!cannonDic.TryAdd(row.Level, row))
                Log.Error("CannonModule: level " + row.Level.ToString(CultureInfo.InvariantCulture) + " repeated in the table; the first row is kept");
            else sortedRows.Add(row);
        }
        sortedRows.Sort(static (a, b) => a.Level.CompareTo(b.Level));
    }

    // A saved level without a row becomes the nearest lower level the table holds; other codes become
    // empty. A list longer than the board keeps its first places, a shorter one leaves the rest empty.
    void ReadList(JArray? array, bool pad)
    {
        int count = pad ? BoardState.PadCount : BoardState.CellCount;
        for (int i = 0; i < count; i++)
        {
            var token = array is not null && i < array.Count ? array[i] : null;
            int v = token is not null && (token.IsNumber || token.IsString) ? token.OptInt(0) : 0;
            board.Set(new BoardPlace(pad, i), Normalise(v, allowBoxes: !pad));
        }
    }

    int Normalise(int code, bool allowBoxes)
    {
        if (code > 0) return GetCannonDataAtOrBelow(code)?.Level ?? EmptyCell;
        return allowBoxes && BoardState.IsBox(code) ? code : EmptyCell;
    }

    /// <summary>
    /// Replaces the whole board, read as a save is read (levels without a row become the nearest lower
    /// one, unknown codes empty cells); for set-ups before the career scene shows the board.
    /// </summary>
    public void SetBoard(IReadOnlyList<int>? cells, IReadOnlyList<int>? pads)
    {
        for (int i = 0; i < BoardState.CellCount; i++)
            board.Set(BoardPlace.Cell(i), Normalise(cells is not null && i < cells.Count ? cells[i] : 0, allowBoxes: true));
        for (int i = 0; i < BoardState.PadCount; i++)
            board.Set(BoardPlace.Pad(i), Normalise(pads is not null && i < pads.Count ? pads[i] : 0, allowBoxes: false));
        Array.Clear(saleTickets);
        SetBoxContents();
    }

    public void Ready() { }

    public void Destroy()
    {
        cannonDic.Clear();
        sortedRows.Clear();
        View = null;
        actUnlock = null;
    }

    public ModuleSlot Slot => ModuleSlot.Cannon;
    public string? ToJsonKey() => SaveKey;

    public JObject? ToJsonValue()
    {
        var rest = new JArray(BoardState.CellCount);
        for (int i = 0; i < BoardState.CellCount; i++) rest.Add(board.Cells[i]);
        var weapon = new JArray(BoardState.PadCount);
        for (int i = 0; i < BoardState.PadCount; i++) weapon.Add(board.Pads[i]);
        return new JObject
        {
            ["RestCannonList"] = rest,
            ["WeaponCannonList"] = weapon,
            ["UnlockMaxCannonData"] = UnlockMaxCannonData.Level,
        };
    }

    /// <summary>Saves the whole game (the cannon state changed).</summary>
    public void SaveData() => Client.Ins?.Save(null);

    // ---- table ----

    /// <summary>The row of a level, or null when the table has none.</summary>
    public CannonData? GetCannonData(int level) => cannonDic.GetValueOrDefault(level);

    /// <summary>The row of the level, else of the nearest lower level the table holds, else the lowest row; null for an empty table.</summary>
    public CannonData? GetCannonDataAtOrBelow(int level)
    {
        if (cannonDic.TryGetValue(level, out var row)) return row;
        if (sortedRows.Count == 0) return null;
        CannonData best = sortedRows[0];
        for (int i = 0; i < sortedRows.Count && sortedRows[i].Level <= level; i++) best = sortedRows[i];
        return best;
    }

    /// <summary>Two cannons merge when they are of one level below the top.</summary>
    public bool IsCannonCompose(CannonData a, CannonData b) => BoardRules.CanMerge(a.Level, b.Level, MaxCannonLevel);

    /// <summary>
    /// Records a newly obtained level: true (with the event and the level's diamonds) only when it is
    /// above the highest level so far.
    /// </summary>
    public bool ReFreshUnlockMaxCannonData(CannonData row)
    {
        if (row.Level <= UnlockMaxCannonData.Level) return false;
        UnlockMaxCannonData = row;
        EventOnUnlockCannon.Trigger(row);
        Client.Ins?.Player?.GetDiamond(row.UnLockReward);
        // The secret levels' unlock refresh and the analytics event "炮塔等级" join here with their modules.
        return true;
    }

    // ---- the board: what a player does to it ----
    // Each change is made on the data, then shown by the scene's board, then saved.

    void Changed(BoardChangeKind kind, BoardPlace a, BoardPlace b, int code, bool save = true)
    {
        var view = LiveView;
        if (view is not null)
        {
            // A fault in showing a change must not keep the change from the save.
            try { view.OnBoardChanged(new BoardChange(kind, a, b, code)); }
            catch (Exception ex) { Log.Exception(ex, "CannonModule.View.OnBoardChanged"); }
        }
        if (save) SaveData();
    }

    IBoardView? LiveView => View is Component { IsDestroyed: true } ? null : View;

    /// <summary>Puts a cannon of <paramref name="level"/> into the first free cell; the cell, or −1 when the grid is full or the level has no row.</summary>
    public int PutCannon(int level)
    {
        if (GetCannonData(level) is null) return -1;
        int cell = board.FirstEmptyCell();
        if (cell < 0) return -1;
        var at = BoardPlace.Cell(cell);
        board.Set(at, level);
        Changed(BoardChangeKind.Placed, at, at, level);
        return cell;
    }

    /// <summary>
    /// Buys a cannon of <paramref name="level"/> with coins into the first free cell. With
    /// <paramref name="isAdsUpLv"/> the cannon is two levels higher (at most the top level); price and buy
    /// count stay those of <paramref name="level"/>. Nothing is taken unless a cannon is placed.
    /// </summary>
    public BuyResult BuyCannon(int level, bool isAdsUpLv, out int cell)
    {
        cell = -1;
        if (board.FirstEmptyCell() < 0) return BuyResult.NoRoom;
        var row = GetCannonData(level);
        var player = Client.Ins?.Player;
        if (row is null || player is null) return BuyResult.NoRow;
        var shop = Client.Ins?.Shop;
        double price = shop?.GetCannonPrice(level) ?? row.PriceFactor;
        if (price > player.Coin) return BuyResult.NoCoins;
        if (shop?[level] is { } info) info.BuyTimes++;
        player.UseCoin(price);
        var placed = isAdsUpLv ? GetCannonData(Math.Min(level + 2, MaxCannonLevel)) ?? row : row;
        cell = PutCannon(placed.Level);
        return BuyResult.Bought;
    }

    /// <summary>Buys a cannon of <paramref name="level"/> into the first free cell for its shop price in diamonds.</summary>
    public BuyResult BuyDiamondCannon(int level, out int cell)
    {
        cell = -1;
        if (board.FirstEmptyCell() < 0) return BuyResult.NoRoom;
        var row = GetCannonData(level);
        var player = Client.Ins?.Player;
        if (row is null || player is null) return BuyResult.NoRow;
        if (player.Diamond < row.ShopCost) return BuyResult.NoDiamonds;
        player.UseDiamond(row.ShopCost);
        cell = PutCannon(level);
        return BuyResult.Bought;
    }

    /// <summary>The pointer picks up the cannon at a place; false when it may not be picked up (busy, or nothing there).</summary>
    public bool BeginDrag(BoardPlace at)
    {
        if (!BoardRules.CanPickUp(board, at)) return false;
        board.AddFlags(at, PlaceFlags.Held);
        return true;
    }

    /// <summary>The pick-up ends without a drop (a refused release).</summary>
    public void CancelDrag(BoardPlace at) => board.RemoveFlags(at, PlaceFlags.Held);

    /// <summary>
    /// The cannon at <paramref name="from"/> is dropped on a place (null: on nothing) or on the trash: it
    /// moves, swaps or merges by <see cref="BoardRules.Drop"/>; on the trash it waits for the sell question,
    /// whose answer must come back with <paramref name="saleTicket"/>.
    /// </summary>
    public DropOutcome Drop(BoardPlace from, BoardPlace? to, bool onTrash, out int saleTicket)
    {
        saleTicket = 0;
        board.RemoveFlags(from, PlaceFlags.Held);
        var outcome = BoardRules.Drop(board, from, to, onTrash, MaxCannonLevel);
        var target = to ?? from;
        switch (outcome)
        {
            case DropOutcome.Move:
                board.Move(from, target);
                Changed(BoardChangeKind.Moved, from, target, board[target]);
                break;
            case DropOutcome.Swap:
                board.Swap(from, target);
                Changed(BoardChangeKind.Swapped, from, target, board[target]);
                break;
            case DropOutcome.Merge:
                board.Merge(from, target);
                Changed(BoardChangeKind.Merged, from, target, board[target]);
                break;
            case DropOutcome.OfferSale:
                board.AddFlags(from, PlaceFlags.PendingSale);
                saleTicket = ++lastSaleTicket;
                saleTickets[BoardState.Slot(from)] = saleTicket;
                break;
        }
        return outcome;
    }

    /// <summary>
    /// The sell question's answer for the cannon at <paramref name="at"/>: yes pays its price (the whole
    /// part of its price factor, <paramref name="paid"/>) and empties the place, no puts it back. False,
    /// changing nothing, for an answer to a question no longer asked (answered already, or the board was
    /// restored since).
    /// </summary>
    public bool AnswerSale(BoardPlace at, int ticket, bool sell, out double paid)
    {
        paid = 0;
        if (ticket == 0 || !board.Contains(at) || saleTickets[BoardState.Slot(at)] != ticket || !board.Has(at, PlaceFlags.PendingSale)) return false;
        saleTickets[BoardState.Slot(at)] = 0;
        board.RemoveFlags(at, PlaceFlags.PendingSale);
        if (!sell)
        {
            Changed(BoardChangeKind.SaleRefused, at, at, board[at], save: false);
            return true;
        }
        if (GetCannonData(board[at]) is { } row)
        {
            double price = SellCannonDialog.SalePrice(row, Client.Ins?.Game?.BuyBuff ?? 0f);
            if (Client.Ins?.Player?.GetCoin(price) == true) paid = price;
        }
        board.Set(at, EmptyCell);
        Changed(BoardChangeKind.Removed, at, at, EmptyCell);
        return true;
    }

    /// <summary>A merging pass has chosen this pair of cells: neither may be picked up or take a hand merge any more.</summary>
    public void LockPassPair(int mover, int target)
    {
        board.AddFlags(BoardPlace.Cell(mover), PlaceFlags.Merging);
        board.AddFlags(BoardPlace.Cell(target), PlaceFlags.Merging);
    }

    /// <summary>The chosen pair's animation has ended: the merge is made, unless the pair is no longer what was chosen.</summary>
    public bool CompletePassMerge(int mover, int target)
    {
        BoardPlace m = BoardPlace.Cell(mover), t = BoardPlace.Cell(target);
        if (!board.Has(m, PlaceFlags.Merging) || !board.Has(t, PlaceFlags.Merging)
            || !BoardRules.CanMerge(board[m], board[t], MaxCannonLevel))
        {
            board.RemoveFlags(m, PlaceFlags.Merging);
            board.RemoveFlags(t, PlaceFlags.Merging);
            return false;
        }
        board.Merge(m, t);
        Changed(BoardChangeKind.Merged, m, t, board[t]);
        return true;
    }

    /// <summary>
    /// The scene shows the board afresh: flags and sell questions of the scene that went are dropped, and
    /// every box holds the cannon of the highest level obtained now.
    /// </summary>
    public void BeginRestore()
    {
        board.ClearFlags();
        Array.Clear(saleTickets);
        SetBoxContents();
        for (int i = 0; i < BoardState.CellCount; i++)
            if (BoardState.IsBox(board.Cells[i])) RewardBoxesPlaced++;
    }

    void SetBoxContents()
    {
        int level = FreeBoxLevel();
        for (int i = 0; i < BoardState.CellCount; i++) boxContent[i] = BoardState.IsBox(board.Cells[i]) ? level : 0;
    }

    int FreeBoxLevel() => GetCannonDataAtOrBelow(UnlockMaxCannonData.FreeBoxCannonLv)?.Level ?? 0;

    /// <summary>The attack of the grid's cannons.</summary>
    public long GridATK => SumATK(board.Cells);

    /// <summary>The attack of the firing positions' cannons.</summary>
    public long WeaponATK => SumATK(board.Pads);

    long SumATK(IReadOnlyList<int> codes)
    {
        long sum = 0;
        for (int i = 0; i < codes.Count; i++)
            if (codes[i] > 0 && GetCannonData(codes[i]) is { } row) sum += row.ATK;
        return sum;
    }

    // ---- boxes and the flying bonus ----

    /// <summary>A little box into cell <paramref name="index"/>, or into the first free cell for −1.</summary>
    public void SpawnLittleRewardBox(int index) => PlaceBox(index, LittleBoxCell);

    /// <summary>A big box into cell <paramref name="index"/>, or into the first free cell for −2.</summary>
    public void SpawnBigRewardBox(int index) => PlaceBox(index, BigBoxCell);

    // No free cell (or the named cell taken): the box is lost.
    void PlaceBox(int index, int code)
    {
        int cell = index == code ? board.FirstEmptyCell()
            : index >= 0 && index < BoardState.CellCount && board.Cells[index] == EmptyCell ? index : -1;
        if (cell < 0) return;
        var at = BoardPlace.Cell(cell);
        board.Set(at, code);
        boxContent[cell] = FreeBoxLevel();
        RewardBoxesPlaced++;
        Changed(BoardChangeKind.Placed, at, at, code);
    }

    /// <summary>The row of the cannon inside the box of a cell, or null when no box stands there.</summary>
    public CannonData? BoxContent(int cell) =>
        cell >= 0 && cell < BoardState.CellCount && BoardState.IsBox(board.Cells[cell]) ? GetCannonData(boxContent[cell]) : null;

    /// <summary>The little box of a cell opens: its cannon takes the cell. False when no little box stands there.</summary>
    public bool OpenLittleBox(int cell)
    {
        if (cell < 0 || cell >= BoardState.CellCount || board.Cells[cell] != LittleBoxCell) return false;
        var at = BoardPlace.Cell(cell);
        int level = BoxContent(cell)?.Level ?? EmptyCell;
        board.Set(at, level);
        Changed(BoardChangeKind.BoxOpened, at, at, level);
        return true;
    }

    /// <summary>The big box of a cell leaves the grid for its offer; the row it holds, or null when no big box stands there.</summary>
    public CannonData? TakeBigBox(int cell)
    {
        if (cell < 0 || cell >= BoardState.CellCount || board.Cells[cell] != BigBoxCell) return null;
        var row = BoxContent(cell);
        var at = BoardPlace.Cell(cell);
        board.Set(at, EmptyCell);
        Changed(BoardChangeKind.Removed, at, at, EmptyCell);
        return row;
    }

    /// <summary>
    /// The big box's offer taken: paid with diamonds (refused, granting nothing, without enough of them) or
    /// by a video, then up to four cannons of the row in the first free cells.
    /// </summary>
    public bool GrantBigBox(CannonData row, bool paid)
    {
        var player = Client.Ins?.Player;
        if (paid)
        {
            int cost = UnlockMaxCannonData.BonusCost;
            if (player is null || player.Diamond < cost) return false;
            player.UseDiamond(cost);
        }
        for (int i = 0; i < BigBoxCannons; i++)
            if (PutCannon(row.Level) < 0) break;
        return true;
    }

    public const int BigBoxCannons = 4;

    /// <summary>Sends one flying bonus, "UFO_1" or "UFO_2" with equal chance, from the bonus start point.</summary>
    public void SpawnUFO()
    {
        var pos = PoolSpawnPos.Ins;
        var pool = GameManager.Ins?.Pool;
        if (pos is null || pool is null) return;
        var random = (engine ?? GameEngine.Current)?.Random;
        string name = UFOPools[random is null ? 0 : random.Range(0, UFOPools.Length)];
        if (!pool.HasTemplate(name)) return; // the flying bonus is not built yet
        pool.Spawn(name, pos.trsRewardBox, pos.posSpawnUFO);
    }

    // ---- per frame ----

    /// <summary>The box and flying-bonus clocks: career play only, from tutorial step 2, on game time.</summary>
    public void Update()
    {
        var game = Client.Ins?.Game;
        if (game is null || game.Mode != GameMode.Normal) return;
        if (NowToturial is not null && NowToturial() < 2) return;
        var e = engine ?? GameEngine.Current;
        if (e is null) return;
        float dt = e.Time.DeltaTime;

        tempRewardBoxTime += dt;
        if (tempRewardBoxTime >= spawnRewardBoxTime)
        {
            littleRewardBoxSpawnNum++;
            if (littleRewardBoxSpawnNum == bigRewardBoxSpawnNum)
            {
                SpawnBigRewardBox(BigBoxCell);
                littleRewardBoxSpawnNum = 0;
                bigRewardBoxSpawnNum = e.Random.Range(20, 26);
            }
            else
            {
                SpawnLittleRewardBox(LittleBoxCell);
                if (bigRewardBoxSpawnNum == 0) bigRewardBoxSpawnNum = e.Random.Range(20, 26);
            }
            tempRewardBoxTime = 0;
        }

        tempUFOTime += dt;
        if (tempUFOTime >= spawnUFOTime)
        {
            SpawnUFO();
            tempUFOTime = 0;
        }
    }
}
