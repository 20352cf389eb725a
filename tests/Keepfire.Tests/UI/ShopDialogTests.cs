/*
 * Tests the shop through taps on the real career board: the cannon list and its offers, buying
 * with coins, diamonds and a video, the buff panel, the tutorial's gift and the fit of all texts.
 * ShopScreen is the shared rig: its constructor prepares the client and the main board, Open taps
 * the shop button, and Settle lets movement finish. Row and Buff then fetch cells that are in
 * view, Tap presses their buttons, and the tests read the client, the grid, the tip or the save. A
 * list starts to glide when its panel opens, so most tests settle before they look at cells.
 */
using System.Numerics;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.UI;
using Keepfire.Framework.Json;
using Keepfire.Framework.Localization;
using Keepfire.Tests.Board;
using Keepfire.Engine.Mathf;
using Keepfire.Tests.Platform;
using Keepfire.Tests.Platform.Ads;
using Keepfire.UI;

namespace Keepfire.Tests.UI;

/// <summary>The career board with its main board, a highest cannon level given, and the shop opened by its button.</summary>
sealed class ShopScreen : IDisposable
{
    public readonly CareerBoard B;
    public readonly MainBoard Board;

    /// <summary>
    /// The order inside the callback matters: the UI comes first, then the highest level, and the
    /// caller's changes last so that they can override both. English is set before the main board
    /// is built from the texts.
    /// </summary>
    public ShopScreen(int highest, Action<Client>? before = null)
    {
        B = new CareerBoard(grid: new int[12], wall: new int[5], before: c =>
        {
            Keepfire.UI.UI.Create();
            c.Cannon.ReFreshUnlockMaxCannonData(c.Cannon.GetCannonData(highest)!);
            before?.Invoke(c);
        });
        LocalizationStartup.Run("en");
        var group = MainBoard.Show()!;
        B.G.Host.StepFrames(3);
        Board = group.Find<MainBoard>()!;
    }

    public Client Client => B.Client;
    public ScriptedPlatform Platform => B.G.Platform;

    /// <summary>Taps the board's shop button and waits for the pop-in and the list's glide.</summary>
    public ShopDialog Open()
    {
        // Tap steps only three frames, so the list is usually still gliding on return; callers
        // that need it at rest call Settle.
        Tap(Board.Node.FindDeep("BtnStore")!);
        var shop = ShopDialog.Ins;
        Assert.NotNull(shop);
        return shop!;
    }

    public void Settle() => B.Step(0.6f);

    /// <summary>A press and release at the middle of a node's rect, through the pointer.</summary>
    public void Tap(Node node)
    {
        // One frame with the pointer down and two after its release, enough for the click and its
        // follow-up.
        var r = node.GetComponent<RectTransform>()!.WorldRect;
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        B.PointerAt(at, true);
        B.G.Host.Step();
        B.PointerAt(at, false);
        B.G.Host.StepFrames(2);
    }

    /// <summary>Shows a cell of a list at the top (or as far as the list goes) at once.</summary>
    public void ScrollTo(RecyclingList list, int index)
    {
        // Jumps without a glide; the two frames let the list bind its cells to the new offset.
        list.Scroll.Offset = new Vector2(0, list.OffsetOf(index));
        B.G.Host.StepFrames(2);
    }

    /// <summary>
    /// Levels count from 1 and cells from 0, so level 9 is cell 8. It throws when the cell has no
    /// view, which tells the test to scroll first.
    /// </summary>
    public CannonItem Row(ShopDialog shop, int level) =>
        shop.lstCannon.ViewFor(level - 1)?.GetComponent<CannonItem>() ?? throw new InvalidOperationException("level " + level + " is not in view");

    /// <summary>
    /// Two cells make one level: even indexes are the attack line, odd ones the price cut, so
    /// attack level 4 is cell 6.
    /// </summary>
    public BuffItem Buff(ShopDialog shop, int index) =>
        shop.lstBuff.ViewFor(index)?.GetComponent<BuffItem>() ?? throw new InvalidOperationException("buff cell " + index + " is not in view");

    /// <summary>
    /// A tip that has been hidden counts as none, so its old text cannot satisfy a later check.
    /// </summary>
    public string? Tip => CommonTip.Ins is { } t && t.Node.ActiveSelf ? t.Content.Text : null;

    public void Dispose() => B.Dispose();
}

public sealed class ShopDialogTests
{
    /// <summary>
    /// Turns a row's state into one letter: C for coins, D for diamonds, V for video, L for locked.
    /// Two offers at once, or none, fail here.
    /// </summary>
    static char Shown(CannonItem row)
    {
        var shown = new List<char>();
        if (row.btnCoinBuy.Node.ActiveSelf) shown.Add('C');
        if (row.btnDiamondBuy.Node.ActiveSelf) shown.Add('D');
        if (row.btnAds.Node.ActiveSelf) shown.Add('V');
        if (row.goLock.ActiveSelf) shown.Add('L');
        Assert.Single(shown);
        return shown[0];
    }

    /// <summary>
    /// Compares top and bottom only, as the list scrolls vertically, with half a unit for rounding.
    /// </summary>
    static bool Inside(RectF inner, RectF outer) =>
        inner.Y >= outer.Y - 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    /// <summary>
    /// The count rounds the highest level up to an even number, 5 to 6 and 13 to 14, and stays at
    /// 50 for 50. The target cell is the highest level less five, 13 to 8. The -1 stands for no
    /// glide at all.
    /// </summary>
    [Theory]
    [InlineData(5, 6, -1)]
    [InlineData(6, 6, 1)]
    [InlineData(13, 14, 8)]
    [InlineData(50, 50, 45)]
    public void The_cannon_list_reaches_the_next_even_level_and_glides_to_five_below_the_highest(int highest, int count, int index)
    {
        using var s = new ShopScreen(highest);
        var shop = s.Open();
        var list = shop.lstCannon;
        Assert.True(shop.IsCannonPanel);
        Assert.Equal(count, list.Count);
        var scroll = list.Scroll;
        if (index < 0)
        {
            s.Settle();
            Assert.Equal(0, scroll.Offset.Y);
            return;
        }
        // Part of the way after a few frames, there once it has glided.
        Assert.InRange(scroll.Offset.Y, 0.5f, list.OffsetOf(index) - 0.5f);
        // The offset just checked lay strictly between start and target, which rules out a jump;
        // the next one must be the target itself.
        s.Settle();
        Assert.Equal(list.OffsetOf(index), scroll.Offset.Y, 2);
        var cell = list.ViewFor(index)!.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(Inside(cell, scroll.Viewport.WorldRect), "the cell of level " + (index + 1) + " is not in view");
    }

    [Fact]
    public void Each_row_shows_the_one_offer_of_its_level_with_its_price_and_level()
    {
        using var s = new ShopScreen(12);
        var shop = s.Open();
        s.Settle();
        // One letter per level for a highest level of 12: coins up to 7, the video at 8, diamonds
        // at 9 and 10, locks from 11.
        const string offers = "CCCCCCCVDDLL";
        var cannons = s.Client.Cannon;
        for (int level = 1; level <= 12; level++)
        {
            // Scrolls only when the wanted cell has no view, since twelve rows need not all be on
            // screen together.
            if (shop.lstCannon.ViewFor(level - 1) is null) s.ScrollTo(shop.lstCannon, level - 1);
            var row = s.Row(shop, level);
            Assert.Equal(offers[level - 1], Shown(row));
            Assert.Equal("Lv." + level, row.txtName.Text);
            Assert.Equal(level.ToString(), row.txtLevel.Text);
            Assert.Equal(SUtility.CannonColor(level), row.imgIcon.Picture.Color);
            // The table's top level is 50, so level 12 fills 0.24 of the bar.
            Assert.Equal(level / 50f, row.sliATK.Value, 4);
            Assert.Equal(level / 50f, row.sliRate.Value, 4);
            if (offers[level - 1] == 'C') Assert.Equal("x" + SUtility.FormatBigNum(s.Client.Shop.GetCannonPrice(level), 2), row.txtCoinCost.Text);
            if (offers[level - 1] == 'D') Assert.Equal("x" + cannons.GetCannonData(level)!.ShopCost, row.txtDiamondCost.Text);
        }
    }

    [Fact]
    public void The_bars_measure_a_level_against_the_top_of_the_table_it_comes_from()
    {
        // Works on a copy under a unique name, because the data file is rewritten and other tests
        // read the shared one.
        string assets = GameHost.CopyOfAssets(Path.Combine(Path.GetTempPath(), "keepfire-assets-" + Guid.NewGuid().ToString("N")));
        try
        {
            // A cannon table of 30 levels: level 15 is half way.
            string dataPath = Path.Combine(assets, "Data.json");
            var data = JObject.Parse(File.ReadAllText(dataPath))!;
            var values = data["Cannon"]["Values"].AsArray();
            // The kept rows are gathered in a separate list first, because clearing the array
            // would lose them.
            var keep = new List<JToken>();
            foreach (var r in values) if (r[1].AsInt() <= 30) keep.Add(r);
            values.Clear();
            foreach (var r in keep) values.Add(r);
            File.WriteAllText(dataPath, data.ToJsonString());

            using var g = new GameHost(assets);
            // This test builds the host without ShopScreen, so it sets the current engine, the
            // language and the UI itself before the client starts.
            Keepfire.Engine.GameEngine.Current = g.Engine;
            LocalizationStartup.Run("en");
            Keepfire.UI.UI.Create();
            var client = g.StartClient();
            Assert.Equal(30, client.Cannon.MaxCannonLevel);
            // A highest level of 16 makes the list glide to cell 11, which brings cell 14, level
            // 15, into view. Against 30 levels that is 0.5; against 50 it would be 0.3.
            client.Cannon.ReFreshUnlockMaxCannonData(client.Cannon.GetCannonData(16)!);
            ShopDialog.Show();
            g.Host.StepSeconds(0.6f);
            var row = ShopDialog.Ins!.lstCannon.ViewFor(14)!.GetComponent<CannonItem>()!;
            Assert.Equal(0.5f, row.sliATK.Value, 4);
            Assert.Equal(0.5f, row.sliRate.Value, 4);
        }
        finally
        {
            // By now the host has been disposed, as its scope ends with the try block. A folder
            // that cannot be removed must not hide the test's own result.
            try { Directory.Delete(assets, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Coins_and_diamonds_buy_into_the_first_free_cell_and_the_list_shows_the_new_price()
    {
        using var s = new ShopScreen(12);
        var client = s.Client;
        var shop = s.Open();
        s.Settle();
        // With a highest level of 12 the list has glided to cell 7, so it is taken back to reach
        // level 1.
        s.ScrollTo(shop.lstCannon, 0);
        var one = s.Row(shop, 1);
        Assert.Equal("x100", one.txtCoinCost.Text);

        // Too few coins: the tip and the coins-for-video offer over the shop; nothing bought.
        client.Player.Coin = 50;
        s.Tap(one.btnCoinBuy.Node);
        Assert.Equal(LocalizedUtil.T(LString.BUFFITEM_BTNBUY_1), s.Tip);
        Assert.NotNull(ModMenu.Ins!.TopGroup!.Find<AdsCoinDialog>());
        Assert.Equal(0, client.Shop[1]!.BuyTimes);
        // Closes the offer so that the shop is on top again for the next tap.
        ModMenu.Ins.TopGroup!.Close();
        s.B.G.Host.StepFrames(2);

        client.Player.Coin = 1e6;
        s.Tap(one.btnCoinBuy.Node);
        // On the empty grid the first free cell is 0; the diamond purchase below therefore lands
        // in cell 1.
        Assert.Equal(1, s.B.GridLevels()[0]);
        Assert.Equal(1, client.Shop[1]!.BuyTimes);
        Assert.Equal(1e6 - 100, client.Player.Coin);
        Assert.Equal(LocalizedUtil.T(LString.BUFFITEM_BTNBUY), s.Tip);
        Assert.Equal(1, s.B.Played("buy"));
        Assert.Equal("x" + SUtility.FormatBigNum(client.Shop.GetCannonPrice(1), 2), s.Row(shop, 1).txtCoinCost.Text);
        // One coin purchase raises the price of this level from 100 to 107, and the row shows it
        // without being reopened.
        Assert.Equal("x107", s.Row(shop, 1).txtCoinCost.Text);

        s.ScrollTo(shop.lstCannon, 8);
        // Rows are fetched again after a scroll, as a view may by then belong to another level.
        var nine = s.Row(shop, 9);
        int cost = client.Cannon.GetCannonData(9)!.ShopCost;
        // Three diamonds are left after the purchase, too few for the second tap, which must leave
        // cell 2 empty.
        client.Player.Diamond = cost + 3;
        s.Tap(nine.btnDiamondBuy.Node);
        Assert.Equal(9, s.B.GridLevels()[1]);
        Assert.Equal(3, client.Player.Diamond);
        Assert.Equal(0, client.Shop[9]!.BuyTimes); // diamonds are not coin purchases
        s.Tap(nine.btnDiamondBuy.Node);
        Assert.Equal(LocalizedUtil.T(LString.UI_AUTOCOMPOSEDIALOG_BTNPAYDIAMOND), s.Tip);
        Assert.Equal(0, s.B.GridLevels()[2]);

        // Read from disk to show that the purchases are stored; entry 0 of the array is level 1.
        var saved = s.B.G.ReadSave();
        Assert.Equal(1, saved["ModShop"]["cannonInfoArray"][0]["BuyTimes"].AsInt());
        Assert.Equal(9, saved["ModCannon"]["RestCannonList"][1].AsInt());

        // A full grid: the tip, and neither currency is touched.
        while (client.Cannon.PutCannon(2) >= 0) { }
        s.B.G.Host.StepFrames(2);
        // PutCannon gives a negative result once no cell is free, which ended the loop above. With
        // plenty of diamonds, the full grid is the only ground for refusal.
        client.Player.Diamond = 1000;
        s.Tap(nine.btnDiamondBuy.Node);
        Assert.Equal(LocalizedUtil.T(LString.CANNONITEM_BTNCOINBUY), s.Tip);
        Assert.Equal(1000, client.Player.Diamond);
        s.ScrollTo(shop.lstCannon, 0);
        s.Tap(s.Row(shop, 1).btnCoinBuy.Node);
        Assert.Equal(LocalizedUtil.T(LString.CANNONITEM_BTNCOINBUY), s.Tip);
        Assert.Equal(1, client.Shop[1]!.BuyTimes);
        Assert.Equal(1e6 - 100, client.Player.Coin);
    }

    [Fact]
    public void The_free_video_cannon_is_placed_after_the_video_and_rests_three_minutes_unless_the_grid_was_full()
    {
        using var s = new ShopScreen(12);
        var client = s.Client;
        var analytics = new RecordingAdAnalytics();
        client.Ads!.Analytics = analytics;
        // The platform's answer that a video is ready is scripted before the shop opens and the
        // offer is drawn.
        s.Platform.Returns("isVideoAdsReady", true);
        Assert.True(s.Board.redPointShop!.IsShown);
        var shop = s.Open();
        s.Settle();
        var eight = s.Row(shop, 8);
        Assert.Equal('V', Shown(eight));
        Assert.True(eight.redPointAds.IsShown);

        // Answers the pending video request as watched and steps three frames so that the reward
        // and the texts arrive.
        void Watch()
        {
            s.Platform.Answer(s.Platform.CallbackId("showVideoAds", 2), "{\"Status\":true}");
            s.B.G.Host.StepFrames(3);
        }

        s.Tap(eight.btnAds.Node);
        Assert.Single(s.Platform.CallsOf("showVideoAds"));
        // Asking for the video places nothing yet; the cannon comes with the answer.
        Assert.Equal(0, s.B.GridLevels()[0]);
        Watch();
        Assert.Equal(8, s.B.GridLevels()[0]);
        // AdsTime counts down from the full rest, so up to a second may have passed in the frames
        // since the reward.
        Assert.InRange(client.Shop.AdsTime, ShopModule.AdsCoolDown - 1, ShopModule.AdsCoolDown);
        Assert.Equal(LocalizedUtil.T(LString.BUFFITEM_BTNBUY), s.Tip);
        Assert.Contains(analytics.Sent, x => x.EndsWith("商店获得-看完", StringComparison.Ordinal));
        // While it rests the level is sold for coins, and the dots are out.
        Assert.Equal('C', Shown(s.Row(shop, 8)));
        Assert.False(s.Board.redPointShop.IsShown);

        // Rested while the shop is open: the offer comes back by itself.
        client.Shop.AdsTime = 0;
        s.B.G.Host.StepFrames(2);
        Assert.Equal('V', Shown(s.Row(shop, 8)));

        while (client.Cannon.PutCannon(2) >= 0) { }
        s.Tap(s.Row(shop, 8).btnAds.Node);
        Watch();
        Assert.Equal(LocalizedUtil.T(LString.CANNONITEM_BTNCOINBUY), s.Tip);
        // With no cell free the watched video places nothing, so the rest does not start and the
        // offer stays available.
        Assert.Equal(0, client.Shop.AdsTime);
        Assert.Equal('V', Shown(s.Row(shop, 8)));
    }

    [Fact]
    public void The_buff_panel_sells_the_next_level_of_each_line_and_locks_the_rest()
    {
        // The first attack level is bought in advance, so one line is a level ahead of the other
        // and the two can be told apart.
        using var s = new ShopScreen(12, c => c.Shop.MaxUnlockATKBuffLv = 1);
        var client = s.Client;
        client.Player.Coin = 1e6;
        var shop = s.Open();
        s.Tap(shop.Node.FindDeep("BtnBuffPanel")!);
        Assert.False(shop.IsCannonPanel);
        Assert.False(shop.goCannonPanel.ActiveSelf);
        Assert.Equal(2 * client.Shop.BuffLevels, shop.lstBuff.Count);
        s.Settle();
        Assert.Equal(0, shop.lstBuff.Scroll.Offset.Y);

        // Joins the names of the visible parts, so two showing at once would give "havebuy" and
        // fail the comparison.
        string State(int index)
        {
            var b = s.Buff(shop, index);
            return (b.goHave.ActiveSelf ? "have" : "") + (b.goBuy.ActiveSelf ? "buy" : "") + (b.goLock.ActiveSelf ? "lock" : "");
        }

        // Attack on the left, price cut on the right, level by level.
        Assert.Equal(new[] { "have", "buy", "buy", "lock", "lock", "lock" }, Enumerable.Range(0, 6).Select(State));
        Assert.Equal("Attack bonus\n+5.00%", s.Buff(shop, 0).txtTip.Text);
        Assert.Equal("Price cut\n-1.00%", s.Buff(shop, 1).txtTip.Text);
        Assert.Equal("Lv.2", s.Buff(shop, 2).txtLv.Text);
        Assert.Equal("2.5K", s.Buff(shop, 1).txtCost.Text);

        // Buying attack level 2 in cell 2 opens level 3 in cell 4, while the price-cut cells keep
        // their states.
        s.Tap(s.Buff(shop, 2).goBuy);
        Assert.Equal(2, client.Shop.MaxUnlockATKBuffLv);
        Assert.Equal(1e6 - client.Shop.GetATKBuffData(2)!.Price, client.Player.Coin);
        Assert.Equal(LocalizedUtil.T(LString.BUFFITEM_BTNBUY), s.Tip);
        Assert.Equal(new[] { "have", "buy", "have", "lock", "buy", "lock" }, Enumerable.Range(0, 6).Select(State));
        // A tap on a lock buys nothing.
        s.Tap(s.Buff(shop, 6).goLock);
        Assert.Equal(2, client.Shop.MaxUnlockATKBuffLv);

        // Ten coins against a price of 2.5K: the line stays at level 0 and the coins stay
        // untouched.
        client.Player.Coin = 10;
        s.Tap(s.Buff(shop, 1).goBuy);
        Assert.Equal(LocalizedUtil.T(LString.BUFFITEM_BTNBUY_1), s.Tip);
        Assert.NotNull(ModMenu.Ins!.TopGroup!.Find<AdsCoinDialog>());
        Assert.Equal(0, client.Shop.MaxUnlockBuyBuffLv);
        Assert.Equal(10, client.Player.Coin);
        ModMenu.Ins.TopGroup!.Close();

        // From level 3 on the panel opens at the row of the higher line.
        client.Shop.MaxUnlockATKBuffLv = 4;
        // Leaves the panel and comes back, because its starting row is chosen when it opens.
        // Attack level 4 gives cell 2 * (4 - 1) = 6.
        s.Tap(shop.Node.FindDeep("BtnCannonPanel")!);
        s.Tap(shop.Node.FindDeep("BtnBuffPanel")!);
        s.Settle();
        Assert.Equal(shop.lstBuff.OffsetOf(6), shop.lstBuff.Scroll.Offset.Y, 2);
        Assert.Equal("Lv.4", s.Buff(shop, 6).txtLv.Text);
    }

    [Fact]
    public void The_shop_runs_the_game_at_full_speed_holds_pauses_off_and_closes_on_the_back_key()
    {
        using var s = new ShopScreen(3);
        // Slowed beforehand, so that a scale of 1 afterwards can only come from opening the shop.
        s.B.Engine.Time.TimeScale = 0.5f;
        var shop = s.Open();
        var group = shop.Group!;
        Assert.Equal(new[] { UITemplates.AlphaBGBlock, ShopDialog.Path }, group.Items.Select(i => i.Template.Path));
        Assert.Equal(1f, s.B.Engine.Time.TimeScale);
        Assert.False(GameManager.Ins!.IsAllowPause);
        s.Settle();
        s.B.G.Host.Input.State.KeysDown.Add(Keepfire.Engine.Input.Key.Escape);
        s.B.G.Host.Step();
        s.B.G.Host.Input.State.KeysDown.Clear();
        s.B.G.Host.StepFrames(2);
        Assert.False(group.IsOpen);
        Assert.Null(ShopDialog.Ins);
        // The ban on pausing must end with the shop, or the game could no longer be paused
        // afterwards.
        Assert.True(GameManager.Ins.IsAllowPause);
        Assert.Equal(1, ModMenu.Ins!.TopPageGroupCount);
    }

    /// <summary>
    /// Just the first case meets both conditions, rank 5 and no attack level bought; each of the
    /// others breaks one of them.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(4, 0, false)]   // another rank
    [InlineData(5, 1, false)]   // an attack level already bought
    public void At_the_tutorial_s_buff_steps_the_shop_tells_the_tutorial_and_gives_the_first_attack_level(int rank, int bought, bool tutorial)
    {
        // The client's callback captures this variable, so assigning it later moves the tutorial
        // on without rebuilding anything.
        int step = ShopDialog.TutorialBuffStep;
        using var s = new ShopScreen(3, c =>
        {
            c.Cannon.NowToturial = () => step;
            c.Player.CurrentRank = c.Player.GetRankData(rank)!;
            c.Shop.MaxUnlockATKBuffLv = bought;
        });
        int opened = 0, buffs = 0;
        // Kept in variables because removal needs the same delegates. The events belong to the
        // type, so handlers left behind would carry over into other tests.
        Action<ClientEvent, object?[]> onOpen = (_, _) => opened++, onBuff = (_, _) => buffs++;
        ShopDialog.EventOnOpenBuff.Register(onOpen);
        ShopDialog.EventOnBuyBuff.Register(onBuff);
        try
        {
            var shop = s.Open();
            s.Tap(shop.Node.FindDeep("BtnBuffPanel")!);
            s.Settle();
            Assert.Equal(tutorial ? 1 : 0, opened);
            // Both events come from opening the panel at this step, before a buff has been bought.
            Assert.Equal(tutorial ? 1 : 0, buffs);

            // The next step: the first attack level costs nothing (with no coins at all).
            step = ShopDialog.TutorialGiftStep;
            s.Client.Player.Coin = 0;
            // The step changed behind the open panel's back, so its cells are refreshed to show
            // the free offer.
            shop.RefreshBuffs();
            s.Settle();
            // Its button says it is free, not the price it would cost.
            var first = s.Buff(shop, bought * 2);
            Assert.Equal(tutorial, first.txtCost.Text == LocalizedUtil.T(LString.UI_SHOPDIALOG_FREE));
            // Cell bought * 2 is the next attack level: cell 0 with none bought, cell 2 with one.
            // With no coins the tap succeeds only as a gift.
            s.Tap(s.Buff(shop, bought * 2).goBuy);
            Assert.Equal(tutorial ? 1 : bought, s.Client.Shop.MaxUnlockATKBuffLv);
            Assert.Equal(LocalizedUtil.T(tutorial ? LString.BUFFITEM_BTNBUY : LString.BUFFITEM_BTNBUY_1), s.Tip);
            Assert.Equal(0, s.Client.Player.Coin);
        }
        finally
        {
            ShopDialog.EventOnOpenBuff.Remove(onOpen);
            ShopDialog.EventOnBuyBuff.Remove(onBuff);
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    [InlineData("zht")]
    public void Every_text_of_both_panels_fits_its_box_in_each_language(string lang)
    {
        using var s = new ShopScreen(14, c => { c.Shop.MaxUnlockATKBuffLv = 4; c.Shop.MaxUnlockBuyBuffLv = 2; });
        try
        {
            // Has to follow the rig's constructor, which sets English, and precede Open, so that
            // the shop is built in the tested language.
            LocalizationStartup.Run(lang);
            // A long sum of coins also avoids locks caused by an empty purse.
            s.Client.Player.Coin = 123456789;
            var shop = s.Open();
            s.Settle();
            CheckTexts(shop.Node);
            s.Tap(shop.Node.FindDeep("BtnBuffPanel")!);
            s.Settle();
            CheckTexts(shop.Node);
        }
        finally
        {
            LocalizationStartup.Run("en");
        }
    }

    /// <summary>
    /// Checks each shown text below the node against its box, in height and line by line in width.
    /// An underscore would betray a text key shown in place of its translation.
    /// </summary>
    static void CheckTexts(Node root)
    {
        var texts = new List<UIText>();
        root.GetComponentsInChildren(texts);
        int seen = 0;
        foreach (var t in texts)
        {
            // Hidden and empty texts are left out, so the other panel's cells are judged only when
            // that panel is open.
            if (!t.Node.ActiveInHierarchy || t.Text.Length == 0) continue;
            seen++;
            var box = t.Rect.Size;
            var l = t.Layout;
            Assert.True(l.ContentHeight <= box.Y + 0.5f, t.Node.Path + ": " + t.Text + " is taller than its box");
            foreach (var line in l.Lines) Assert.True(line.Width <= box.X + 0.5f, t.Node.Path + ": " + line.Text + " is wider than its box");
            Assert.DoesNotContain("_", t.Text);
        }
        // Guards against passing on nothing: if the panel showed hardly any texts, the checks
        // above would prove little.
        Assert.True(seen > 20, "only " + seen + " texts shown");
    }
}
