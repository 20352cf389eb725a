/*
 * Sells cannons through the real pointer: a drag from a grid cell to the trash opens the sell
 * dialog as the menu's top group, and a tap on a button confirms or declines. Both tests work out
 * the price from the cannon's table row, then compare it with the dialog's figure and the coins
 * gained. Frames are stepped between the drag and the reading of the dialog. The first test also
 * switches the language, so it puts English back in its finally block.
 */
using System.Numerics;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI;

namespace Keepfire.Tests.Board;

public sealed class SellFeedbackTests
{
    /// <summary>
    /// Presses at the centre of the node's rectangle for one frame, then releases and runs two
    /// more, so the effects of the click are there when the caller asserts. The node must have a
    /// RectTransform.
    /// </summary>
    static void Tap(CareerBoard b, Node node)
    {
        var r = node.GetComponent<RectTransform>()!.WorldRect;
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        b.PointerAt(at, true);
        b.G.Host.Step();
        b.PointerAt(at, false);
        b.G.Host.StepFrames(2);
    }

    /// <summary>
    /// Null both when there is no tip and when its node is hidden, so a null means that no tip is
    /// showing.
    /// </summary>
    static string? Tip => CommonTip.Ins is { } t && t.Node.ActiveSelf ? t.Content.Text : null;

    [Theory]
    [InlineData("en", "Level 3 cannon", "Sell for", "Sold for {0} coins")]
    [InlineData("zh", "3 级大炮", "卖出可得", "已卖出，获得 {0} 金币")]
    [InlineData("zht", "3 級大砲", "賣出可得", "已賣出，獲得 {0} 金幣")]
    public void The_sell_dialog_says_what_the_cannon_sells_for_beside_the_coin_and_a_sale_says_what_it_paid(
        string lang, string level, string sellFor, string sold)
    {
        using var b = new CareerBoard(grid: new[] { 3, 2 }, before: _ => Keepfire.UI.UI.Create());
        try
        {
            LocalizationStartup.Run(lang);
            double coins = b.Client.Player.Coin;
            var row = b.CellCannon(0)!.Data;
            // The fraction of a coin is dropped, not rounded: a factor of 12.9 would sell for 12.
            double price = Math.Truncate(row.PriceFactor);
            Assert.True(price > 0);

            b.Drag(b.CellPos(0), b.TrashPos);
            var group = ModMenu.Ins!.TopGroup!;
            var dialog = group.Find<SellCannonDialog>()!;
            b.G.Host.StepFrames(2);
            Assert.Equal(level, dialog.txtLevel.Text);
            Assert.Equal(sellFor, dialog.txtSellFor.Text);
            Assert.Equal(SUtility.FormatBigNum(price, 2), dialog.txtSellPrice.Text);
            // "Sell for", the coin, the figure: in that order, apart, centred in their well, every text in its box.
            var label = dialog.txtSellFor.Rect.WorldRect;
            var coin = dialog.imgCoin.WorldRect;
            var figure = dialog.txtSellPrice.Rect.WorldRect;
            var well = dialog.imgCoin.Node.Parent!.GetComponent<RectTransform>()!.WorldRect;
            Assert.True(label.X + label.Width <= coin.X && coin.X + coin.Width <= figure.X, label + " " + coin + " " + figure);
            Assert.True(label.X >= well.X && figure.X + figure.Width <= well.X + well.Width);
            // The gaps left and right of the row may differ by at most 2 units.
            Assert.Equal(label.X - well.X, well.X + well.Width - (figure.X + figure.Width), 2f);
            foreach (var t in new[] { dialog.txtLevel, dialog.txtSellFor, dialog.txtSellPrice })
                foreach (var line in t.Layout.Lines) Assert.True(line.Width <= t.Rect.Size.X + 0.5f, t.Node.Name + ": " + line.Text + " does not fit");

            Tap(b, group.Items[1].Instance.FindDeep("BtnOK")!);
            Assert.False(group.IsOpen);
            Assert.Equal(coins + price, b.Client.Player.Coin);
            Assert.Equal(new[] { 0, 2 }, b.GridLevels()[..2]);
            Assert.Equal(string.Format(sold, SUtility.FormatBigNum(price, 2)), Tip);

            // Kept: no word of a sale.
            CommonTip.Ins!.Node.SetActive(false);
            // The cannon of cell 1 is still there to offer. The earlier tip was hidden first, or
            // it would be read as word of a second sale.
            b.Drag(b.CellPos(1), b.TrashPos);
            var again = ModMenu.Ins!.TopGroup!;
            Tap(b, again.Items[1].Instance.FindDeep("BtnCancel")!);
            Assert.False(again.IsOpen);
            Assert.Null(Tip);
            Assert.Equal(coins + price, b.Client.Player.Coin);
            Assert.Equal(2, b.GridLevels()[1]);
        }
        finally { LocalizationStartup.Run("en"); }
    }

    [Fact]
    public void With_a_buy_discount_a_sale_pays_the_discounted_value_so_a_fresh_purchase_never_sells_at_a_profit()
    {
        using var b = new CareerBoard(grid: new[] { 3, 0 }, before: _ => Keepfire.UI.UI.Create());
        var client = b.Client;
        client.Player.OnceMaxRank = client.Player.GetRankData(50)!;
        client.Shop.MaxUnlockBuyBuffLv = client.Shop.BuffLevels;
        float discount = client.Game.BuyBuff;
        Assert.True(discount > 0.2f);
        var row = b.CellCannon(0)!.Data;
        // The subtraction is done in float and only then widened. Because Truncate follows, a
        // slightly different product could cross a whole number and miss the exact comparison by
        // one coin. With a discount of 0.25, a factor of 1000 would pay 750.
        double sale = Math.Truncate(row.PriceFactor * (double)(1f - discount));
        client.Shop[3]!.BuyTimes = 0;
        Assert.True(sale <= client.Shop.GetCannonPrice(3));
        double coins = client.Player.Coin;

        b.Drag(b.CellPos(0), b.TrashPos);
        var group = ModMenu.Ins!.TopGroup!;
        b.G.Host.StepFrames(2);
        Assert.Equal(SUtility.FormatBigNum(sale, 2), group.Find<SellCannonDialog>()!.txtSellPrice.Text);
        Tap(b, group.Items[1].Instance.FindDeep("BtnOK")!);
        Assert.Equal(coins + sale, client.Player.Coin);
    }
}
