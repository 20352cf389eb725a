/*
 * Checks the balance of the shipped game data: enemy life, bank rows and cannon damage must fit
 * the rank they belong to. Data loads and parses the data asset, and the test indexes the enemy,
 * bank and cannon rows by level or ID. It then walks the rank table in row order, comparing a
 * rank's rows with those of the rank before.
 */
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Resources;
using Keepfire.Framework.Json;

namespace Keepfire.Tests.Combat;

public sealed class EnemyTableTests
{
    /// <summary>
    /// The host is there for the asset load and is disposed on return; the parsed tables are read
    /// after that.
    /// </summary>
    static JsonLiteDB Data()
    {
        using var g = new GameHost();
        var db = new JsonLiteDB();
        db.Load(JObject.Parse(UResources.Load<TextAsset>(Client.DataAssetName)!.Text)!);
        return db;
    }

    [Fact]
    public void Every_rank_has_its_enemy_and_bank_rows_and_the_curves_fit_the_cannons_of_that_rank()
    {
        var db = Data();
        var enemies = new Dictionary<int, EnemyData>();
        for (int i = 0; i < db[EnemyData.TableName]!.RowsCount; i++)
        {
            var row = new EnemyData(db[EnemyData.TableName]!.GetRow(i)!);
            // Add throws on a level that is already present, so a duplicated row fails here; a
            // missing one fails at the lookup by rank below.
            enemies.Add(row.Level, row);
        }
        var banks = new Dictionary<int, BankData>();
        for (int i = 0; i < db[BankData.TableName]!.RowsCount; i++)
        {
            var row = new BankData(db[BankData.TableName]!.GetRow(i)!);
            banks.Add(row.ID, row);
        }
        var cannons = new Dictionary<int, CannonData>();
        for (int i = 0; i < db[CannonData.TableName]!.RowsCount; i++)
        {
            var row = new CannonData(db[CannonData.TableName]!.GetRow(i)!);
            cannons.Add(row.Level, row);
        }
        var ranks = db[PlayerModule.RankTable]!;
        Assert.Equal(50, enemies.Count);
        Assert.Equal(ranks.RowsCount, banks.Count);

        EnemyData? previous = null;
        BankData? previousBank = null;
        for (int i = 0; i < ranks.RowsCount; i++)
        {
            var rank = new RankData(ranks.GetRow(i)!);
            var e = enemies[rank.Rank];
            var bank = banks[rank.Rank];
            Assert.InRange(e.MinLife, 1, e.MaxLife);
            for (int c = EnemyData.FirstDiamondColumn; c <= EnemyData.LastDiamondColumn; c++) Assert.True(e.GetDiamondDic[c] > 0);
            Assert.True(bank.MaxCoin > 0 && bank.CostDiamond > 0);
            if (previous is not null)
            {
                Assert.True(e.MinLife > previous.MinLife && e.MaxLife > previous.MaxLife, "life grows with the rank " + rank.Rank);
                // The bank's limit must rise strictly, while its diamond cost may stay level from
                // one rank to the next.
                Assert.True(bank.MaxCoin > previousBank!.MaxCoin && bank.CostDiamond >= previousBank.CostDiamond);
            }
            previous = e;
            previousBank = bank;

            // A wall of five cannons of the rank's level, with the rank's attack buff, kills an average enemy
            // in one to four shots, so the stream of batches can be held.
            var cannon = cannons[rank.Rank];
            // Damage is worked out in single precision and cut to a whole number, as BulletTests
            // expects of a fired bullet.
            double shot = Math.Truncate((1 + rank.ATKBuff) * (float)cannon.AttackDamage);
            double mean = (e.MinLife + e.MaxLife) / 2.0;
            Assert.InRange(mean / shot, 1.0, 4.0);

            // Early ranks are reached in minutes: at least one kill per mean life dealt by the wall.
            double killsPerSecond = 5 * shot / cannon.AttackRate / mean;
            // Kills needed over kills a second gives seconds, so the limit is three minutes. With
            // a shot of 62, an AttackRate of 1 and a mean life of 155, five cannons make 5 × 62 /
            // 155 = 2 kills a second, and UpgradeNum must stay under 360.
            if (rank.Rank <= 10) Assert.True(rank.UpgradeNum / killsPerSecond < 180, "rank " + rank.Rank + " takes too long");
        }
    }
}
