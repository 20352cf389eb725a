/*
 * Spins the lucky wheel with a scripted draw and a scripted video, and checks texts, button locks,
 * payment and the multiplier upgrade. Open fixes the draw before the dialog is shown and returns
 * the fixture, the dialog and its group. BtnAds asks for the video, Start and Finish play it out,
 * and a finish with Status true sets CurrentSpin. From there either stepping frames or closing the
 * group brings the prize.
 */
using Keepfire.Economy;
using Keepfire.Framework.Localization;
using Keepfire.Tests.Platform.Ads;
using Keepfire.UI;

namespace Keepfire.Tests.UI.LuckyTurn;

/// <summary>The wheel's screen over the real menu layer and a scripted video.</summary>
public sealed class LuckyTurnDialogTests
{
    /// <summary>
    /// The scripted number decides the sector, which is why both spin tests can expect exactly 20
    /// diamonds more.
    /// </summary>
    static (AdsFixture, LuckyTurnDialog, UIGroup) Open()
    {
        var f = new AdsFixture();
        f.Ui.Game.Engine.Random.Use(new ScriptedRandom().Ints(55)); // DiamondX20
        var group = LuckyTurnDialog.Show()!;
        f.Ui.Step();
        return (f, f.Ui.Find<LuckyTurnDialog>(group), group);
    }

    [Fact]
    public void Opening_clears_the_red_dot_and_a_spin_turns_for_4_seconds_then_pays_on_its_sector()
    {
        var (f, dialog, group) = Open();
        using var _ = f;
        var wheel = f.Client.LuckyTurn;
        Assert.False(wheel.NotifyMark.IsNotify);
        Assert.Equal(LocalizedUtil.T(LString.UI_LUCKYTURNDIALOG, 5, 5), dialog.txtFreeTimes.Text);
        Assert.Equal("x1.0", dialog.txtUpgradeTimes.Text);
        int d0 = f.Client.Player.Diamond;
        dialog.BtnAds();
        f.Start();
        f.Finish("{\"Status\":true}");
        Assert.NotNull(wheel.CurrentSpin);
        Assert.Equal(LocalizedUtil.T(LString.UI_LUCKYTURNDIALOG, 4, 5), dialog.txtFreeTimes.Text);
        Assert.False(dialog.btnClose!.Interactable);
        // The bound of 300 steps makes a spin that never ends fail on the next assert instead of
        // hanging the run.
        for (int i = 0; i < 300 && wheel.CurrentSpin is not null; i++) f.Ui.Step();
        Assert.Null(wheel.CurrentSpin);
        Assert.Equal(d0 + 20, f.Client.Player.Diamond);
        Assert.True(dialog.btnClose.Interactable);
        Assert.True(group.IsOpen);
        f.Ui.Step();
        // For a turn about Z the quaternion holds sin(a/2) in Z and cos(a/2) in W, so twice their
        // arctangent is the angle. At 120 degrees, 0.866 and 0.5 give 60, doubled to 120.
        float z = MathF.Atan2(dialog.circle.Node.LocalRotation.Z, dialog.circle.Node.LocalRotation.W) * 2 * 180 / MathF.PI;
        Assert.Equal(120, z, 0.01f);
    }

    [Fact]
    public void Closing_mid_spin_pays_the_prize_at_once()
    {
        var (f, dialog, group) = Open();
        using var _ = f;
        int d0 = f.Client.Player.Diamond;
        dialog.BtnAds();
        f.Start();
        f.Finish("{\"Status\":true}");
        f.Ui.Step();
        // Closes the group directly, since the close button is disabled while the wheel turns.
        group.Close();
        f.Ui.Step();
        Assert.Null(f.Client.LuckyTurn.CurrentSpin);
        Assert.Equal(d0 + 20, f.Client.Player.Diamond);
    }

    [Fact]
    public void The_upgrade_screen_stays_open_on_a_refusal_and_a_purchase_closes_it_and_shows_the_new_multiplier()
    {
        var (f, dialog, _) = Open();
        using var _f = f;
        var up = LuckyTurnUpgradeDialog.Show()!;
        f.Ui.Step();
        var screen = f.Ui.Find<LuckyTurnUpgradeDialog>(up);
        Assert.Equal(("x1", "x1.5", "x40"), (screen.txtBefore.Text, screen.txtAfter.Text, screen.txtCost.Text));
        screen.BtnOK();
        f.Ui.Step();
        Assert.True(up.IsOpen);
        Assert.Equal(1f, f.Client.LuckyTurn.UpgradeTimes);
        // The 40 granted equal the price "x40", so a balance of 0 afterwards shows that exactly
        // one price was taken.
        f.Client.Player.GetDiamond(40);
        screen.BtnOK();
        f.Ui.Step();
        Assert.False(up.IsOpen);
        Assert.Equal(0, f.Client.Player.Diamond);
        Assert.Equal("x1.5", dialog.txtUpgradeTimes.Text);
    }
}
