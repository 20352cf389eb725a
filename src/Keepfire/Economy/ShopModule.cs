using System.Globalization;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Economy;

/// <summary>
/// The shop's state: coin purchases per cannon level (which set the cannon prices), the two permanent
/// buff lines and the free video cannon's cool-down. Saved under "ModShop".
/// </summary>
public sealed class ShopModule : BaseModule, IUpdateModule
{
    public const string SaveKey = "ModShop";
    public const string ATKBuffTable = "ShopATKBuff";
    public const string BuyBuffTable = "ShopBuyBuff";
    /// <summary>Each coin purchase of a level makes its next price e^0.0677 ≈ 1.07 times dearer.</summary>
    public const float PriceGrowth = 0.0677f;
    /// <summary>The price of a level-1 cannon before any purchase or buff.</summary>
    public const float BasePrice = 100f;
    /// <summary>Seconds the free video cannon rests after it was taken.</summary>
    public const float AdsCoolDown = 180f;

    readonly Dictionary<int, ShopBuyBuffData> buyBuffDic = new();
    readonly Dictionary<int, ShopATKBuffData> atkBuffDic = new();
    /// <summary>The shop button's red dot: the free video cannon is ready and the highest cannon level is above 9.</summary>
    public NotifyMark NotifyMark = new();
    /// <summary>Highest buy-buff level bought; 0 for none.</summary>
    public int MaxUnlockBuyBuffLv;
    /// <summary>Highest attack-buff level bought; 0 for none.</summary>
    public int MaxUnlockATKBuffLv;
    readonly Dictionary<int, ShopCannonInfo> cannonInfoDic = new();
    /// <summary>Seconds until the free video cannon is offered again; not saved.</summary>
    public float AdsTime;

    GameEngine? engine;

    public int BuffLevels => atkBuffDic.Count;
    public int CannonLevels => cannonInfoDic.Count;

    // ---- module contract ----

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        engine = GameEngine.Current;
        LoadBuffs(db);
        var save = json[SaveKey].OptObject();
        LoadCounts(save["cannonInfoArray"].OptArray());
        MaxUnlockBuyBuffLv = BoughtLevel(save["MaxUnlockBuyBuffLv"].OptInt(0), buyBuffDic.Count, "buy");
        MaxUnlockATKBuffLv = BoughtLevel(save["MaxUnlockATKBuffLv"].OptInt(0), atkBuffDic.Count, "attack");
        cb?.Invoke();
    }

    void LoadBuffs(JsonLiteDB db)
    {
        buyBuffDic.Clear();
        atkBuffDic.Clear();
        var buy = db[BuyBuffTable] ?? throw new AppException("the table \"" + BuyBuffTable + "\" is missing from Data");
        for (int i = 0; i < buy.RowsCount; i++)
        {
            var row = new ShopBuyBuffData(buy.GetRow(i)!);
            buyBuffDic[row.Level] = row;
        }
        var atk = db[ATKBuffTable] ?? throw new AppException("the table \"" + ATKBuffTable + "\" is missing from Data");
        for (int i = 0; i < atk.RowsCount; i++)
        {
            var row = new ShopATKBuffData(atk.GetRow(i)!);
            atkBuffDic[row.Level] = row;
        }
    }

    // The counts are kept only while the saved list has one entry per row of the cannon table.
    void LoadCounts(JArray saved)
    {
        cannonInfoDic.Clear();
        var cannon = Client.Ins?.Cannon;
        if (cannon is null) return;
        var rows = cannon.Rows;
        if (saved.Count != rows.Count)
        {
            foreach (var row in rows) cannonInfoDic[row.Level] = new ShopCannonInfo(row, 0);
            return;
        }
        for (int i = 0; i < rows.Count; i++)
        {
            var item = saved[i];
            // A level this table lacks takes the nearest lower row.
            var row = cannon.GetCannonDataAtOrBelow(item["CannonData"].OptInt(1)) ?? rows[i];
            cannonInfoDic[i + 1] = new ShopCannonInfo(row, Math.Max(0, item["BuyTimes"].OptInt(0)));
        }
    }

    // A bought level past the end of its table (a save from a longer table) counts as the table's top level.
    static int BoughtLevel(int saved, int top, string line)
    {
        if (saved <= top) return Math.Max(0, saved);
        Log.Error("[Shop] the saved " + line + "-buff level " + saved.ToString(CultureInfo.InvariantCulture)
            + " is past the table; level " + top.ToString(CultureInfo.InvariantCulture) + " is used");
        return top;
    }

    public void Ready() { }

    public void Destroy()
    {
        buyBuffDic.Clear();
        atkBuffDic.Clear();
        cannonInfoDic.Clear();
    }

    public ModuleSlot Slot => ModuleSlot.Shop;
    public string? ToJsonKey() => SaveKey;

    public JObject? ToJsonValue()
    {
        var list = new JArray();
        // Filled in ascending level and never removed from, so this is level order.
        foreach (var info in cannonInfoDic.Values)
            list.Add(new JObject { ["CannonData"] = info.CannonData.Level, ["BuyTimes"] = info.BuyTimes });
        return new JObject
        {
            ["cannonInfoArray"] = list,
            ["MaxUnlockBuyBuffLv"] = MaxUnlockBuyBuffLv,
            ["MaxUnlockATKBuffLv"] = MaxUnlockATKBuffLv,
        };
    }

    // ---- queries ----

    public ShopATKBuffData? GetATKBuffData(int level) => atkBuffDic.TryGetValue(level, out var row) ? row : null;

    public ShopBuyBuffData? GetBuyBuffData(int level) => buyBuffDic.TryGetValue(level, out var row) ? row : null;

    /// <summary>The purchase count of a cannon level, or null.</summary>
    public ShopCannonInfo? this[int level] => cannonInfoDic.TryGetValue(level, out var info) ? info : null;

    /// <summary>
    /// The coin price of the next purchase of a cannon level: about 7 % dearer per purchase, less the
    /// game's buy bonus. Level 1 is worked out wholly in single precision; other levels multiply the
    /// row's price factor in double by the single-precision growth and discount.
    /// </summary>
    public double GetCannonPrice(int level)
    {
        int n = cannonInfoDic.TryGetValue(level, out var info) ? info.BuyTimes : 0;
        float b = Client.Ins?.Game?.BuyBuff ?? 0f;
        float growth = MathF.Exp(n * PriceGrowth);
        // Past about 1 300 purchases of one level single precision runs out (infinity, and no purchase or
        // free-coins offer of that level could be paid again): the price goes on growing in double.
        if (level == 1)
        {
            float price = growth * BasePrice * (1f - b);
            if (float.IsFinite(price)) return price;
        }
        double g = float.IsFinite(growth) ? growth : Math.Exp(n * (double)PriceGrowth);
        if (level == 1) return g * BasePrice * (1.0 - b);
        double factor = info?.CannonData.PriceFactor ?? Client.Ins?.Cannon?.GetCannonData(level)?.PriceFactor ?? 0;
        return factor * g * (double)(1f - b);
    }

    // ---- what the shop screen sells ----

    /// <summary>What the shop's cell of a cannon level offers, from the level, the highest level obtained and the video's cool-down.</summary>
    public static CannonOffer OfferFor(int level, int highest, bool videoReady)
    {
        // The first five levels are sold for coins once obtained.
        if (level <= 5) return level <= highest ? CannonOffer.Coins : CannonOffer.Locked;
        if (level >= highest - 1) return CannonOffer.Locked;
        if (level >= highest - 3) return CannonOffer.Diamonds;
        if (level == highest - 4) return videoReady ? CannonOffer.Video : CannonOffer.Coins;
        return CannonOffer.Coins;
    }

    /// <summary>What the shop offers for a cannon level now.</summary>
    public CannonOffer GetCannonOffer(int level) =>
        OfferFor(level, Client.Ins?.Cannon?.UnlockMaxCannonData.Level ?? 0, AdsTime <= 0);

    /// <summary>
    /// The free cannon of a watched video: placed into the first free cell, then the offer rests for
    /// <see cref="AdsCoolDown"/>. False, with no cool-down, when the grid is full.
    /// </summary>
    public bool TakeVideoCannon(int level)
    {
        var cannons = Client.Ins?.Cannon;
        if (cannons is null || cannons.PutCannon(level) < 0) return false;
        AdsTime += AdsCoolDown;
        return true;
    }

    /// <summary>The highest level bought of a buff line; 0 for none.</summary>
    public int BoughtLevel(BuffLine line) => line == BuffLine.ATK ? MaxUnlockATKBuffLv : MaxUnlockBuyBuffLv;

    /// <summary>The coin price of a buff level, or null when its table lacks it.</summary>
    public double? BuffPrice(BuffLine line, int level) =>
        line == BuffLine.ATK ? GetATKBuffData(level)?.Price : GetBuyBuffData(level)?.Price;

    /// <summary>
    /// Buys the next level of a buff line for its price, the whole coins of it taken. Levels come one after
    /// another: any other level is refused, as is a price above the balance. Nothing changes unless bought.
    /// </summary>
    public BuffPurchase BuyBuff(BuffLine line, int level)
    {
        var player = Client.Ins?.Player;
        if (BuffPrice(line, level) is not { } price || player is null) return BuffPurchase.NoRow;
        if (level != BoughtLevel(line) + 1) return BuffPurchase.NotNext;
        if (player.Coin < price) return BuffPurchase.NoCoins;
        if (!player.UseCoin(Math.Truncate(price))) return BuffPurchase.NoCoins;
        SetBought(line, level);
        return BuffPurchase.Bought;
    }

    /// <summary>The tutorial's gift: the first attack-buff level without payment.</summary>
    public void GiftATKBuff()
    {
        if (MaxUnlockATKBuffLv > 0 || GetATKBuffData(1) is null) return;
        SetBought(BuffLine.ATK, 1);
    }

    void SetBought(BuffLine line, int level)
    {
        if (line == BuffLine.ATK) MaxUnlockATKBuffLv = level;
        else MaxUnlockBuyBuffLv = level;
        // A bought level must survive the process, like the coins it cost.
        Client.Ins?.Save(null);
    }

    /// <summary>Counts the cool-down of the free video cannon and sets the shop's red dot.</summary>
    public void Update()
    {
        if (AdsTime > 0 && engine is not null) AdsTime -= engine.Time.DeltaTime;
        var top = Client.Ins?.Cannon?.UnlockMaxCannonData;
        NotifyMark.ChangeNotify(AdsTime <= 0 && top is not null && top.Level > 9);
    }
}

/// <summary>What a shop cell of a cannon level offers.</summary>
public enum CannonOffer
{
    Coins,
    Locked,
    Diamonds,
    /// <summary>A free cannon for a video.</summary>
    Video,
}

/// <summary>The two lines of permanent buffs: attack, and the cannons' coin price.</summary>
public enum BuffLine
{
    ATK,
    Buy,
}

public enum BuffPurchase
{
    Bought,
    NoCoins,
    /// <summary>Not the level after the one bought: a locked or an owned level.</summary>
    NotNext,
    /// <summary>The table has no such level (or there is no player).</summary>
    NoRow,
}
