/*
 * Checks that the shipped rank, buff, cannon and sprite tables agree with one another and that
 * their numbers keep the shop from paying out more than it takes. Every test starts a client on
 * its own GameHost and asks the Player, Shop, Cannon and Game modules for rows and computed values
 * instead of parsing the tables itself. The first two tests walk ranks and buff levels upward and
 * compare neighbours. The last two write ranks, buff levels and purchase counts straight into the
 * running modules, then read the discount and prices that follow, so those values have to be set
 * before each read.
 */
using Keepfire.Board;
using Keepfire.Core;

namespace Keepfire.Tests.Assets;

/// <summary>Rules that tie the shipped tables together, checked on the built "Data" through the real modules.</summary>
public sealed class CrossTableTests
{
    const int Levels = 50;
    /// <summary>
    /// An exclusive limit: a total buff of exactly 0.45 already fails.
    /// </summary>
    const float BuyBuffCeiling = 0.45f;
    // A full field: a batch of 4 to 8 enemies a second, all day.
    const int KillsInADay = 6 * 86_400;

    [Fact]
    public void Ranks_run_1_to_50_without_gaps_and_each_has_a_kill_target_and_its_texts()
    {
        using var g = new GameHost();
        var player = g.StartClient().Player;
        // The count alone would accept ranks 1 to 49 and 51. Together with the lookup of each rank
        // from 1 to 50 below, it rules out gaps and extra rows.
        Assert.Equal(Levels, player.Ranks.Count);
        // The icons live in the art kit under their RankIcon names.
        string sprites = File.ReadAllText(Path.Combine(Repo.Root, "assets", "Sprites", "sprites.json"));
        for (int rank = 1; rank <= Levels; rank++)
        {
            var row = player.GetRankData(rank);
            Assert.True(row is not null, "no row for rank " + rank);
            Assert.True(row.UpgradeNum > 0, "rank " + rank + " has no kill target");
            Assert.True(row.UpgradeNum <= KillsInADay, "rank " + rank + " takes more than a day of a full field's kills");
            Assert.True(row.RecommendATK > 0, "rank " + rank + " recommends no attack");
            Assert.True(row.RewardDiamond >= 0, "rank " + rank + " takes diamonds");
            Assert.False(string.IsNullOrWhiteSpace(row.RankName_zh) || string.IsNullOrWhiteSpace(row.RankName_zht)
                || string.IsNullOrWhiteSpace(row.RankName_en) || string.IsNullOrWhiteSpace(row.RankIcon), "rank " + rank + " lacks a name or icon");
            // The manifest is searched as plain text, and the quotes on both sides make the whole
            // name match. Without them an icon name that is only the beginning of a longer one
            // would pass.
            Assert.True(sprites.Contains("\"UI/" + row.RankIcon + "\"", StringComparison.Ordinal), "rank " + rank + ": no sprite UI/" + row.RankIcon);
            if (rank == 1) continue;
            // A higher rank never gives less than the one below it.
            var below = player.GetRankData(rank - 1)!;
            // Equal neighbours are allowed here, unlike in the buff lines, where each level has to
            // be strictly better and dearer.
            Assert.True(row.UpgradeNum >= below.UpgradeNum && row.ATKBuff >= below.ATKBuff && row.BuyBuff >= below.BuyBuff
                && row.RecommendATK >= below.RecommendATK, "rank " + rank + " falls below rank " + (rank - 1));
        }
    }

    [Fact]
    public void The_buff_lines_share_their_levels_1_to_N_and_rise_with_the_level()
    {
        using var g = new GameHost();
        var shop = g.StartClient().Shop;
        Assert.True(shop.BuffLevels > 0);
        // The loop's end comes from the shop, so added levels are covered without touching the
        // test. A level has to exist in both lines, because one level number is used to look up
        // both.
        for (int level = 1; level <= shop.BuffLevels; level++)
        {
            var atk = shop.GetATKBuffData(level);
            var buy = shop.GetBuyBuffData(level);
            Assert.True(atk is not null && buy is not null, "buff level " + level + " is missing from a line");
            Assert.True(atk.ATKBuff > 0 && buy.BuyBuff > 0 && atk.Price > 0 && buy.Price > 0, "buff level " + level + " gives or costs nothing");
            if (level == 1) continue;
            var atkBelow = shop.GetATKBuffData(level - 1)!;
            var buyBelow = shop.GetBuyBuffData(level - 1)!;
            Assert.True(atk.ATKBuff > atkBelow.ATKBuff && buy.BuyBuff > buyBelow.BuyBuff, "buff level " + level + " is no better than the one below");
            Assert.True(atk.Price > atkBelow.Price && buy.Price > buyBelow.Price, "buff level " + level + " is no dearer than the one below");
        }
        // One past the last level has to give null in both lines, which shows that neither is
        // longer than BuffLevels says.
        Assert.Null(shop.GetATKBuffData(shop.BuffLevels + 1));
        Assert.Null(shop.GetBuyBuffData(shop.BuffLevels + 1));
    }

    [Fact]
    public void The_total_buy_buff_never_reaches_045()
    {
        using var g = new GameHost();
        var client = g.StartClient();
        float highest = 0;
        foreach (var rank in client.Player.Ranks.Values)
        {
            client.Player.OnceMaxRank = rank;
            // Level 0 stands for no level bought. It has no row of its own but still combines with
            // each rank's buff, so the whole grid of ranks by levels is tried.
            for (int level = 0; level <= client.Shop.BuffLevels; level++)
            {
                client.Shop.MaxUnlockBuyBuffLv = level;
                highest = Math.Max(highest, client.Game.BuyBuff);
            }
        }
        Assert.True(highest < BuyBuffCeiling, "the buy buff reaches " + highest);
        // A buff that stayed at 0 would pass the ceiling above, so this lower bound shows that the
        // setters really move the value.
        Assert.True(highest > 0.2f, "the buy buff hardly matters: at most " + highest);
    }

    [Fact]
    public void At_every_discount_the_shop_can_give_no_purchase_sells_for_more_than_it_cost_alone_or_merged()
    {
        using var g = new GameHost();
        var client = g.StartClient();
        var cannon = client.Cannon;
        var shop = client.Shop;
        Assert.Equal(Levels, cannon.MaxCannonLevel);
        for (int level = 1; level <= Levels; level++) Assert.True(cannon.GetCannonData(level) is not null, "no cannon row for level " + level);

        // Every pair of best rank ever reached and highest buy-buff level bought, and the first two purchases of each
        // level at that discount: the cheapest a cannon and a merged pair can be had for.
        var discounts = new SortedSet<float>();
        foreach (var rank in client.Player.Ranks.Values)
        {
            client.Player.OnceMaxRank = rank;
            for (int buy = 0; buy <= shop.BuffLevels; buy++)
            {
                shop.MaxUnlockBuyBuffLv = buy;
                float b = client.Game.BuyBuff;
                // Add returns false for a discount already seen, and the pair is skipped. This
                // holds as long as prices depend on rank and buff level only through BuyBuff; a
                // price that read either one directly would need every pair checked.
                if (!discounts.Add(b)) continue;
                for (int level = 1; level <= Levels; level++)
                {
                    var info = shop[level]!;
                    // The purchase count is written by hand, so the prices of the first and second
                    // purchase can be read without buying anything or needing coins.
                    info.BuyTimes = 0;
                    double first = shop.GetCannonPrice(level);
                    info.BuyTimes = 1;
                    double second = shop.GetCannonPrice(level);
                    info.BuyTimes = 0;
                    double sale = SellCannonDialog.SalePrice(cannon.GetCannonData(level)!, b);
                    Assert.True(sale <= first, "at " + b + " a level-" + level + " cannon costs " + first + " and sells for " + sale);
                    // The top level has no level above it to merge into, so only the single sale
                    // is checked there.
                    if (level == Levels) continue;
                    // Two cannons of one level merge into one of the next: two of level 3 bought
                    // at first + second must not sell for more as one of level 4.
                    double merged = SellCannonDialog.SalePrice(cannon.GetCannonData(level + 1)!, b);
                    Assert.True(merged <= first + second,
                        "at " + b + " two level-" + level + " cannons cost " + (first + second) + " and their merge sells for " + merged);
                }
            }
        }
        // If rank or buff level stopped reaching BuyBuff, nearly all pairs would be skipped as
        // repeats and the price checks would pass almost unrun. The count catches that.
        Assert.True(discounts.Count > 100, "only " + discounts.Count + " discounts checked");
    }
}
