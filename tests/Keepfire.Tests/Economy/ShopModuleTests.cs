/*
 * Tests the shop through a running game: cannon prices and purchase counts, buff levels, the free
 * video cannon, the notification mark and the saving of all these. Most tests start a GameHost,
 * with a prepared save where the case needs one, start a client on it and work on that client's
 * Shop. Results are read from the shop, from the bonuses in client.Game, or from the save file
 * after the host has stepped. Shop, player and cannon state belongs to the client, so setting
 * BuyTimes, OnceMaxRank or a buff level changes the later figures in the same test. OfferFor is
 * static and is tested without a host.
 */
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Framework.Json;

namespace Keepfire.Tests.Economy;

public sealed class ShopModuleTests
{
    /// <summary>
    /// Builds a host whose data folder holds the given text as its save file. The file has to be in
    /// place before the client starts, which is why it goes through prepareData; null leaves the
    /// folder without one, for a fresh game.
    /// </summary>
    static GameHost Host(string? save = null) =>
        new(prepareData: save is null ? null : d => File.WriteAllText(Path.Combine(d, SaveDataFile.FileName), save));

    /// <summary>
    /// Writes a save with one entry per level from 1 to entries, each with the same count.
    /// CountsSave(2, 7) lists levels 1 and 2, both with BuyTimes 7, and leaves out the buff levels.
    /// </summary>
    static string CountsSave(int entries, int buyTimes) =>
        "{\"ModShop\":{\"cannonInfoArray\":[" + string.Join(",", Enumerable.Range(1, entries)
            .Select(l => "{\"CannonData\":" + l + ",\"BuyTimes\":" + buyTimes + "}")) + "]}}";

    [Fact]
    public void A_fresh_shop_has_a_zero_count_per_cannon_level_and_saves_them_in_level_order()
    {
        using var g = Host();
        var client = g.StartClient();
        var shop = client.Shop;
        Assert.Equal(client.Cannon.MaxCannonLevel, shop.CannonLevels);
        for (int level = 1; level <= client.Cannon.MaxCannonLevel; level++)
        {
            Assert.Equal(level, shop[level]!.CannonData.Level);
            Assert.Equal(0, shop[level]!.BuyTimes);
        }
        // Levels count from 1, so both 0 and one past the top give null instead of throwing.
        Assert.Null(shop[0]);
        Assert.Null(shop[client.Cannon.MaxCannonLevel + 1]);
        Assert.Equal(0, shop.MaxUnlockATKBuffLv);
        Assert.Equal(0, shop.MaxUnlockBuyBuffLv);

        shop[3]!.BuyTimes = 4;
        shop.MaxUnlockATKBuffLv = 2;
        client.Save(null);
        // The file is read back only after the host has stepped, since Save alone is not relied on
        // to have written it.
        g.Host.Step();
        var saved = g.ReadSave()["ModShop"].AsObject();
        Assert.Equal(new[] { "cannonInfoArray", "MaxUnlockBuyBuffLv", "MaxUnlockATKBuffLv" }, saved.Keys);
        var list = saved["cannonInfoArray"].AsArray();
        Assert.Equal(client.Cannon.MaxCannonLevel, list.Count);
        // The list starts at level 1, so index 2 holds level 3, whose count was set to 4 above.
        Assert.Equal("{\"CannonData\":3,\"BuyTimes\":4}", list[2].ToJsonString());
        Assert.Equal(2, saved["MaxUnlockATKBuffLv"].AsInt());
    }

    /// <summary>
    /// The cannon table has 50 rows, so the cases sit on that length and one to either side of it.
    /// A mismatch resets all counts; the matching entries are not carried over.
    /// </summary>
    [Theory]
    [InlineData(50, 7, 7)]  // one entry per cannon row: the counts stay
    [InlineData(49, 7, 0)]  // fewer entries than the table: every count starts again
    [InlineData(51, 7, 0)]  // more entries: the same
    public void Saved_counts_are_kept_only_when_the_list_matches_the_cannon_table(int entries, int saved, int expected)
    {
        using var g = Host(CountsSave(entries, saved));
        var shop = g.StartClient().Shop;
        Assert.Equal(50, shop.CannonLevels);
        Assert.Equal(expected, shop[1]!.BuyTimes);
        Assert.Equal(expected, shop[50]!.BuyTimes);
    }

    [Fact]
    public void A_saved_entry_or_buff_level_the_tables_lack_falls_back_to_the_nearest_lower_row()
    {
        var items = Enumerable.Range(1, 50).Select(l => new JObject { ["CannonData"] = l, ["BuyTimes"] = 1 }).ToList();
        // Index 4 is the entry for level 5. It is replaced, not removed, so the list still has 50
        // entries and is not thrown away for its length. Level 99 then falls back to row 50, and
        // the count of -3 becomes 0.
        items[4] = new JObject { ["CannonData"] = 99, ["BuyTimes"] = -3 };
        var list = new JArray();
        foreach (var i in items) list.Add(i);
        var save = new JObject { ["ModShop"] = new JObject { ["cannonInfoArray"] = list, ["MaxUnlockBuyBuffLv"] = 40, ["MaxUnlockATKBuffLv"] = 3 } };
        using var g = Host(save.ToJsonString());
        var shop = g.StartClient().Shop;
        Assert.Equal(50, shop[5]!.CannonData.Level);
        Assert.Equal(0, shop[5]!.BuyTimes); // a negative count would price below the base
        // The saved level 40 has no row and drops to 20, while the saved 3 has one and stays as it
        // is.
        Assert.Equal(20, shop.MaxUnlockBuyBuffLv);
        Assert.Equal(3, shop.MaxUnlockATKBuffLv);
        Assert.NotNull(shop.GetBuyBuffData(shop.MaxUnlockBuyBuffLv));
    }

    [Fact]
    public void Level_1_costs_100_and_about_197_after_ten_purchases_worked_out_in_single_precision()
    {
        using var g = Host();
        var shop = g.StartClient().Shop;
        Assert.Equal(100.0, shop.GetCannonPrice(1));
        shop[1]!.BuyTimes = 10;
        double price = shop.GetCannonPrice(1);
        Assert.Equal(197, Math.Round(price));
        // Ten steps of exactly 1.07 would give 196.72, which is outside this range. The growth per
        // purchase is therefore slightly more than 1.07, and rounding it to 1.07 in the shop would
        // fail here.
        Assert.InRange(price, 196.79, 196.80);
        Assert.Equal(price, (double)(float)price); // a single-precision figure
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void A_price_stays_a_number_that_grows_past_where_single_precision_runs_out(int level)
    {
        using var g = Host(CountsSave(50, 0));
        var shop = g.StartClient().Shop;
        double last = 0;
        // The counts straddle the single-precision limit of about 3.4e38. For level 1, at a base
        // of 100, 1000 purchases stay below it at roughly 1e31. At 1290 the growth factor alone
        // still fits but the price does not, and at 1320 the factor itself no longer fits.
        // Requiring a larger price each time also catches one that sticks at a ceiling.
        foreach (int times in new[] { 1000, 1290, 1320, 2000, 5000 })
        {
            shop[level]!.BuyTimes = times;
            double price = shop.GetCannonPrice(level);
            Assert.True(double.IsFinite(price) && price > last, times + " purchases: " + price);
            last = price;
        }
    }

    [Fact]
    public void Each_purchase_makes_only_its_own_level_about_seven_percent_dearer()
    {
        using var g = Host();
        var shop = g.StartClient().Shop;
        double five = shop.GetCannonPrice(5), six = shop.GetCannonPrice(6);
        // With no purchases and no bonus the price is exactly the row's PriceFactor.
        Assert.Equal(Client.Ins!.Cannon.GetCannonData(5)!.PriceFactor, five);
        double previous = five;
        for (int n = 1; n <= 20; n++)
        {
            shop[5]!.BuyTimes = n;
            double next = shop.GetCannonPrice(5);
            // Each price is compared with the one before it, not with the first, so the growth has
            // to compound: twenty purchases come to about 3.87 times the base, where adding 7% of
            // the base each time would give 2.4.
            Assert.InRange(next / previous, 1.0700, 1.0701);
            previous = next;
        }
        // Level 6 is priced again after twenty purchases of level 5, to show that the counts are
        // not shared.
        Assert.Equal(six, shop.GetCannonPrice(6));
    }

    [Fact]
    public void The_buy_bonus_is_the_best_rank_plus_the_highest_bought_level_applied_in_single_precision()
    {
        // Both ranks are pinned to 1, which adds no bonus, so the first figures come from the
        // shop's buff level alone.
        using var g = Host("{\"ModPlayer\":{\"CurrentRank\":1,\"OnceMaxRank\":1}}");
        var client = g.StartClient();
        var shop = client.Shop;
        var cannon2 = client.Cannon.GetCannonData(2)!;

        shop.MaxUnlockBuyBuffLv = 10; // 0.10 from the shop, nothing from rank 1
        Assert.Equal(0.1f, client.Game.BuyBuff);
        Assert.Equal(cannon2.PriceFactor * (double)(1f - 0.1f), shop.GetCannonPrice(2));
        // In single precision 1 - 0.1 is about 0.899999976, so multiplying by the double 0.9 gives
        // a slightly different price.
        Assert.NotEqual(cannon2.PriceFactor * 0.9, shop.GetCannonPrice(2)); // the discount is the single-precision 0.9
        // Here the product is rounded to single precision as well, which makes it exactly 90; for
        // level 2 above, only the discount is rounded and the product is a double.
        Assert.Equal((double)(100f * (1f - 0.1f)), shop.GetCannonPrice(1));

        // Only the highest bought level counts, not the sum of the levels below it.
        client.Player.OnceMaxRank = client.Player.GetRankData(50)!;
        shop.MaxUnlockBuyBuffLv = 20;
        // The rank's bonus and the shop's are added together before the discount is applied once.
        // A price between 70 and 71 means that the sum lies between 0.29 and 0.30.
        float b = client.Player.OnceMaxRank.BuyBuff + shop.GetBuyBuffData(20)!.BuyBuff;
        Assert.Equal(b, client.Game.BuyBuff);
        Assert.Equal((double)(100f * (1f - b)), shop.GetCannonPrice(1));
        Assert.InRange(shop.GetCannonPrice(1), 70, 71);
    }

    [Fact]
    public void The_attack_bonus_takes_the_highest_bought_level_only()
    {
        using var g = Host("{\"ModPlayer\":{\"OnceMaxRank\":1},\"ModShop\":{\"MaxUnlockATKBuffLv\":2}}");
        var client = g.StartClient();
        Assert.Equal(0.05f, client.Shop.GetATKBuffData(1)!.ATKBuff);
        Assert.Equal(0.10f, client.Shop.GetATKBuffData(2)!.ATKBuff);
        // Adding up levels 1 and 2 would give 0.15; the bonus is the 0.10 of level 2 alone.
        Assert.Equal(0.10f, client.Game.ATKBuff);
        client.Shop.MaxUnlockATKBuffLv = 0;
        Assert.Equal(0f, client.Game.ATKBuff);
    }

    [Fact]
    public void The_red_dot_waits_out_the_free_cannon_cool_down_and_needs_a_cannon_above_level_9()
    {
        using var g = Host("{\"ModCannon\":{\"UnlockMaxCannonData\":9}}");
        var client = g.StartClient();
        new Node("Tick").AddComponent<UpdateFix>();
        var shop = client.Shop;
        g.Host.Step();
        Assert.False(shop.NotifyMark.IsNotify);

        // Level 10 is the first above the limit, and obtaining it lights the mark at the next
        // step, as no cool-down is running yet.
        client.Cannon.ReFreshUnlockMaxCannonData(client.Cannon.GetCannonData(10)!);
        g.Host.Step();
        Assert.True(shop.NotifyMark.IsNotify);

        shop.AdsTime += ShopModule.AdsCoolDown;
        g.Host.Step();
        Assert.False(shop.NotifyMark.IsNotify);
        g.Engine.Time.TimeScale = 0;
        // These 200 seconds are longer than the whole cool-down, so a cool-down measured in real
        // time would have ended here.
        g.Host.StepSeconds(200, 0.25f);
        Assert.False(shop.NotifyMark.IsNotify); // the cool-down runs on game time
        g.Engine.Time.TimeScale = 1;
        // With time running again, 179 seconds fall just short of the end and the next 1.5 go past
        // it, which puts the end between 179 and 180.5 seconds of game time.
        g.Host.StepSeconds(179, 0.25f);
        Assert.False(shop.NotifyMark.IsNotify);
        g.Host.StepSeconds(1.5f, 0.25f);
        Assert.True(shop.NotifyMark.IsNotify);
    }

    // Each letter is one level from 1 up: Coins, Diamonds, a Video cannon, Locked.
    [Theory]
    [InlineData(1, true, "CLLLL")]
    [InlineData(3, true, "CCCLLLLL")]
    [InlineData(7, true, "CCCCCLLL")]            // level 6 is locked: 6 ≥ 7 − 1
    [InlineData(9, true, "CCCCCDDLLL")]
    [InlineData(10, true, "CCCCCVDDLLL")]
    [InlineData(12, true, "CCCCCCCVDDLLLL")]     // 8 = 12 − 4 for a video, 9 and 10 for diamonds
    [InlineData(12, false, "CCCCCCCCDDLLLL")]    // the video resting: coins again
    [InlineData(50, true, "CCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCVDDLL")]
    public void The_shop_offers_each_level_by_its_distance_from_the_highest_obtained(int highest, bool videoReady, string offers)
    {
        var got = new char[offers.Length];
        // For a highest level of 1 or 3, the highest level itself still sells for coins. From 7
        // upwards in these cases the top two are locked, and the diamond and video offers lie just
        // below them, never lower than level 6.
        for (int level = 1; level <= offers.Length; level++)
            got[level - 1] = ShopModule.OfferFor(level, highest, videoReady) switch
            {
                CannonOffer.Coins => 'C', CannonOffer.Diamonds => 'D', CannonOffer.Video => 'V', _ => 'L',
            };
        Assert.Equal(offers, new string(got));
    }

    [Fact]
    public void Buff_levels_are_bought_one_after_another_for_their_whole_coins_and_saved()
    {
        using var g = Host("{\"ModPlayer\":{\"Coin\":10000},\"ModShop\":{\"MaxUnlockATKBuffLv\":1}}");
        var client = g.StartClient();
        var shop = client.Shop;
        var player = client.Player;
        // Stepping first means that HasUnsavedChanges can be checked below for what the three
        // refused purchases did, apart from the start-up.
        g.Host.Step();

        // Level 3 with level 1 bought, level 1 again, a level past the table: refused, nothing taken.
        Assert.Equal(BuffPurchase.NotNext, shop.BuyBuff(BuffLine.ATK, 3));
        Assert.Equal(BuffPurchase.NotNext, shop.BuyBuff(BuffLine.ATK, 1));
        Assert.Equal(BuffPurchase.NoRow, shop.BuyBuff(BuffLine.Buy, shop.BuffLevels + 1));
        Assert.Equal(10000, player.Coin);
        Assert.False(client.HasUnsavedChanges);

        double price = shop.GetATKBuffData(2)!.Price;
        Assert.Equal(BuffPurchase.Bought, shop.BuyBuff(BuffLine.ATK, 2));
        // The fraction of a price is dropped, not rounded: a price of 250.7 would take 250 coins.
        Assert.Equal(10000 - Math.Truncate(price), player.Coin);
        Assert.Equal(2, shop.MaxUnlockATKBuffLv);
        Assert.Equal(0.10f, client.Game.ATKBuff);
        g.Host.Step();
        var saved = g.ReadSave();
        Assert.Equal(2, saved["ModShop"]["MaxUnlockATKBuffLv"].AsInt());
        Assert.Equal(player.Coin, saved["ModPlayer"]["Coin"].AsDouble());

        // The other line counts its own levels; a price above the balance changes nothing.
        player.Coin = shop.GetBuyBuffData(1)!.Price - 1;
        Assert.Equal(BuffPurchase.NoCoins, shop.BuyBuff(BuffLine.Buy, 1));
        Assert.Equal(0, shop.MaxUnlockBuyBuffLv);
        // The one coin brings the balance level with the price, which is enough to buy. Together
        // with the refusal above, this pins the limit from both sides.
        player.Coin += 1;
        Assert.Equal(BuffPurchase.Bought, shop.BuyBuff(BuffLine.Buy, 1));
        Assert.Equal(0, player.Coin);
        Assert.Equal(1, shop.MaxUnlockBuyBuffLv);

        // The tutorial's gift is the first attack level only, and only while none is bought.
        shop.GiftATKBuff();
        Assert.Equal(2, shop.MaxUnlockATKBuffLv);
    }

    [Fact]
    public void The_free_video_cannon_rests_only_when_it_found_a_free_cell()
    {
        using var g = Host();
        var client = g.StartClient();
        var shop = client.Shop;
        var cells = new int[12];
        Array.Fill(cells, 3);
        // A 0 marks a free cell, so the last cell is the only place the cannon can go.
        cells[11] = 0;
        client.Cannon.SetBoard(cells, null);

        Assert.True(shop.TakeVideoCannon(8));
        Assert.Equal(8, client.Cannon.Board.Cells[11]);
        Assert.Equal(ShopModule.AdsCoolDown, shop.AdsTime);
        // The time is cleared so that the refused call can be seen to leave it alone. The board is
        // now full, because the first cannon took the only free cell.
        shop.AdsTime = 0;
        Assert.False(shop.TakeVideoCannon(8));
        Assert.Equal(0, shop.AdsTime);
    }
}
