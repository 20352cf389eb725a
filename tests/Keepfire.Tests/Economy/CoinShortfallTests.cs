/*
 * Tries to buy cannons with an empty purse and checks which dialog opens and that nothing is
 * charged or placed. Start builds an empty board with the UI up and the coins at zero; purchases
 * then go through the board's button or straight through the grid, and frames are stepped before
 * the open dialogs are looked up in ModMenu's pages.
 */
using Keepfire.Economy;
using Keepfire.Framework.Localization;
using Keepfire.Tests.Board;
using Keepfire.UI;

namespace Keepfire.Tests.Economy;

/// <summary>A purchase the coins do not cover: the tip, then the dialog that leads to more coins.</summary>
public sealed class CoinShortfallTests
{
    /// <summary>
    /// The UI is created before the board because MainBoard.Show needs it. Coins are zeroed last,
    /// after the frames have run, so nothing during start-up can refill them.
    /// </summary>
    static (CareerBoard B, MainBoard Board) Start()
    {
        var b = new CareerBoard(grid: new int[12], wall: new int[5], before: _ => Keepfire.UI.UI.Create());
        var group = MainBoard.Show()!;
        b.G.Host.StepFrames(3);
        b.Client.Player.Coin = 0;
        return (b, group.Find<MainBoard>()!);
    }

    /// <summary>
    /// Null unless a tip exists and is active, so a hidden tip's old text does not count.
    /// </summary>
    static string? Tip => CommonTip.Ins is { } t && t.Node.ActiveSelf ? t.Content.Text : null;

    /// <summary>
    /// Looks through every group of every page, not just the top one, so a second dialog stacked
    /// underneath is counted too.
    /// </summary>
    static int CoinDialogsOpen()
    {
        int n = 0;
        foreach (var page in ModMenu.Ins!.Pages)
            foreach (var group in page.Groups)
                if (group.Find<AdsCoinDialog>() is not null) n++;
        return n;
    }

    [Fact]
    public void The_buy_button_and_the_grid_show_the_tip_then_one_coins_for_video_dialog_and_take_nothing()
    {
        var (b, board) = Start();
        using var _ = b;
        board.BtnBuyCannon();
        b.G.Host.StepFrames(2);
        Assert.Equal(LocalizedUtil.T("BUFFITEM_BTNBUY_1"), Tip);
        Assert.NotNull(ModMenu.Ins!.TopGroup!.Find<AdsCoinDialog>());
        Assert.Equal(0, board.buyTimes);

        // The grid's own purchase (the developer key, the up-level answer) goes the same way, and never stacks a second dialog.
        Assert.Null(b.Grid.SpawnCannon(1, false));
        board.BtnBuyCannon();
        b.G.Host.StepFrames(2);
        Assert.Equal(1, CoinDialogsOpen());
        // The grid began with twelve zeroes, so all zero means no cannon was placed by any of the
        // three attempts.
        Assert.All(b.GridLevels(), l => Assert.Equal(0, l));
        Assert.Equal(0, b.Client.Player.Coin);
        Assert.Equal(0, b.Client.Shop[1]!.BuyTimes);
    }

    [Fact]
    public void With_purchases_offered_and_a_full_bank_the_bank_opens_instead_of_the_coin_video()
    {
        var (b, board) = Start();
        using var _ = b;
        var client = b.Client;
        client.Config.SupportIAP = true;
        client.Bank.BankCoinNum = client.Bank.Data.MaxCoin;
        Assert.True(client.Bank.IsBankFull);

        board.BtnBuyCannon();
        b.G.Host.StepFrames(2);
        Assert.NotNull(ModMenu.Ins!.TopGroup!.Find<BankDialog>());
        Assert.Equal(0, CoinDialogsOpen());
        // Closed so that the next purchase has to open its own dialog.
        ModMenu.Ins.TopGroup!.Close();

        // A bank that is not full, or a build without purchases, leaves the coin video.
        client.Bank.BankCoinNum = client.Bank.Data.MaxCoin - 1;
        board.BtnBuyCannon();
        b.G.Host.StepFrames(2);
        Assert.Equal(1, CoinDialogsOpen());
        ModMenu.Ins.TopGroup!.Close();
        client.Bank.BankCoinNum = client.Bank.Data.MaxCoin;
        // The bank is full again here, so only the missing purchase support can explain the coin
        // video.
        client.Config.SupportIAP = false;
        Assert.Null(b.Grid.SpawnCannon(1, false));
        b.G.Host.StepFrames(2);
        Assert.Equal(1, CoinDialogsOpen());
        Assert.Null(ModMenu.Ins.TopGroup!.Find<BankDialog>());
    }
}
