/*
 * Puts the player away for a chosen time and checks the reward dialog: what is credited, what the
 * texts say, and what the diamond and video options add. Away sets up the fixture and moves the
 * last-seen time back before it calls Show, which already credits the single income. The option
 * tests start from that credited sum and follow it to the balance and the written save.
 */
using Keepfire.Core;
using Keepfire.Framework.Localization;
using Keepfire.Tests.Platform.Ads;
using Keepfire.UI;

namespace Keepfire.Tests.UI;

/// <summary>The launch grant's dialog on the real hub: what it shows and what each option pays, once.</summary>
public sealed class OfflineRewardDialogTests
{
    /// <summary>
    /// Coins start at zero so that the balance afterwards is the grant itself. The group is null
    /// when there was nothing to show.
    /// </summary>
    static (AdsFixture F, UIGroup? Group) Away(long seconds, int diamonds = 0)
    {
        var f = new AdsFixture();
        var p = f.Client.Player;
        p.Coin = 0;
        p.Diamond = diamonds;
        p.OfflineTime = f.Client.System.NowTimeStamp - seconds;
        var group = OfflineRewardDialog.Show();
        f.Ui.Step();
        return (f, group);
    }

    [Fact]
    public void Ten_hours_away_credit_the_cap_and_show_it_and_29_seconds_show_nothing()
    {
        var (f, group) = Away(10 * 3600);
        using (f)
        {
            var d = f.Ui.Find<OfflineRewardDialog>(group!);
            double paid = f.Client.Player.NowOfflineReward;
            // The factors stay in float and are truncated only at the end, about 3.33 million;
            // computing in double could round to another whole number.
            Assert.Equal(Math.Truncate((double)(30f * 0.5f * 90f * 0.8f * 8.571428f * 60f * 6f)), paid);
            Assert.Equal(paid, f.Client.Player.Coin);
            Assert.Equal("+" + SUtility.FormatBigNum(paid, 2), d.txtCoin.Text);
            Assert.Equal("x" + f.Client.Player.OfflineDoubleRewardCost, d.txtDiamondCost.Text);
            Assert.Equal(LocalizedUtil.T(LString.UI_LUCKYTURNITEM_GETREWARD_1, SUtility.FormatBigNum(paid, 2)), f.Tip);
        }
        var (g, none) = Away(29);
        using (g)
        {
            Assert.Null(none);
            Assert.Equal(0, g.Client.Player.Coin);
            Assert.Null(g.Tip);
        }
    }

    [Fact]
    public void The_double_option_needs_the_diamonds_then_pays_once_more_and_closes()
    {
        // One diamond is too few, so the first press must leave the dialog open and the coins at
        // the single grant.
        var (f, group) = Away(3600, diamonds: 1);
        using var _ = f;
        var p = f.Client.Player;
        var d = f.Ui.Find<OfflineRewardDialog>(group!);
        double grant = p.NowOfflineReward;
        d.BtnDiamond();
        Assert.Equal(LocalizedUtil.T(LString.UI_LUCKYTURNUPGRADEDIALOG_BTNOK), f.Tip);
        Assert.True(group!.IsOpen);
        Assert.Equal(grant, p.Coin);

        // Three more than the price: what remains shows that the price was taken once and in full.
        p.Diamond = p.OfflineDoubleRewardCost + 3;
        d.BtnDiamond();
        f.Ui.Step();
        Assert.False(group.IsOpen);
        Assert.Equal(2 * grant, p.Coin);
        Assert.Equal(3, p.Diamond);
        Assert.Equal(3, f.Ui.Game.ReadSave()["ModPlayer"]["Diamond"].OptInt());
    }

    [Fact]
    public void The_video_option_triples_once_also_when_it_finishes_after_the_dialog_closed()
    {
        var (f, group) = Away(3600);
        using var _ = f;
        var p = f.Client.Player;
        double grant = p.NowOfflineReward;
        f.Ui.Find<OfflineRewardDialog>(group!).BtnAds();
        // The click is reported before the video starts; the second event may come only after it
        // has finished.
        Assert.Equal(new[] { "观看广告:离线收益三倍-点击" }, f.Analytics.Sent);
        f.Start();
        group!.Close();
        f.Ui.Step();
        // Closing keeps the single income; the watched video still pays its two more, once.
        Assert.Equal(grant, p.Coin);
        // The reward reaches the player though the dialog is gone, so it must not depend on the
        // open group: one grant at opening plus two here make three.
        f.Finish("{\"Status\":true}");
        Assert.Equal(3 * grant, p.Coin);
        Assert.Equal(new[] { "观看广告:离线收益三倍-点击", "观看广告:离线收益三倍-看完" }, f.Analytics.Sent);
        // A repeated finish of the same video must not pay again.
        f.Finish("{\"Status\":true}");
        Assert.Equal(3 * grant, p.Coin);
        Assert.Equal(3 * grant, f.Ui.Game.ReadSave()["ModPlayer"]["Coin"].OptDouble());
    }
}
