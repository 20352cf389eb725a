using Keepfire.Board;
using Keepfire.Framework.Json;

namespace Keepfire.Economy;

/// <summary>One attack-buff level: a row of "ShopATKBuff" (ID, Level, ATKBuff, Price).</summary>
public sealed class ShopATKBuffData
{
    public int ID;
    public int Level;
    /// <summary>The attack bonus of this level as a fraction (0.05 is 5 %).</summary>
    public float ATKBuff;
    /// <summary>Coins.</summary>
    public double Price;

    public ShopATKBuffData() { }

    public ShopATKBuffData(JArray row)
    {
        ID = row[0].AsInt();
        Level = row[1].AsInt();
        ATKBuff = row[2].AsFloat();
        Price = row[3].AsDouble();
    }
}

/// <summary>One buy-buff level: a row of "ShopBuyBuff" (ID, Level, BuyBuff, Price).</summary>
public sealed class ShopBuyBuffData
{
    public int ID;
    public int Level;
    /// <summary>The cannon-price reduction of this level as a fraction.</summary>
    public float BuyBuff;
    /// <summary>Coins.</summary>
    public double Price;

    public ShopBuyBuffData() { }

    public ShopBuyBuffData(JArray row)
    {
        ID = row[0].AsInt();
        Level = row[1].AsInt();
        BuyBuff = row[2].AsFloat();
        Price = row[3].AsDouble();
    }
}

/// <summary>How often one cannon level has been bought with coins.</summary>
public sealed class ShopCannonInfo
{
    public CannonData CannonData;
    public int BuyTimes;

    public ShopCannonInfo(CannonData cannonData, int buyTimes)
    {
        CannonData = cannonData;
        BuyTimes = buyTimes;
    }
}
