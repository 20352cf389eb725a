/*
 * Checks the two timed boosts, auto merge and double speed, from the price formula up to the
 * buttons on the main board. Both run through one BoostDialog, so most cases are theories that
 * take the boost by name and use Of, SetTime and Open to reach the right timer. A purchase adds up
 * to 120 seconds under a cap of 1800, by video or for diamonds, and opens the effect page on top
 * of the dialog. AdsFixture plays the platform: Start and Finish answer the video that BtnAdsFree
 * requested.
 */
using System.Numerics;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Tests.Board;
using Keepfire.Tests.Platform.Ads;
using Keepfire.UI;

namespace Keepfire.Tests.UI.Boosts;

/// <summary>The two boosts bought through their shared dialog: video and diamond purchases, the cap, the effect page.</summary>
public sealed class BoostTests
{
    /// <summary>
    /// Theories pass the boost as a string and turn it into the shared instance here; any name
    /// other than AutoCompose means double speed.
    /// </summary>
    static Boost Of(string name) => name == "AutoCompose" ? Boost.AutoCompose : Boost.DoubleSpeed;

    /// <summary>
    /// The two timers live in different modules, the player's and the game's, and are saved under
    /// different sections too.
    /// </summary>
    static void SetTime(Client c, Boost boost, float seconds)
    {
        if (boost == Boost.AutoCompose) c.Player.AutoComposeTime = seconds;
        else c.Game.DoubleSpeedTime = seconds;
    }

    static (UIGroup Group, BoostDialog Dialog) Open(AdsFixture f, Boost boost)
    {
        var group = BoostDialog.Show(boost)!;
        f.Ui.Step();
        return (group, f.Ui.Find<BoostDialog>(group));
    }

    /// <summary>
    /// Both boosts use the same page class, so finding a BoostEffect is not enough; the group's
    /// text must also contain this boost's own effect path.
    /// </summary>
    static bool EffectOpen(AdsFixture f, Boost boost) => f.Ui.Menu.TopGroup?.Find<BoostEffect>() is not null
        && f.Ui.Menu.TopGroup.ToString()!.Contains(boost.EffectPath);

    /// <summary>
    /// The seconds are what fits under 1800, at most 120, and the price is the same share of the
    /// full one, rounded up. With 1750 left, 50 of 120 s at 10 diamonds is 4.17, so 5; half a
    /// second still costs 1. At 1700 with a price of 12 the share is exactly 10. At or above the
    /// cap both are 0.
    /// </summary>
    [Theory]
    // seconds left, full price -> seconds added, diamonds
    [InlineData(0f, 10, 120f, 10)]
    [InlineData(1680f, 10, 120f, 10)]
    [InlineData(1750f, 10, 50f, 5)]
    [InlineData(1799.5f, 10, 0.5f, 1)]
    [InlineData(1700f, 12, 100f, 10)]
    [InlineData(1800f, 10, 0f, 0)]
    [InlineData(2400f, 10, 0f, 0)]
    public void A_purchase_pays_only_for_the_seconds_that_fit_under_the_cap(float left, int full, float seconds, int diamonds)
    {
        Assert.Equal(new BoostPrice(seconds, diamonds), BoostPrice.Of(left, 1800, 120, full));
    }

    [Theory]
    [InlineData("AutoCompose", "自动合成")]
    [InlineData("DoubleSpeed", "双倍射速")]
    public void Two_watched_videos_give_240_seconds_each_with_its_effect_and_the_dialog_stays_open(string name, string label)
    {
        using var f = new AdsFixture();
        var boost = Of(name);
        var (group, d) = Open(f, boost);
        Assert.Equal("00:00", d.txtTime.Text);
        for (int i = 0; i < 2; i++)
        {
            d.BtnAdsFree();
            f.Start();
            f.Finish("{\"Status\":true}");
            Assert.True(EffectOpen(f, boost));
        }
        // Two grants of 120 s. Each video reports two events, one on the click and one when it was
        // watched, so four are expected in order.
        Assert.Equal(240f, boost.Time(f.Client));
        Assert.Equal(new[] { "观看广告:" + label + "-点击", "观看广告:" + label + "-看完", "观看广告:" + label + "-点击", "观看广告:" + label + "-看完" },
            f.Analytics.Sent);
        Assert.True(group.IsOpen);
        // The dialog refreshes its clock and slider in a frame, so a step is needed before reading
        // them: 240 s shows as 04:00 and fills 240 / 1800 of the bar.
        f.Ui.Step();
        Assert.Equal("04:00", d.txtTime.Text);
        Assert.Equal(240f / 1800f, d.sliTime.Value, 4);
        Assert.Equal(240f, name == "AutoCompose"
            ? f.Ui.Game.ReadSave()["ModPlayer"]["autoComposeTime"].AsFloat()
            : f.Ui.Game.ReadSave()["ModGame"]["doubleSpeedTime"].AsFloat());
    }

    [Fact]
    public void A_video_that_finishes_after_the_dialog_closed_still_pays_once()
    {
        using var f = new AdsFixture();
        var (group, d) = Open(f, Boost.DoubleSpeed);
        d.BtnAdsFree();
        f.Start();
        // The dialog closes between the start and the finish of the video. The reward must not
        // depend on the dialog being open, and the repeated finish must not add another 120 s.
        group.Close();
        f.Ui.Step();
        f.Finish("{\"Status\":true}");
        f.Finish("{\"Status\":true}");
        Assert.Equal(120f, f.Client.Game.DoubleSpeedTime);
        Assert.Empty(f.Ui.Game.Errors());
    }

    [Theory]
    [InlineData("AutoCompose")]
    [InlineData("DoubleSpeed")]
    public void Diamonds_near_the_cap_buy_what_fits_for_its_share_and_at_the_cap_nothing_is_charged(string name)
    {
        using var f = new AdsFixture();
        var boost = Of(name);
        f.Client.Player.Diamond = 100;
        SetTime(f.Client, boost, 1750);
        var (group, d) = Open(f, boost);
        // Level 1's bonus price is 10; 50 of the 120 s fit.
        Assert.Equal("x5", d.txtDiamondCost.Text);
        d.BtnPayDiamond();
        Assert.Equal(1800f, boost.Time(f.Client));
        Assert.Equal(95, f.Client.Player.Diamond);
        Assert.True(EffectOpen(f, boost));
        f.Ui.Step();
        Assert.Equal(95, f.Ui.Game.ReadSave()["ModPlayer"]["Diamond"].AsInt());

        // Full: no charge, no change, no effect, the tip says so; a video is not even played.
        f.Ui.Menu.TopGroup!.Close();
        f.Ui.Step();
        d.BtnPayDiamond();
        d.BtnAdsFree();
        f.Ui.Step();
        Assert.Equal((1800f, 95), (boost.Time(f.Client), f.Client.Player.Diamond));
        Assert.Equal(LocalizedUtil.T(LString.UI_BOOSTDIALOG_FULL), f.Tip);
        Assert.Equal(0, f.VideoCalls);
        Assert.Same(group, f.Ui.Menu.TopGroup);
    }

    [Theory]
    [InlineData("AutoCompose", false)]
    [InlineData("DoubleSpeed", true)]
    public void Too_few_diamonds_change_nothing_show_the_tip_and_offer_the_purchase_dialog_where_supported(string name, bool iap)
    {
        using var f = new AdsFixture();
        var boost = Of(name);
        int opened = 0;
        // The counter stands in for opening the purchase dialog: it must be reached once when
        // purchases are supported and not at all otherwise. One diamond short of the price of 10
        // is enough to refuse.
        f.Client.Seams.OpenIAP.Fill(() => opened++);
        f.Client.Config.SupportIAP = iap;
        f.Client.Player.Diamond = 9;
        var (group, d) = Open(f, boost);
        Assert.Equal("x10", d.txtDiamondCost.Text);
        d.BtnPayDiamond();
        f.Ui.Step();
        Assert.Equal((0f, 9), (boost.Time(f.Client), f.Client.Player.Diamond));
        Assert.Equal(LocalizedUtil.T(LString.UI_AUTOCOMPOSEDIALOG_BTNPAYDIAMOND), f.Tip);
        Assert.Equal(iap ? 1 : 0, opened);
        Assert.Same(group, f.Ui.Menu.TopGroup);
    }

    [Fact]
    public void The_effect_page_flies_its_rocket_on_unscaled_time_and_closes_itself()
    {
        using var f = new AdsFixture();
        var group = BoostEffect.Show(Boost.DoubleSpeed)!;
        var effect = f.Ui.Find<BoostEffect>(group);
        // A paused game does not hold it.
        f.Ui.Engine.Time.TimeScale = 0;
        // The two steps bracket the page's life: at 0.9 s the rocket rests at its anchor and the
        // page is open, and at 1.9 s it has closed, with time scale 0 throughout.
        f.Ui.Game.Host.StepSeconds(0.9f);
        Assert.True(group.IsOpen);
        Assert.Equal(Vector2.Zero, effect.trsRocket.AnchoredPosition);
        f.Ui.Game.Host.StepSeconds(1.0f);
        Assert.False(group.IsOpen);
        Assert.Empty(f.Ui.Game.Errors());
    }

    [Fact]
    public void The_board_buttons_open_the_dialogs_and_an_auto_merge_purchase_starts_the_pending_merge_at_once()
    {
        // Two equal level 3 cannons make a merge possible from the start, yet no pass may run
        // until auto merge has time on its clock.
        using var b = new CareerBoard(grid: new[] { 3, 3 }, before: _ => Keepfire.UI.UI.Create());
        MainBoard.Show();
        b.G.Host.StepFrames(3);
        // Merging was off: the board's request waits.
        Assert.True(b.Grid.composeNum >= 1);
        Assert.Equal(0, b.Grid.PassesRun);

        Press(ModMenu.Ins!.TopGroup!.Find<MainBoard>()!, "BtnDoubleSpeed");
        Assert.Same(Boost.DoubleSpeed, ModMenu.Ins.TopGroup!.Find<BoostDialog>()!.Boost);
        ModMenu.Ins.TopGroup.Close();
        b.G.Host.Step();
        Press(ModMenu.Ins.TopGroup!.Find<MainBoard>()!, "BtnAutoCompose");
        var dialog = ModMenu.Ins.TopGroup!.Find<BoostDialog>()!;
        Assert.Same(Boost.AutoCompose, dialog.Boost);

        b.Client.Player.Diamond = 50;
        dialog.BtnPayDiamond();
        // Checked before any frame is stepped, so the pass must be started by the purchase itself
        // and the timer still holds its full 120 s. The steps after it give the merge time to
        // finish: one level 4 cannon in cell 0 and an empty cell 1.
        Assert.Equal(1, b.Grid.PassesRun);
        Assert.Equal(120f, b.Client.Player.AutoComposeTime);
        b.Step(1.5f);
        Assert.Equal(4, b.CellCannon(0)!.Data.Level);
        Assert.Null(b.CellCannon(1));
    }

    /// <summary>
    /// Finds the button by node name at any depth and fires its click handler directly, without the
    /// pointer, so position and overlap play no part.
    /// </summary>
    static void Press(Behaviour owner, string button) => owner.Node.FindDeep(button)!.GetComponent<Button>()!.OnClick.Invoke();
}
