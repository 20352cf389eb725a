using Keepfire.Board;
using Keepfire.Core;

namespace Keepfire.Tests.Board;

/// <summary>The shipped "Cannon" table against the rules the board and the prices rely on.</summary>
public sealed class CannonTableTests
{
    // The total buy discount the table stays sound under; the rank and shop tables keep below it.
    const float BuyBuffLimit = 0.35f;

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
    public void Two_first_purchases_of_a_level_merged_never_sell_for_more_than_they_cost_under_the_buy_buff_limit()
    {
        var rows = Rows();
        for (int i = 0; i + 1 < rows.Count; i++)
        {
            // The first purchase of a level at the limit's discount, in single precision as the price rule has it.
            double basePrice = rows[i].Level == 1 ? 100 : rows[i].PriceFactor;
            double cheapest = basePrice * (double)(1f - BuyBuffLimit);
            Assert.True(Math.Truncate(rows[i + 1].PriceFactor) <= 2 * cheapest, rows[i + 1] + " sells above two of " + rows[i]);
        }
    }
}
