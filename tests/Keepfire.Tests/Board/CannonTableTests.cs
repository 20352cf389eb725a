using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Economy;

namespace Keepfire.Tests.Board;

/// <summary>The shipped "Cannon" table against the rules the board and the prices rely on.</summary>
public sealed class CannonTableTests
{
    static List<CannonData> Rows()
    {
        var db = new JsonLiteDB();
        db.Load(File.ReadAllText(Path.Combine(GameHost.BuiltAssets, "Data.json")));
        var table = db[CannonData.TableName]!;
        var rows = new List<CannonData>();
        for (int i = 0; i < table.RowsCount; i++) rows.Add(new CannonData(table.GetRow(i)!));
        return rows;
    }

    [Fact]
    public void Fifty_levels_in_order_each_stronger_and_dearer_than_the_last()
    {
        var rows = Rows();
        Assert.Equal(Enumerable.Range(1, 50), rows.Select(r => r.Level));
        Assert.Equal(Enumerable.Range(1, 50), rows.Select(r => r.ID));
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            Assert.Equal("Cannon_t" + ((r.Level - 1) / 10 + 1), r.PoolName); // one template per art tier
            Assert.InRange(r.AttackRate, 0.1f, 2f);
            Assert.Equal(r.ATK, (long)Math.Round(r.AttackDamage / r.AttackRate));
            Assert.InRange(r.FreeBoxCannonLv, 1, r.BuyCannonLv);
            Assert.InRange(r.BuyCannonLv, 1, Math.Max(1, r.Level - 1));
            Assert.True(r.UnLockReward > 0 && r.ShopCost > 0 && r.BonusCost > 0, r.ToString());
            Assert.Equal(Math.Truncate(r.PriceFactor), r.PriceFactor); // sold for whole coins
            if (i == 0) continue;
            var p = rows[i - 1];
            Assert.True(r.AttackDamage > p.AttackDamage && r.ATK > p.ATK && r.PriceFactor > p.PriceFactor, r.ToString());
            Assert.True(r.AttackRate <= p.AttackRate, r.ToString());
            Assert.True(r.BuyCannonLv >= p.BuyCannonLv && r.FreeBoxCannonLv >= p.FreeBoxCannonLv, r.ToString());
        }
    }

    [Fact]
    public void A_merged_pair_never_sells_for_more_than_its_two_first_purchases()
    {
        // A sale takes the same buy discount as a purchase, so the rule holds at every discount when it holds
        // without one: the next level's factor at most the first two purchases' growth (1 + e^0.0677) of this one's.
        var rows = Rows();
        float twoPurchases = 1f + MathF.Exp(ShopModule.PriceGrowth);
        for (int i = 0; i + 1 < rows.Count; i++)
        {
            double basePrice = rows[i].Level == 1 ? ShopModule.BasePrice : rows[i].PriceFactor;
            Assert.True(Math.Truncate(rows[i + 1].PriceFactor) <= basePrice * twoPurchases, rows[i + 1] + " sells above two of " + rows[i]);
        }
    }
}
