using Keepfire.Economy;
using Keepfire.Framework.Localization;
using Keepfire.Tests.Board;
using Keepfire.UI;

namespace Keepfire.Tests.Economy;

/// <summary>A purchase the coins do not cover: the tip, then the dialog that leads to more coins.</summary>
public sealed class CoinShortfallTests
{
    static (CareerBoard B, MainBoard Board) Start()
    {
        var b = new CareerBoard(grid: new int[12], wall: new int[5], before: _ => Keepfire.UI.UI.Create());
        var group = MainBoard.Show()!;
        b.G.Host.StepFrames(3);
        b.Client.Player.Coin = 0;
        return (b, group.Find<MainBoard>()!);
    }

    static string? Tip => CommonTip.Ins is { } t && t.Node.ActiveSelf ? t.Content.Text : null;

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
        Assert.All(b.GridLevels(), l => Assert.Equal(0, l));
        Assert.Equal(0, b.Client.Player.Coin);
        Assert.Equal(0, b.Client.Shop[1]!.BuyTimes);
        Assert.False(b.G.Logged(PlayerModule.BankSeamLog));
    }

    [Fact]
    public void With_purchases_offered_and_a_full_bank_the_bank_opens_and_until_it_has_a_screen_the_seam_logs_once()
    {
        var (b, board) = Start();
        using var _ = b;
        var client = b.Client;
        client.Config.SupportIAP = true;
        client.Bank.BankCoinNum = client.Bank.Data.MaxCoin;
        Assert.True(client.Bank.IsBankFull);

        board.BtnBuyCannon();
        ModMenu.Ins!.TopGroup!.Close();
        b.Grid.SpawnCannon(1, false);
        b.G.Host.StepFrames(2);
        Assert.Single(b.G.Engine.Logger.Entries(), e => e.Message == PlayerModule.BankSeamLog);
        Assert.Equal(1, CoinDialogsOpen());
        ModMenu.Ins.TopGroup!.Close();

        int opened = 0;
        client.Player.OpenBankDialog = () => opened++;
        board.BtnBuyCannon();
        b.G.Host.StepFrames(2);
        Assert.Equal(1, opened);
        Assert.Equal(0, CoinDialogsOpen());

        // A bank that is not full leaves the coin video, whatever the bank's screen.
        client.Bank.BankCoinNum = 0;
        board.BtnBuyCannon();
        Assert.Equal(1, opened);
        Assert.Equal(1, CoinDialogsOpen());
    }
}
