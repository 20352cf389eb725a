using System.Globalization;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Economy;

/// <summary>
/// The player's own state: coins and diamonds, the career rank with its kill counter, bought auto-merge
/// time, the nickname and the last offline grant. Saved under "ModPlayer". Coin changes ride with the
/// next save; every diamond change saves (written by the end of its frame).
/// </summary>
public sealed partial class PlayerModule : BaseModule, IUpdateModule
{
    public const string SaveKey = "ModPlayer";
    public const string RankTable = "Rank";
    public const double StartCoin = 2000;

    /// <summary>Raised without arguments after a kill when a rank-up has become possible.</summary>
    public static readonly ClientEvent EventOnCanUpgradeRank = new();
    /// <summary>Raised after every rank change with (bool isUp, RankData newRank).</summary>
    public static readonly ClientEvent EventOnRankChange = new();
    /// <summary>Raised by the rank-reward dialog at the tutorial's rank before any attack buff is bought.</summary>
    public static readonly ClientEvent EventOnOpenShop = new();

    public const int TOTURIAL_RANK = 5;
    /// <summary>Seconds of auto-merge one purchase adds.</summary>
    public const float AUTOCOMPOSE_TIME = 120;

    /// <summary>Lit while a rank-up is possible.</summary>
    public NotifyMark NotifyMark = new();
    /// <summary>Set by each rank-up: false when the new rank was a new best (its diamonds were just paid).</summary>
    public bool IsAlreadyGetReward;
    public double Coin;
    public int Diamond;
    public RankData CurrentRank = null!;
    /// <summary>The best rank ever reached; the attack and buy bonuses come from this row.</summary>
    public RankData OnceMaxRank = null!;
    public string Nickname = "";
    /// <summary>Enemies killed since the last rank change.</summary>
    public int DestroyEnemyNum;
    /// <summary>Upper bound of the auto-merge time, in seconds.</summary>
    public float TimeLimit = 1800;
    float autoComposeTime;
    /// <summary>Game time stamp of the last grant of offline income.</summary>
    public long OfflineTime;
    /// <summary>The amount of the last grant of offline income (not saved); a double, as late-game income passes any 64-bit count.</summary>
    public double NowOfflineReward;
    /// <summary>Breakthroughs at the end line since the last rank change.</summary>
    public int UnSpawnTriggerTimes;
    readonly Dictionary<int, RankData> rankDic = new();

    readonly Action<ClientEvent, object?[]> onUnSpawnTrigger;
    GameEngine? engine;

    public PlayerModule()
    {
        DestroyEnemyNum = 0;
        TimeLimit = 1800;
        onUnSpawnTrigger = OnUnSpawnTrigger;
    }

    /// <summary>The dialog, tip and analytics hooks of the rank rules.</summary>
    public IRankOutlets Outlets { get; set; } = new RankOutlets();

    /// <summary>The grid's and the firing positions' controllers while the career scene holds them.</summary>
    public IBoardAttack? GridAttack { get; set; }
    public IBoardAttack? WeaponAttack { get; set; }

    public IReadOnlyDictionary<int, RankData> Ranks => rankDic;

    // ---- module contract ----

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        engine = GameEngine.Current;
        LoadRanks(db);
        var save = json[SaveKey].OptObject();
        // A damaged or edited save must not start the player with a negative, wrapped or endless figure.
        Coin = save["Coin"].OptDouble(StartCoin);
        if (!double.IsFinite(Coin) || Coin < 0)
        {
            Log.Error("[Player] the saved Coin " + Coin.ToString(CultureInfo.InvariantCulture) + " is not a usable balance; it starts at 0");
            Coin = 0;
        }
        Diamond = SavedCount(save, "Diamond", 0);
        CurrentRank = RankOrLower(SavedCount(save, "CurrentRank", 1));
        OnceMaxRank = RankOrLower(SavedCount(save, "OnceMaxRank", 1));
        // The best rank is never below the one held: else the next rank-up would pay a reward already paid.
        if (OnceMaxRank.Rank < CurrentRank.Rank)
        {
            Log.Error("[Player] the saved OnceMaxRank " + OnceMaxRank.Rank.ToString(CultureInfo.InvariantCulture)
                + " is below the CurrentRank " + CurrentRank.Rank.ToString(CultureInfo.InvariantCulture) + "; the current rank is taken as the best");
            OnceMaxRank = CurrentRank;
        }
        Nickname = CapNickname(save["Nickname"].OptString());
        if (string.IsNullOrEmpty(Nickname)) Nickname = GetRandomNickname();
        DestroyEnemyNum = SavedCount(save, "DestroyEnemyNum", 0);
        autoComposeTime = SavedSeconds(save, "autoComposeTime");
        OfflineTime = save["OfflineTime"].OptLong(NowStamp());
        UnSpawnTriggerTimes = SavedCount(save, "UnSpawnTriggerTimes", 0);
        cb?.Invoke();
    }

    void LoadRanks(JsonLiteDB db)
    {
        rankDic.Clear();
        var table = db[RankTable] ?? throw new AppException("the table \"" + RankTable + "\" is missing from Data");
        for (int i = 0; i < table.RowsCount; i++)
        {
            var row = new RankData(table.GetRow(i)!);
            if (!rankDic.TryAdd(row.Rank, row))
                Log.Error("[Player] rank " + row.Rank.ToString(CultureInfo.InvariantCulture) + " repeated in the table; the first row is kept");
        }
        if (rankDic.Count == 0) throw new AppException("the table \"" + RankTable + "\" has no rows");
    }

    // A save from another build may name a rank this table lacks: take the nearest lower row (else the lowest).
    RankData RankOrLower(int rank)
    {
        if (rankDic.TryGetValue(rank, out var row)) return row;
        RankData? lower = null, lowest = null;
        foreach (var r in rankDic.Values)
        {
            if (r.Rank < rank && (lower is null || r.Rank > lower.Rank)) lower = r;
            if (lowest is null || r.Rank < lowest.Rank) lowest = r;
        }
        var chosen = lower ?? lowest!;
        Log.Error("[Player] the saved rank " + rank.ToString(CultureInfo.InvariantCulture) + " is not in the table; rank "
            + chosen.Rank.ToString(CultureInfo.InvariantCulture) + " is used");
        return chosen;
    }

    /// <summary>The longest nickname kept, in text elements (what a reader counts as characters).</summary>
    public const int NicknameLimit = 32;

    // A count read as a wide number and held to 0 … int.MaxValue, so 2147483648 stops at the top instead
    // of wrapping to a negative balance.
    static int SavedCount(JObject save, string key, int def)
    {
        var token = save[key];
        double v = token.OptDouble(def);
        if (v >= 0 && v <= int.MaxValue) return (int)v;
        int kept = v > int.MaxValue ? int.MaxValue : 0;
        Log.Error("[Player] the saved " + key + " " + token.ToString() + " is out of range; "
            + kept.ToString(CultureInfo.InvariantCulture) + " is used");
        return kept;
    }

    // Seconds left of a timed boost: never negative, never a non-number. No upper cap on loading.
    static float SavedSeconds(JObject save, string key)
    {
        float v = save[key].OptFloat(0);
        if (float.IsFinite(v) && v >= 0) return v;
        Log.Error("[Player] the saved " + key + " " + v.ToString(CultureInfo.InvariantCulture) + " is out of range; 0 is used");
        return 0;
    }

    static string CapNickname(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        // Counted in text elements, so an accent or an emoji sequence is never cut in two.
        var info = new StringInfo(name);
        if (info.LengthInTextElements <= NicknameLimit) return name;
        Log.Error("[Player] the saved Nickname has " + info.LengthInTextElements.ToString(CultureInfo.InvariantCulture)
            + " characters; the first " + NicknameLimit.ToString(CultureInfo.InvariantCulture) + " are kept");
        return info.SubstringByTextElements(0, NicknameLimit);
    }

    long NowStamp() => Client.Ins?.System?.NowTimeStamp ?? DateTimeExt.ToTimeStamp(DateTimeExt.LocalNow);

    public void Ready()
    {
        UnSpawnEnemy.EventUnSpawnAll.Register(onUnSpawnTrigger);
        // A rank-up earned before the last exit shows its red dot at once, not only after the next kill.
        NotifyMark.ChangeNotify(IsUpgradeRank(true));
    }

    public void Destroy()
    {
        rankDic.Clear();
        UnSpawnEnemy.EventUnSpawnAll.Remove(onUnSpawnTrigger);
    }

    public ModuleSlot Slot => ModuleSlot.Player;
    public string? ToJsonKey() => SaveKey;

    public JObject? ToJsonValue()
    {
        var o = new JObject
        {
            ["Coin"] = Coin,
            ["Diamond"] = Diamond,
            ["CurrentRank"] = CurrentRank?.Rank ?? 1,
            ["OnceMaxRank"] = OnceMaxRank?.Rank ?? 1,
            ["Nickname"] = Nickname,
            ["DestroyEnemyNum"] = DestroyEnemyNum,
            ["autoComposeTime"] = autoComposeTime,
        };
        if (OfflineTime > 0) o["OfflineTime"] = OfflineTime;
        if (UnSpawnTriggerTimes > 0) o["UnSpawnTriggerTimes"] = UnSpawnTriggerTimes;
        return o;
    }

    // ---- currencies ----

    /// <summary>Adds coins. A non-finite or negative amount is logged and ignored; the balance stops at the largest double.</summary>
    public bool GetCoin(double coin)
    {
        if (!IsPayment(coin, "GetCoin")) return false;
        double sum = Coin + coin;
        Coin = double.IsFinite(sum) ? sum : double.MaxValue;
        return true;
    }

    /// <summary>
    /// Takes coins. A non-finite or negative amount, or one above the balance, is logged and ignored, so
    /// the balance never turns negative; callers check the balance first and show their own tip.
    /// </summary>
    public bool UseCoin(double coin)
    {
        if (!IsPayment(coin, "UseCoin")) return false;
        if (coin > Coin)
        {
            Log.Error("[Player] UseCoin of " + coin.ToString(CultureInfo.InvariantCulture) + " with a balance of "
                + Coin.ToString(CultureInfo.InvariantCulture) + " is ignored");
            return false;
        }
        Coin -= coin;
        return true;
    }

    static bool IsPayment(double coin, string what)
    {
        if (double.IsFinite(coin) && coin >= 0) return true;
        Log.Error("[Player] " + what + " of " + coin.ToString(CultureInfo.InvariantCulture) + " is ignored");
        return false;
    }

    /// <summary>Adds diamonds (the sum stops at 0 and at int.MaxValue) and saves.</summary>
    public void GetDiamond(int dianmond)
    {
        AddDiamond(dianmond);
        Client.Ins?.Save(null);
    }

    /// <summary>Takes diamonds (the balance stops at 0) and saves; callers check the balance.</summary>
    public void UseDiamond(int dianmond)
    {
        AddDiamond(-(long)dianmond);
        Client.Ins?.Save(null);
    }

    // Never negative, as a loaded balance is not: a spend past the balance is a caller's fault, logged.
    void AddDiamond(long amount)
    {
        long sum = Diamond + amount;
        if (sum < 0)
            Log.Error("[Player] a diamond change of " + amount.ToString(CultureInfo.InvariantCulture) + " with a balance of "
                + Diamond.ToString(CultureInfo.InvariantCulture) + " stops at 0");
        Diamond = (int)Math.Clamp(sum, 0, int.MaxValue);
    }

    /// <summary>The diamond price of the offline dialog's double option.</summary>
    public int OfflineDoubleRewardCost => Client.Ins?.System?.GetMiscValue<int>("OfflineDoubleRewardCost") ?? 0;

    /// <summary>The attack of the firing positions plus that of the grid; 0 outside the career scene.</summary>
    public long CurrentATK => GridAttack is { } grid && WeaponAttack is { } weapons ? weapons.TotalATK + grid.TotalATK : 0;

    // ---- auto-merge time ----

    /// <summary>Seconds of auto-merge left; a write above <see cref="TimeLimit"/> stores the limit.</summary>
    public float AutoComposeTime
    {
        get => autoComposeTime;
        set => autoComposeTime = Math.Min(value, TimeLimit);
    }

    public bool IsAutoCompose() => autoComposeTime > 0;

    /// <summary>
    /// Adds 120 s of auto-merge, as much as fits under the cap; with diamonds it pays for the seconds that
    /// fit only (<see cref="BoostPrice"/>). Saves. The grid's merging pass is the caller's to ask for.
    /// </summary>
    public BoostBuy AddAutoComposeTime(bool isDiamondAdd) =>
        BoostPrice.Buy(autoComposeTime, TimeLimit, AUTOCOMPOSE_TIME, isDiamondAdd, setAutoComposeTime ??= t => AutoComposeTime = t);

    Action<float>? setAutoComposeTime;

    /// <summary>Runs the auto-merge time down on scaled time, so it stands still while the game is paused.</summary>
    public void Update()
    {
        if (autoComposeTime <= 0 || engine is null) return;
        autoComposeTime -= engine.Time.DeltaTime;
        if (autoComposeTime < 0) autoComposeTime = 0;
    }

    /// <summary>The listener of the end-line event: counts a breakthrough and saves.</summary>
    public void OnUnSpawnTrigger(ClientEvent eventType, object?[] args)
    {
        UnSpawnTriggerTimes++;
        Client.Ins?.Save(null);
    }
}
