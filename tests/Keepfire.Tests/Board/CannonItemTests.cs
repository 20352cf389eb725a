/*
 * Checks the rows of the cannon shop: which offer a level gets, what the row shows for it, and
 * what its buttons do to the grid, the money and the video cool-down. ShopRows prepares a board
 * with a chosen highest level, ample money and a video that is ready, then creates rows bound to
 * that board's shop. Purchases go through the row's buttons or their handlers. For a video the
 * test starts it with BtnAds and then plays the platform's part with FinishVideo. Dispose must
 * run, as it closes the board and removes any copied assets.
 */
using System.Numerics;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.UI;
using Keepfire.Framework.Json;
using Keepfire.Framework.Localization;
using Keepfire.Tests.Platform.Ads;
using Keepfire.UI;

namespace Keepfire.Tests.Board;

/// <summary>A career board with the menu layer, rows of the shop list and the scripted videos.</summary>
sealed class ShopRows : IDisposable
{
    public readonly CareerBoard B;
    public readonly RecordingAdAnalytics Analytics = new();
    public readonly Holder List = new();
    /// <summary>
    /// The folder of the shortened table, or null when the built assets are used; Dispose deletes
    /// it and must never touch the built ones.
    /// </summary>
    readonly string? assets;

    /// <summary>
    /// Stands in for the open list and counts redraw requests, which shows whether a purchase moved
    /// prices that other rows display.
    /// </summary>
    public sealed class Holder : ICannonListHolder
    {
        public int Redraws;
        public void RefreshCannonList() => Redraws++;
    }

    /// <param name="levels">the number of cannon levels in the table (the built table when null)</param>
    public ShopRows(int highest, int[]? grid = null, int? levels = null)
    {
        // The copy is made before the board, which needs its path on creation.
        assets = levels is null ? null : CannonTable(levels.Value);
        B = new CareerBoard(grid: grid ?? new int[12], assets: assets, before: c =>
        {
            Keepfire.UI.UI.Create();
            LocalizationStartup.Run("en");
            // Level 1 needs no unlocking; any higher start goes through the module's own unlock
            // call.
            if (highest > 1) c.Cannon.ReFreshUnlockMaxCannonData(c.Cannon.GetCannonData(highest)!);
            c.Ads!.Analytics = Analytics;
            c.Player.Coin = 1e9;
            c.Player.Diamond = 1000;
            // No reward boxes dropping into the cells while a test waits out a cool-down.
            c.Cannon.spawnRewardBoxTime = float.MaxValue;
        });
        // Without a ready video the level that would be free is offered for coins.
        B.G.Platform.Returns("isVideoAdsReady", true);
    }

    /// <summary>A copy of the built assets whose cannon table stops at <paramref name="levels"/>.</summary>
    public static string CannonTable(int levels)
    {
        // The random name keeps tests that run side by side out of each other's folder. The caller
        // owns the copy and has to delete it.
        string dir = GameHost.CopyOfAssets(Path.Combine(Path.GetTempPath(), "keepfire-assets-" + Guid.NewGuid().ToString("N")));
        // The dictionaries too: the rows' words are checked against their boxes.
        foreach (var lang in LocalizationStartup.Shipped)
        {
            string from = Path.Combine(GameHost.BuiltAssets, lang.ToString()), to = Path.Combine(dir, lang.ToString());
            Directory.CreateDirectory(to);
            foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }
        string data = Path.Combine(dir, "Data.json");
        var db = JObject.Parse(File.ReadAllText(data))!;
        // Rows are dropped from the end, so the levels left keep their places; a table that is
        // already short enough stays whole.
        var rows = db["Cannon"]["Values"].AsArray();
        while (rows.Count > levels) rows.RemoveAt(rows.Count - 1);
        File.WriteAllText(data, db.ToJsonString());
        return dir;
    }

    public Client Client => B.Client;

    /// <summary>
    /// Gives the row a canvas of its own, fills it for the level and runs one frame, so that a test
    /// reads it after its first update.
    /// </summary>
    public CannonItem Row(int level)
    {
        var canvas = Canvas.Create("Shop", 200);
        var item = CannonItem.Create(canvas.Node).GetComponent<CannonItem>()!;
        item.UpdateCell(List, Client.Shop[level]!);
        B.G.Host.Step();
        return item;
    }

    /// <summary>
    /// Null both when no tip has been made and when it is hidden, so HideTip followed by a new text
    /// proves that a new tip came.
    /// </summary>
    public string? Tip => CommonTip.Ins is { } t && t.Node.ActiveSelf ? t.Content.Text : null;

    public void HideTip() => CommonTip.Ins?.Node.SetActive(false);

    /// <summary>The platform ends the last video with this reply (its start first); each answer runs a frame later.</summary>
    public void FinishVideo(string reply)
    {
        var p = B.G.Platform;
        // Argument 1 of the platform call carries the start callback and argument 2 the closing
        // one. A frame is stepped after each, or the reply would not have been handled when the
        // test looks.
        p.Answer(p.CallbackId("showVideoAds", 1), "{}");
        B.G.Host.Step();
        p.Answer(p.CallbackId("showVideoAds", 2), reply);
        B.G.Host.Step();
    }

    /// <summary>
    /// Counts cannons, not taken cells: a box has a negative level and is left out.
    /// </summary>
    public int Filled()
    {
        int n = 0;
        foreach (int l in B.GridLevels()) if (l > 0) n++;
        return n;
    }

    public void Dispose()
    {
        // The board goes first, so that it no longer uses the folder being deleted. A file still
        // held open leaves the folder behind and does not fail the test.
        B.Dispose();
        if (assets is not null) try { Directory.Delete(assets, recursive: true); } catch (IOException) { }
    }
}

public sealed class CannonItemTests
{
    // One letter per level from 1: C coins, D diamonds, V the free cannon for a video, L locked.
    [Theory]
    [InlineData(12, true, "CCCCCCCVDDLLLL")]
    [InlineData(12, false, "CCCCCCCCDDLLLL")]
    [InlineData(3, true, "CCCLLLL")]
    [InlineData(7, true, "CCCCCLLL")]
    [InlineData(9, true, "CCCCCDDLLL")]
    [InlineData(10, true, "CCCCCVDDLLL")]
    [InlineData(1, true, "CLLLLLL")]
    public void Each_level_is_offered_by_how_far_the_highest_level_has_come(int highest, bool videoReady, string offers)
    {
        // Levels 1 to 5 cost coins once reached. Beyond them the offer depends on the distance
        // from the highest: at 12, levels 6 and 7 cost coins, 8 (12 - 4) is the video's, 9 and 10
        // cost diamonds, and 11 upwards is locked. At 9 the video level would be 5, which stays
        // with coins.
        for (int level = 1; level <= offers.Length; level++)
        {
            var want = offers[level - 1] switch { 'C' => CannonOffer.Coins, 'D' => CannonOffer.Diamonds, 'V' => CannonOffer.Video, _ => CannonOffer.Locked };
            Assert.True(want == CannonItem.OfferFor(level, highest, videoReady), "level " + level + " with the highest at " + highest);
        }
    }

    /// <summary>
    /// Compares each of the four parts with the offer in both directions, so a part left on from
    /// another offer fails as surely as a missing one.
    /// </summary>
    static void AssertShows(CannonItem row, CannonOffer offer)
    {
        Assert.Equal(offer, row.Offer);
        Assert.Equal(offer == CannonOffer.Coins, row.btnCoinBuy.Node.ActiveSelf);
        Assert.Equal(offer == CannonOffer.Diamonds, row.btnDiamondBuy.Node.ActiveSelf);
        Assert.Equal(offer == CannonOffer.Video, row.btnAds.Node.ActiveSelf);
        Assert.Equal(offer == CannonOffer.Locked, row.goLock.ActiveSelf);
    }

    // Mend: the bars measure a level against the table's top level (40 here), not a fixed 50.
    [Fact]
    public void A_row_shows_only_its_offer_with_its_price_its_bars_and_the_shop_mark_on_the_video()
    {
        // A table of 40 levels tells the two scales apart: level 5 fills 5 / 40 = 0.125 of a bar,
        // where a scale of 50 would give 0.1.
        using var s = new ShopRows(highest: 12, levels: 40);
        var shop = s.Client.Shop;

        var coins = s.Row(5);
        AssertShows(coins, CannonOffer.Coins);
        Assert.Equal("Lv.5", coins.txtName.Text);
        Assert.Equal("5", coins.txtLevel.Text);
        Assert.Equal("x" + SUtility.FormatBigNum(shop.GetCannonPrice(5), 2), coins.txtCoinCost.Text);
        Assert.Equal(5f / 40, coins.sliRate.Value, 4);
        Assert.Equal(5f / 40, coins.sliATK.Value, 4);
        Assert.Equal(SUtility.CannonColor(5), coins.imgIcon.Picture.Color);

        var diamonds = s.Row(9);
        AssertShows(diamonds, CannonOffer.Diamonds);
        Assert.Equal("x" + SUtility.FormatBigNum(s.Client.Cannon.GetCannonData(9)!.ShopCost, 2), diamonds.txtDiamondCost.Text);

        // Level 11 is locked although the highest is 12, because diamonds reach up to two levels
        // below the highest; 13 has not been reached at all.
        AssertShows(s.Row(11), CannonOffer.Locked);
        AssertShows(s.Row(13), CannonOffer.Locked);

        // The video row's red dot is the shop's mark: lit while the free cannon waits and the highest level is above 9.
        var video = s.Row(8);
        AssertShows(video, CannonOffer.Video);
        Assert.True(video.redPointAds.IsShown);
        // Starts a cool-down by hand; the frames after it let the row notice and put out its dot.
        shop.AdsTime = 5;
        s.B.G.Host.StepFrames(2);
        Assert.False(video.redPointAds.IsShown);

        // Every text of a row fits its box, in each language.
        foreach (var lang in new[] { "zh", "zht", "en" })
        {
            // The language is set before the rows are made, so their texts and layouts are built
            // in it.
            LocalizationStartup.Run(lang);
            // A key without a translation would come back as itself; this makes sure that real
            // words are being measured.
            Assert.NotEqual(LString.UI_CANNONITEM_LOCKED, LocalizedUtil.T(LString.UI_CANNONITEM_LOCKED));
            foreach (int level in new[] { 5, 8, 9, 11 })
            {
                var texts = new List<UIText>();
                s.Row(level).Node.GetComponentsInChildren(texts);
                foreach (var t in texts)
                {
                    // Measured line by line, since a wrapped text may be longer than its box is
                    // wide; half a unit is allowed for rounding.
                    foreach (var line in t.Layout.Lines)
                        Assert.True(line.Width <= t.Rect.Size.X + 0.5f, lang + " " + t.Node.Name + ": \"" + line.Text + "\" does not fit");
                }
            }
        }
        // The language is shared static state, so English is put back for whatever runs next.
        LocalizationStartup.Run("en");
    }

    /// <summary>
    /// Press and release need frames of their own, or the button would never see the pointer go
    /// down and come up.
    /// </summary>
    static void Tap(CareerBoard b, Node node)
    {
        var at = node.GetComponent<RectTransform>()!.WorldRect.Center;
        b.PointerAt(at, true);
        b.G.Host.Step();
        b.PointerAt(at, false);
        b.G.Host.StepFrames(2);
    }

    [Fact]
    public void Coins_and_diamonds_buy_into_the_first_free_cell_with_the_tip_and_a_full_grid_refuses_both()
    {
        using var s = new ShopRows(highest: 12, grid: new[] { 1, 2, 3 });
        var player = s.Client.Player;
        var shop = s.Client.Shop;
        var coins = s.Row(4);
        // Read before the tap, because buying raises the price.
        double coin = player.Coin, price = shop.GetCannonPrice(4);
        int buys = shop[4]!.BuyTimes, sounds = s.B.Played("buy");

        // Through the pointer, as a player buys.
        Tap(s.B, coins.btnCoinBuy.Node);
        // Cells 0 to 2 are taken, so the purchase lands at index 3; the diamond cannon then
        // follows at index 4.
        Assert.Equal(new[] { 1, 2, 3, 4 }, s.B.GridLevels()[..4]);
        Assert.Equal(coin - price, player.Coin);
        Assert.Equal(buys + 1, shop[4]!.BuyTimes);
        Assert.Equal(LocalizedUtil.T(LString.BUFFITEM_BTNBUY), s.Tip);
        Assert.Equal(sounds + 1, s.B.Played("buy"));
        Assert.Equal(1, s.List.Redraws);

        var diamonds = s.Row(9);
        int diamond = player.Diamond, cost = s.Client.Cannon.GetCannonData(9)!.ShopCost;
        // Clears the tip of the first purchase, which has the same text and would let the next
        // check pass by itself.
        s.HideTip();
        Tap(s.B, diamonds.btnDiamondBuy.Node);
        Assert.Equal(9, s.B.GridLevels()[4]);
        Assert.Equal(diamond - cost, player.Diamond);
        Assert.Equal(LocalizedUtil.T(LString.BUFFITEM_BTNBUY), s.Tip);
        // Diamond prices do not move: the list is left as it is.
        Assert.Equal(1, s.List.Redraws);

        while (s.Filled() < 12) s.Client.Cannon.PutCannon(1);
        s.HideTip();
        coin = player.Coin;
        diamond = player.Diamond;
        // The handlers are called directly here: what matters is the refusal, and both rows were
        // made while there was still room.
        coins.BtnCoinBuy();
        Assert.Equal(LocalizedUtil.T(LString.CANNONITEM_BTNCOINBUY), s.Tip);
        s.HideTip();
        diamonds.BtnDiamondBuy();
        Assert.Equal(LocalizedUtil.T(LString.CANNONITEM_BTNCOINBUY), s.Tip);
        // A refusal must come before any payment: coins, diamonds and the purchase count stay as
        // they were.
        Assert.Equal(coin, player.Coin);
        Assert.Equal(diamond, player.Diamond);
        Assert.Equal(buys + 1, shop[4]!.BuyTimes);
    }

    [Fact]
    public void The_free_cannon_starts_a_cool_down_of_three_minutes_unless_the_grid_is_full_and_its_row_offers_coins_meanwhile()
    {
        using var s = new ShopRows(highest: 12, grid: new[] { 1 });
        var shop = s.Client.Shop;
        var row = s.Row(8);
        AssertShows(row, CannonOffer.Video);

        // Pressing the button only starts the video; the cannon comes with the platform's closing
        // reply.
        row.BtnAds();
        s.FinishVideo("{\"Status\":true}");
        Assert.Equal(new[] { 1, 8 }, s.B.GridLevels()[..2]);
        // Compared to one decimal, as the cool-down may already have run for a frame.
        Assert.Equal(ShopModule.AdsCoolDown, shop.AdsTime, 1);
        Assert.Equal(LocalizedUtil.T(LString.BUFFITEM_BTNBUY), s.Tip);
        Assert.Equal(1, s.List.Redraws);
        // One event for the click and one for the video watched to its end, in that order.
        Assert.Equal(new[] { "观看广告:商店获得-点击", "观看广告:商店获得-看完" }, s.Analytics.Sent);
        // The row follows the cool-down by itself while the list stays open.
        s.B.G.Host.Step();
        AssertShows(row, CannonOffer.Coins);
        s.B.Step(90);
        AssertShows(row, CannonOffer.Coins);
        // 90 + 91 = 181 seconds takes the wait just past its three minutes, and the row returns to
        // the video without being filled again.
        s.B.Step(91);
        AssertShows(row, CannonOffer.Video);

        // A skipped video gives nothing.
        row.BtnAds();
        s.FinishVideo("{\"Status\":false}");
        // The two are the level 1 from the start and the level 8 from the first video.
        Assert.Equal(2, s.Filled());
        Assert.True(shop.AdsTime <= 0);

        // With the grid full the watched video brings the tip and no cool-down.
        while (s.Filled() < 12) s.Client.Cannon.PutCannon(1);
        s.HideTip();
        row.BtnAds();
        s.FinishVideo("{\"Status\":true}");
        Assert.Equal(LocalizedUtil.T(LString.CANNONITEM_BTNCOINBUY), s.Tip);
        // With nothing given, no wait begins, so the player can make room and use the video offer
        // again.
        Assert.True(shop.AdsTime <= 0);
        AssertShows(row, CannonOffer.Video);
    }
}
