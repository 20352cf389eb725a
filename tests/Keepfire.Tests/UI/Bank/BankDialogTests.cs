/*
 * Drives the bank dialog in a running game whose save sets the rank, the diamonds and the coins in
 * the bank. Fixture writes that save, Open shows the dialog and steps once, and Press fires a
 * button's click handler. The tests then compare the dialog's texts and slider with the bank, and
 * follow the coins from bank to player by both ways out, diamonds and a watched video. For a video
 * the order is press, Start, then Finish with the reply. Several tests read the save again to see
 * that the payout was stored.
 */
using System.Globalization;
using Keepfire.Economy;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Tests.Platform.Ads;
using Keepfire.UI;

namespace Keepfire.Tests.UI.Bank;

/// <summary>The bank's dialog on the real hub and save: what it shows per rank and what its two buttons pay.</summary>
public sealed class BankDialogTests
{
    // A player at a rank with diamonds and a bank already holding coins.
    static AdsFixture Fixture(int rank, double bank, int diamonds = 100) => new(g => File.WriteAllText(g.SavePath,
        "{\"ModPlayer\":{\"CurrentRank\":" + rank + ",\"OnceMaxRank\":" + rank + ",\"Diamond\":" + diamonds + ",\"Coin\":0},"
        + "\"ModBank\":{\"BankCoinNum\":" + bank.ToString("R", CultureInfo.InvariantCulture) + "}}"));

    /// <summary>
    /// Returns the group along with the dialog, since tests need the group to close it or to see
    /// that it is still open.
    /// </summary>
    static (UIGroup Group, BankDialog Dialog) Open(AdsFixture f)
    {
        var group = BankDialog.Show()!;
        f.Ui.Step();
        return (group, f.Ui.Find<BankDialog>(group));
    }

    /// <summary>
    /// Invokes the click handler directly, with no pointer or hit test, so a press says nothing
    /// about whether the button can be reached on screen.
    /// </summary>
    static void Press(BankDialog d, string button) => d.Node.FindDeep(button)!.GetComponent<Button>()!.OnClick.Invoke();

    [Theory]
    // rank, bank -> the cap of the rank, the diamond price, the text shown
    [InlineData(1, 7500, 15000, 10, "7.5K")]
    [InlineData(3, 22000, 22000, 10, "22K")]
    [InlineData(50, 1e12, 150000000, 28, "150M")]
    public void The_dialog_shows_the_bank_against_the_cap_of_the_rank(int rank, double bank, double cap, int cost, string shown)
    {
        using var f = Fixture(rank, bank);
        var (_, d) = Open(f);
        Assert.Equal(cap, f.Client.Bank.Data.MaxCoin);
        Assert.Equal(shown, d.txtCoinNum.Text);
        Assert.Equal("x" + cost, d.txtCost.Text);
        // For example 7500 of 15000 gives 0.5. At rank 50 the bank holds 1e12 against a cap of
        // 150000000, so Min cuts it to the cap and the slider is full.
        Assert.Equal((float)(Math.Min(bank, cap) / cap), d.sliCoin.Value, 4);

        // It follows the bank while open.
        f.Client.Bank.BankCoinNum = 0;
        // The dialog picks up the changed bank during a step, so the texts are only checked after
        // one.
        f.Ui.Step();
        Assert.Equal("0", d.txtCoinNum.Text);
        Assert.Equal(0, d.sliCoin.Value);
    }

    /// <summary>
    /// The price at rank 1 is 10 diamonds, so 10 is just enough and 9 is one short.
    /// </summary>
    [Theory]
    // diamonds -> paid out
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void The_diamond_button_pays_the_whole_bank_for_its_price_and_the_dialog_stays_open_on_the_empty_bank(int diamonds, bool pays)
    {
        using var f = Fixture(1, 12000, diamonds);
        var (group, d) = Open(f);
        Press(d, "BtnCostGetCoin");
        f.Ui.Step();
        var player = f.Client.Player;
        // The save starts with 0 coins, so the player's balance is exactly what was paid. When the
        // diamonds do not suffice, coins, diamonds and bank must all stay as they were.
        Assert.Equal(pays ? 12000 : 0, player.Coin);
        Assert.Equal(pays ? diamonds - 10 : diamonds, player.Diamond);
        Assert.Equal(pays ? 0 : 12000, f.Client.Bank.BankCoinNum);
        Assert.Equal(pays ? LocalizedUtil.T(LString.UI_BANKDIALOG_TAKEN) : LocalizedUtil.T(BankModule.NoDiamondTip), f.Tip);
        Assert.True(group.IsOpen);
        Assert.Equal(pays ? "0" : "12K", d.txtCoinNum.Text);
        // The rest concerns a payout only: the flying coins, the save and a second press.
        if (!pays) return;
        Assert.InRange(d.LastSpawnCount, 5, 9);
        // The coins fly out of the bank and are gone within a second.
        var coins = new List<CoinFly>();
        d.Node.GetComponentsInChildren(coins);
        Assert.Equal(d.LastSpawnCount, coins.Count);
        f.Ui.Step(70);
        coins.Clear();
        d.Node.GetComponentsInChildren(coins);
        Assert.Empty(coins);
        // The save is read without a flush by the test, so the payout itself must have brought
        // both sides to disk: the emptied bank and the player's coins.
        var saved = f.Ui.Game.ReadSave();
        Assert.Equal(0, saved["ModBank"]["BankCoinNum"].AsDouble());
        Assert.Equal(12000, saved["ModPlayer"]["Coin"].AsDouble());

        // Again on the empty bank: no diamonds are spent.
        Press(d, "BtnCostGetCoin");
        Assert.Equal(0, player.Diamond);
    }

    [Fact]
    public void A_watched_video_pays_the_bank_reports_the_pair_and_leaves_the_dialog_open()
    {
        using var f = Fixture(1, 9000);
        var (group, d) = Open(f);
        Press(d, "BtnAdsGetCoin");
        f.Start();
        f.Finish("{\"Status\":true}");
        Assert.Equal(9000, f.Client.Player.Coin);
        Assert.Equal(0, f.Client.Bank.BankCoinNum);
        // The click is reported first and the completed view second, once each.
        Assert.Equal(new[] { "观看广告:银行取出-点击", "观看广告:银行取出-看完" }, f.Analytics.Sent);
        Assert.Equal(0, f.Ui.Game.ReadSave()["ModBank"]["BankCoinNum"].AsDouble());
        Assert.True(group.IsOpen);
        f.Ui.Step();
        Assert.Equal("0", d.txtCoinNum.Text);
        // The sound effects must be audible again once the video is over.
        Assert.False(f.Sound.SfxSource.Mute);
    }

    /// <summary>
    /// A reply without a Status counts the same as a false one: the bank keeps its coins.
    /// </summary>
    [Theory]
    [InlineData("{\"Status\":false}")]
    [InlineData("{}")]
    public void A_video_not_watched_to_the_end_pays_nothing(string reply)
    {
        using var f = Fixture(1, 9000);
        var (_, d) = Open(f);
        Press(d, "BtnAdsGetCoin");
        f.Start();
        f.Finish(reply);
        Assert.Equal(0, f.Client.Player.Coin);
        Assert.Equal(9000, f.Client.Bank.BankCoinNum);
    }

    // Mend: a video finishing after its dialog closed pays once, never twice.
    [Fact]
    public void A_video_that_finishes_after_the_dialog_closed_pays_once()
    {
        using var f = Fixture(1, 9000);
        var (group, d) = Open(f);
        Press(d, "BtnAdsGetCoin");
        f.Start();
        // The dialog is gone before the reply arrives, so the payout must not depend on it being
        // open.
        group.Close();
        f.Ui.Step();
        f.Finish("{\"Status\":true}");
        Assert.Equal(9000, f.Client.Player.Coin);
        // New coins go into the emptied bank so that a second payout would show: without them, a
        // repeated reply would have nothing to move and the test could not tell.
        f.Client.Bank.AddBankCoin(500);
        f.Finish("{\"Status\":true}");
        Assert.Equal(9000, f.Client.Player.Coin);
        Assert.Equal(500, f.Client.Bank.BankCoinNum);
        Assert.Empty(f.Ui.Game.Errors());
    }

    // Mend: a cap of 0 shows an empty slider, never NaN.
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(50, 0, 0f)]
    [InlineData(50, -5, 0f)]
    [InlineData(50, double.NaN, 0f)]
    [InlineData(double.NaN, 100, 0f)]
    [InlineData(50, 100, 0.5f)]
    [InlineData(150, 100, 1f)]
    public void The_slider_share_is_never_NaN(double coins, double cap, float share)
    {
        // A cap that is zero, negative or NaN gives 0, and so do NaN coins. Otherwise the share is
        // coins over cap, held to at most 1: 50 of 100 gives 0.5, 150 of 100 gives 1.
        Assert.Equal(share, BankDialog.FillOf(coins, cap));
    }

    [Fact]
    public void A_bank_without_a_cap_shows_an_empty_slider()
    {
        using var f = Fixture(1, 0);
        var (_, d) = Open(f);
        // Only the ID is set, so cap and price keep their defaults of 0. The data is swapped under
        // the open dialog, and the next step must cope with 0 coins over a cap of 0, a division
        // that would give NaN.
        f.Client.Bank.Data = new BankData { ID = 1 };
        f.Ui.Step();
        Assert.Equal(0, d.sliCoin.Value);
        Assert.False(float.IsNaN(d.sliCoin.Value));
        Assert.Equal("x0", d.txtCost.Text);
    }
}
