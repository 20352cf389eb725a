/*
 * Runs a whole board with scripted ad replies and checks the dialog that offers, for a watched
 * video, a cannon two levels above the one being bought. The nested Offers class builds the board,
 * brings up the dialog, answers the ad callbacks and reads the grid back. The first test takes
 * every way out on one board in turn, so coins, filled cells and the buy level carry over from
 * step to step and its order matters. The second calls the dialog's own Offer at the top of the
 * level table.
 */
using Keepfire.Board;
using Keepfire.Engine.Core;
using Keepfire.Engine.Input;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Tests.Board;
using Keepfire.Tests.Platform.Ads;
using Keepfire.UI;

namespace Keepfire.Tests.UI;

public sealed class UpLevelOfferTests
{
    sealed class Offers : IDisposable
    {
        public readonly CareerBoard B;
        public readonly MainBoard Board;
        public readonly RecordingAdAnalytics Analytics = new();

        public Offers()
        {
            // Twelve empty cells and plenty of coins, so that neither space nor price stops a
            // purchase. The reward box time is put out of reach because Filled and Last read the
            // grid and should see purchases only.
            B = new CareerBoard(grid: new int[12], before: c =>
            {
                Keepfire.UI.UI.Create();
                LocalizationStartup.Run("en");
                c.Player.Coin = 1e9;
                c.Ads!.Analytics = Analytics;
                c.Cannon.spawnRewardBoxTime = float.MaxValue;
            });
            B.G.Platform.Returns("isVideoAdsReady", true);
            var group = MainBoard.Show()!;
            B.G.Host.StepFrames(3);
            Board = group.Find<MainBoard>()!;
        }

        /// <summary>
        /// Never below 1, even when the unlock data gives 0.
        /// </summary>
        public int BuyLevel => Math.Max(1, B.Module.UnlockMaxCannonData.BuyCannonLv);

        /// <summary>The buy button on the offer's turn: the dialog opens and nothing is bought yet.</summary>
        public UpCannonLvDialog Offer()
        {
            int filled = Filled();
            // The offer's turn comes when these two are equal, so setting one from the other makes
            // the next press due.
            Board.randomNum = Board.buyTimes;
            Board.BtnBuyCannon();
            B.G.Host.Step();
            Assert.Equal(filled, Filled());
            return ModMenu.Ins!.TopGroup!.Find<UpCannonLvDialog>()!;
        }

        public int Filled()
        {
            int n = 0;
            foreach (int l in B.GridLevels()) if (l > 0) n++;
            return n;
        }

        /// <summary>The cannon the last purchase placed (the last filled cell).</summary>
        public int Last()
        {
            // Scans from the end, so the answer is the newest cannon only while purchases fill the
            // cells in order: levels 1, 3, 0 give 3. An empty grid gives 0.
            var levels = B.GridLevels();
            for (int i = levels.Length - 1; i >= 0; i--) if (levels[i] > 0) return levels[i];
            return 0;
        }

        public void Escape()
        {
            // The key is down for a single frame, then released; the two further frames let the
            // dialog finish closing.
            B.G.Host.Input.State.KeysDown.Add(Key.Escape);
            B.G.Host.Step();
            B.G.Host.Input.State.KeysDown.Remove(Key.Escape);
            B.G.Host.StepFrames(2);
        }

        public void FinishVideo(string reply)
        {
            // The ad call is answered in two stages with a frame between them: first an empty
            // object, then the reply whose Status decides whether the video counts as watched.
            var p = B.G.Platform;
            p.Answer(p.CallbackId("showVideoAds", 1), "{}");
            B.G.Host.Step();
            p.Answer(p.CallbackId("showVideoAds", 2), reply);
            B.G.Host.StepFrames(2);
        }

        public void Dispose() => B.Dispose();
    }

    [Fact]
    public void A_watched_video_buys_two_levels_up_and_every_other_way_out_buys_the_buy_level()
    {
        using var o = new Offers();
        var shop = o.B.Client.Shop;
        var player = o.B.Client.Player;

        // The video: the buy level's price and count, a cannon two levels up.
        int b = o.BuyLevel;
        var dialog = o.Offer();
        Assert.Equal("Lv." + b, dialog.txtBeforeName.Text);
        Assert.Equal("Lv." + (b + 2), dialog.txtAfterName.Text);
        Assert.Equal(b, dialog.imgBefore.Level);
        Assert.Equal(b + 2, dialog.imgAfter.Level);
        Assert.Equal(Keepfire.Core.SUtility.CannonColor(b + 2), dialog.imgAfter.Picture.Color);
        UnlockCannonTests.AssertTextsFit(dialog.Group!, "en");
        // Taken before the video, so the differences below belong to this purchase alone. The
        // price is that of level b, although the cannon placed is b + 2.
        double coins = player.Coin, price = shop.GetCannonPrice(b);
        int buys = shop[b]!.BuyTimes;
        var group = dialog.Group!;
        dialog.BtnAds();
        o.FinishVideo("{\"Status\":true}");
        Assert.False(group.IsOpen);
        Assert.Equal(b + 2, o.Last());
        Assert.Equal(coins - price, player.Coin);
        Assert.Equal(buys + 1, shop[b]!.BuyTimes);
        Assert.Equal(new[] { "观看广告:免费升级炮塔-点击", "观看广告:免费升级炮塔-看完" }, o.Analytics.Sent);
        // The new level's own dialog came with it; out of the way.
        o.B.Step(0.6f);
        // The null-conditional calls let the test go on when no such dialog is on top.
        ModMenu.Ins!.TopGroup?.Find<UnlockCannonDialog>()?.BtnGet();

        // The close button: the buy level, as a plain press would have bought.
        b = o.BuyLevel;
        dialog = o.Offer();
        // Pressed with the pointer at the button's centre, not by calling BtnClose, so the button
        // must really be hit; press and release fall in separate frames.
        var close = dialog.Node.FindDeep("BtnClose")!.GetComponent<RectTransform>()!.WorldRect.Center;
        o.B.PointerAt(close, true);
        o.B.G.Host.Step();
        o.B.PointerAt(close, false);
        o.B.G.Host.StepFrames(2);
        Assert.Null(ModMenu.Ins!.TopGroup!.Find<UpCannonLvDialog>());
        Assert.Equal(b, o.Last());

        // The back key does what the close button does.
        int filled = o.Filled();
        dialog = o.Offer();
        o.Escape();
        Assert.Null(ModMenu.Ins!.TopGroup!.Find<UpCannonLvDialog>());
        Assert.Equal(filled + 1, o.Filled());
        Assert.Equal(b, o.Last());

        // A video not watched to the end leaves the offer open; closing it then buys the buy level once.
        dialog = o.Offer();
        dialog.BtnAds();
        o.FinishVideo("{\"Status\":false}");
        Assert.NotNull(ModMenu.Ins!.TopGroup!.Find<UpCannonLvDialog>());
        // The unfinished video bought nothing. The count of filled + 2 after closing then proves
        // one purchase, not one for each way out tried.
        Assert.Equal(filled + 1, o.Filled());
        dialog.BtnClose();
        o.B.G.Host.Step();
        Assert.Equal(filled + 2, o.Filled());
        Assert.Equal(b, o.Last());
    }

    [Fact]
    public void No_offer_is_made_where_the_table_has_no_level_two_higher()
    {
        using var o = new Offers();
        int top = o.B.Module.MaxCannonLevel;
        var answers = new List<bool>();
        // From top - 1 the offer would need level top + 1, so the callback gets false at once and
        // no dialog opens.
        UpCannonLvDialog.Offer(top - 1, answers.Add);
        Assert.Equal(new[] { false }, answers);
        Assert.Null(ModMenu.Ins!.TopGroup!.Find<UpCannonLvDialog>());
        // From top - 2 the offered level is top itself, so the dialog opens and the callback
        // waits: the list still holds just the earlier false.
        UpCannonLvDialog.Offer(top - 2, answers.Add);
        Assert.NotNull(ModMenu.Ins!.TopGroup!.Find<UpCannonLvDialog>());
        Assert.Single(answers);
    }
}
