using Keepfire.Framework.Json;

namespace Keepfire.Board;

/// <summary>One row of the "Cannon" table: one cannon level.</summary>
public sealed class CannonData
{
    public const string TableName = "Cannon";

    public int ID;

    /// <summary>The level, the table's key.</summary>
    public int Level;

    /// <summary>Damage of one bullet before the attack buff.</summary>
    public long AttackDamage;

    /// <summary>Seconds between two shots before jitter and double speed.</summary>
    public float AttackRate;

    /// <summary>The pool name of the object that shows this cannon.</summary>
    public string PoolName = "";

    /// <summary>Attack rating of one cannon; the player's attack is the sum over the board.</summary>
    public long ATK;

    /// <summary>While this is the highest level obtained: what the buy button buys.</summary>
    public int BuyCannonLv;

    /// <summary>While this is the highest level obtained: the level inside every reward box.</summary>
    public int FreeBoxCannonLv;

    /// <summary>Coin price base of this level (above level 1), and the coins one of them sells for (whole part).</summary>
    public double PriceFactor;

    /// <summary>Diamonds granted the first time this level is obtained.</summary>
    public int UnLockReward;

    /// <summary>Diamond price of one cannon of this level in the shop list.</summary>
    public int ShopCost;

    /// <summary>While this is the highest level obtained: the diamond price of the paid bonuses.</summary>
    public int BonusCost;

    public CannonData() { }

    /// <summary>Builds the row from its cells in column order; a missing or odd cell reads as 0 (or empty).</summary>
    public CannonData(JArray cells)
    {
        ID = Cell(cells, 0).OptInt();
        Level = Cell(cells, 1).OptInt();
        AttackDamage = Cell(cells, 2).OptLong();
        AttackRate = Cell(cells, 3).OptFloat();
        PoolName = Cell(cells, 4).OptString();
        ATK = Cell(cells, 5).OptLong();
        BuyCannonLv = Cell(cells, 6).OptInt();
        FreeBoxCannonLv = Cell(cells, 7).OptInt();
        PriceFactor = Cell(cells, 8).OptDouble();
        UnLockReward = Cell(cells, 9).OptInt();
        ShopCost = Cell(cells, 10).OptInt();
        BonusCost = Cell(cells, 11).OptInt();
    }

    static JToken Cell(JArray cells, int i) => i < cells.Count ? cells[i] : new JNone();

    public override string ToString() => "Cannon Lv." + Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
