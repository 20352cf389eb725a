/*
 * Drives the secret level chooser by pointer taps and checks its texts, locks and level starts.
 * Each test builds a ShopScreen with a given highest cannon, Open taps the board's button, and
 * Cell finds the item to tap. Entries go through the StartSecretLevel seam, filled here with a
 * recorder, so they show in a list and in the challenge count without a scene switch. Open must
 * come before Cell, which reads the open dialog's list.
 */
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Secret;
using Keepfire.Tests.UI;
using Keepfire.UI;

namespace Keepfire.Tests.Secret;

/// <summary>The chooser on the career board, opened by the board's secret button and driven through the pointer.</summary>
public sealed class ChooseSecretDialogTests
{
    static ChooseSecretDialog Open(ShopScreen s)
    {
        s.Tap(s.Board.goSecret!);
        s.Settle();
        return ChooseSecretDialog.Ins ?? throw new InvalidOperationException("the chooser did not open");
    }

    /// <summary>
    /// Levels count from 1 and list positions from 0, so level 8 is view 7. A level scrolled out of
    /// view has no item and throws.
    /// </summary>
    static SecretItem Cell(ChooseSecretDialog d, int level) =>
        d.lstSecret.ViewFor(level - 1)?.GetComponent<SecretItem>() ?? throw new InvalidOperationException("level " + level + " is not in view");

    [Fact]
    public void The_secret_button_shows_from_the_opening_level_on()
    {
        using var s = new ShopScreen(5);
        Assert.False(s.Board.goSecret!.ActiveSelf);
        // Raising the highest cannon from 5 to 6 must reveal the button on the board already open.
        s.Client.Cannon.ReFreshUnlockMaxCannonData(s.Client.Cannon.GetCannonData(6)!);
        Assert.True(s.Board.goSecret.ActiveSelf);
        Assert.NotNull(Open(s));
    }

    [Fact]
    public void Open_levels_are_entered_for_a_challenge_closed_ones_do_nothing_and_with_none_left_a_video_grants_one()
    {
        using var s = new ShopScreen(7);
        var secret = s.Client.Secret;
        var started = new List<int>();
        // Returning true reports the level as started, which is what makes the entry spend a
        // challenge.
        s.Client.Seams.StartSecretLevel.Fill(level => { started.Add(level); return true; });
        var d = Open(s);
        Assert.Equal(("Progress 0/30", "3/3", 0f), (d.txtProgress.Text, d.txtTimes.Text, d.sliProgress.Value));
        Assert.Equal(("Lv.7", false), (Cell(d, 7).txtLv.Text, Cell(d, 7).goLock.ActiveSelf));
        Assert.Equal(("", true), (Cell(d, 8).txtLv.Text, Cell(d, 8).goLock.ActiveSelf));

        s.Tap(Cell(d, 8).Node); // locked
        s.Tap(Cell(d, 3).Node);
        Assert.Equal(new[] { 3 }, started);
        Assert.Equal("2/3", d.txtTimes.Text);

        // A level passed meanwhile shows its mark and is not entered again.
        secret.GetSecretPointInfo(3)!.State = PointState.Pass;
        // The state was set directly on the data, so the panel is refreshed before the cell's text
        // is read.
        d.InitPanel();
        Assert.Equal(LocalizedUtil.T(LString.SECRETITEM_UPDATECELL_1), Cell(d, 3).txtLv.Text);
        s.Tap(Cell(d, 3).Node);
        s.Tap(Cell(d, 4).Node);
        s.Tap(Cell(d, 5).Node);
        Assert.Equal(new[] { 3, 4, 5 }, started);
        Assert.Equal("0/3", d.txtTimes.Text);

        // None left: the tip and the offer, whatever the level; declining changes nothing.
        s.Tap(Cell(d, 8).Node);
        Assert.Equal(LocalizedUtil.T(LString.UI_CommonTip_5), s.Tip);
        var question = ModMenu.Ins!.TopGroup!.Find<CommonChooseDialog>()!;
        Assert.Equal(LocalizedUtil.T(LString.UI_CommonTip_4), question.txtTip.Text);
        question.BtnCancel();
        Assert.Empty(s.Platform.CallsOf("showVideoAds"));

        s.Platform.Returns("isVideoAdsReady", true);
        s.Tap(Cell(d, 6).Node);
        ModMenu.Ins!.TopGroup!.Find<CommonChooseDialog>()!.BtnOK();
        s.Platform.Answer(s.Platform.CallbackId("showVideoAds", 2), "{\"Status\":true}");
        // The platform's answer is not delivered inside the call, so frames must pass before the
        // grant shows.
        s.B.G.Host.StepFrames(2);
        Assert.Equal("1/3", d.txtTimes.Text);
        Assert.Equal(new[] { 3, 4, 5 }, started); // the player taps again
        s.Tap(Cell(d, 6).Node);
        Assert.Equal(new[] { 3, 4, 5, 6 }, started);
        Assert.Equal("0/3", d.txtTimes.Text);
    }
}
