using System.Globalization;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Board;

/// <summary>
/// What the game knows about cannons outside the scene: the "Cannon" table, the saved grid and firing
/// positions, the highest level obtained, the drag and manual-aim flags, and the two clocks that drop
/// reward boxes and send the flying bonus during career play. Saved under "ModCannon".
/// </summary>
public sealed class CannonModule : BaseModule, IUpdateModule
{
    public const string SaveKey = "ModCannon";
    public const string LittleBoxPool = "LittleRewardBox";
    public const string BigBoxPool = "BigRewardBox";
    public static readonly string[] UFOPools = { "UFO_1", "UFO_2" };

    /// <summary>Grid codes of the saved list.</summary>
    public const int EmptyCell = 0, LittleBoxCell = -1, BigBoxCell = -2;

    /// <summary>Raised with the newly obtained row when a cannon of a level never held before appears.</summary>
    public static readonly ClientEvent EventOnUnlockCannon = new();

    readonly Dictionary<int, CannonData> cannonDic = new();
    // The rows in ascending level, for the nearest-lower look-up.
    readonly List<CannonData> sortedRows = new();

    public readonly List<int> restCannonList = new();
    public readonly List<int> weaponCannonList = new();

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

    /// <summary>Boxes put into the grid since start-up (restored ones included), for the benchmarks.</summary>
    public int RewardBoxesPlaced { get; private set; }

    // Flying bonus clock.
    public float tempUFOTime;
    public float spawnUFOTime = 180;

    /// <summary>The career grid's controller while one is in the scene (it registers itself).</summary>
    public IRestingGrid? RestingGrid { get; set; }

    /// <summary>The firing positions' controller while one is in the scene.</summary>
    public IWeaponGrid? WeaponGrid { get; set; }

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
        ReadList(save["RestCannonList"], restCannonList, allowBoxes: true);
        ReadList(save["WeaponCannonList"], weaponCannonList, allowBoxes: false);
        var saved = save["UnlockMaxCannonData"];
        UnlockMaxCannonData = GetCannonDataAtOrBelow(saved.IsNumber || saved.IsString ? saved.OptInt(1) : 1) ?? new CannonData { Level = 1 };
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

    // A saved level without a row becomes the nearest lower level the table holds; other codes become empty.
    void ReadList(JToken token, List<int> into, bool allowBoxes)
    {
        into.Clear();
        var array = token.OptArray(null);
        if (array is null) return;
        for (int i = 0; i < array.Count; i++)
        {
            int v = array[i].IsNumber || array[i].IsString ? array[i].OptInt(0) : 0;
            if (v > 0) v = GetCannonDataAtOrBelow(v)?.Level ?? EmptyCell;
            else if (!allowBoxes || (v != LittleBoxCell && v != BigBoxCell)) v = EmptyCell;
            into.Add(v);
        }
    }

    public void Ready() { }

    public void Destroy()
    {
        cannonDic.Clear();
        sortedRows.Clear();
        RestingGrid = null;
        WeaponGrid = null;
        actUnlock = null;
    }

    public ModuleSlot Slot => ModuleSlot.Cannon;
    public string? ToJsonKey() => SaveKey;

    public JObject? ToJsonValue()
    {
        var rest = new JArray(restCannonList.Count);
        foreach (int v in restCannonList) rest.Add(v);
        var weapon = new JArray(weaponCannonList.Count);
        foreach (int v in weaponCannonList) weapon.Add(v);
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
    public bool IsCannonCompose(CannonData a, CannonData b) => a.Level == b.Level && a.Level < MaxCannonLevel;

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

    // ---- boxes and the flying bonus ----

    public void SpawnLittleRewardBox(int index) => SpawnBox(index, BoxType.LittleRewardBox, index == LittleBoxCell);

    public void SpawnBigRewardBox(int index) => SpawnBox(index, BoxType.BigRewardBox, index == BigBoxCell);

    void SpawnBox(int index, BoxType type, bool firstEmpty)
    {
        var grid = LiveGrid;
        var cell = grid is null ? null : firstEmpty ? grid.GetEmptyRestBase() : grid.GetRestBase(index);
        var pool = GameManager.Ins?.Pool;
        string name = type == BoxType.BigRewardBox ? BigBoxPool : LittleBoxPool;
        // The boxes come with their own screens; until their templates exist the clock runs without spawning.
        if (pool is not null && !pool.HasTemplate(name)) return;
        if (cell is not null && pool is not null)
        {
            var box = pool.Spawn(name, cell, cell);
            if (box is not null) RewardBoxesPlaced++;
            var behaviour = box?.GetComponent<IRewardBox>();
            var content = GetCannonDataAtOrBelow(UnlockMaxCannonData.FreeBoxCannonLv);
            if (behaviour is not null)
            {
                behaviour.boxType = type;
                if (content is not null) behaviour.InitData(content);
            }
        }
        LiveGrid?.RefreshCannonList();
        LiveWeapons?.RefreshCannonList();
    }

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

    IRestingGrid? LiveGrid => Alive(RestingGrid);
    IWeaponGrid? LiveWeapons => Alive(WeaponGrid);

    // A controller that went with its scene no longer counts.
    static T? Alive<T>(T? link) where T : class =>
        link is Component { IsDestroyed: true } ? null : link;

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
                // A big box opens only through its offer: without one it would hold its cell for good, and a
                // few hours of play would fill the grid with them. Until the offer exists the turn brings a little box.
                if (BoardDialogs.BigRewardBox is null) SpawnLittleRewardBox(LittleBoxCell);
                else SpawnBigRewardBox(BigBoxCell);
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
