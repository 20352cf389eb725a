/*
 * Checks that the daily sign-in pays once a day, plainly or doubled by a video, and that its
 * dialog shows the matching ticks, buttons and tip. Each test builds a CareerDialogs board, opens
 * the dialog with Open and presses its buttons by pointer, or sets the sign module's day and time
 * directly to reach a later day. Dialog and module share that state, so it must be set before
 * Open.
 */
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.UI;

namespace Keepfire.Tests.UI;

/// <summary>The sign-in dialog on the career board, pressed through the pointer, videos on the scripted platform.</summary>
public sealed class DailySignDialogTests
{
    /// <summary>
    /// Looks the dialog up in the top group after two frames, so nothing may be opened above it
    /// meanwhile.
    /// </summary>
    static DailySignDialog Open(CareerDialogs f)
    {
        DailySignDialog.Show();
        f.Step(2);
        return ModMenu.Ins!.TopGroup!.Find<DailySignDialog>()!;
    }

    static Node Button(DailySignDialog d, string name) => d.buttons.Find(name)!;

    /// <summary>
    /// Counts the days whose signed mark is showing.
    /// </summary>
    static int Ticks(DailySignDialog d) => d.days.Count(c => c.goSigned.ActiveSelf);

    [Fact]
    public void A_plain_sign_in_ticks_today_hides_the_buttons_and_keeps_the_dialog_open()
    {
        using var f = new CareerDialogs();
        var sign = f.B.Client.Sign;
        // Cleared by hand so that the check after Open proves that showing the dialog sets it.
        sign.HasShowDailySign = false;
        var d = Open(f);
        Assert.True(sign.HasShowDailySign);
        Assert.Equal((true, false, 0), (d.buttons.ActiveSelf, d.tip.ActiveSelf, Ticks(d)));
        Assert.True(d.days[0].todayBg!.ActiveSelf); // first ever: day 1 is today's
        Assert.Equal("+10", d.days[0].amount.Text);
        int before = f.Player.Diamond;
        f.Tap(Button(d, "BtnSign"));
        Assert.Equal(before + 10, f.Player.Diamond);
        Assert.Equal((false, true, 1), (d.buttons.ActiveSelf, d.tip.ActiveSelf, Ticks(d)));
        Assert.Same(d, ModMenu.Ins!.TopGroup!.Find<DailySignDialog>());
        Assert.Equal("You got 10 diamonds", f.Tip);
        Assert.False(sign.NotifyMark.IsNotify);
    }

    /// <summary>
    /// A plain sign-in is worth 10 and a video 20. In the first part the video pays its 20 though
    /// the dialog is gone; in the second the plain 10 is taken first and the late video adds
    /// nothing.
    /// </summary>
    [Fact]
    public void A_video_pays_double_once_even_when_it_ends_after_the_dialog_closed_or_after_a_plain_sign_in()
    {
        using (var f = new CareerDialogs())
        {
            var d = Open(f);
            int before = f.Player.Diamond;
            f.Tap(Button(d, "BtnAdsSign"));
            Assert.Equal(1, f.Videos);
            // The reward must not hang on the dialog, so it is closed while the video still runs.
            d.Group!.Close();
            f.Step(2);
            f.FinishVideo(watched: true);
            Assert.Equal(before + 20, f.Player.Diamond);
            f.Platform.Answer(f.Platform.CallbackId("showVideoAds", 2), "{\"Status\":true}"); // a repeated finish
            f.Step();
            Assert.Equal(before + 20, f.Player.Diamond);
            Assert.Equal(1, f.B.Client.Sign.DayNum);
        }
        using (var f = new CareerDialogs())
        {
            var d = Open(f);
            int before = f.Player.Diamond;
            f.Tap(Button(d, "BtnAdsSign"));
            f.FinishVideo(watched: false); // not watched: nothing, the buttons stay
            Assert.Equal((before, true), (f.Player.Diamond, d.buttons.ActiveSelf));
            f.Tap(Button(d, "BtnAdsSign"));
            d.BtnSign(); // taken meanwhile: the late video finds today's limit reached
            f.FinishVideo(watched: true);
            Assert.Equal(before + 10, f.Player.Diamond);
        }
    }

    /// <summary>
    /// Day 7 signed today shows seven ticks and no buttons; a day later opening the dialog sets
    /// DayNum back to 0 and the ticks are gone.
    /// </summary>
    [Fact]
    public void After_the_seventh_day_all_ticks_and_the_tip_show_until_the_next_day_offers_day_1()
    {
        using var f = new CareerDialogs();
        var sign = f.B.Client.Sign;
        sign.DayNum = 7;
        sign.LastSignTime = f.B.Client.System.NowTimeStamp;
        var d = Open(f);
        Assert.Equal((7, false, true), (Ticks(d), d.buttons.ActiveSelf, d.tip.ActiveSelf));
        d.Group!.Close();
        f.Step(2);
        // Moves the last sign-in one day back instead of the clock forward.
        sign.LastSignTime -= DailySignModule.OneDay;
        d = Open(f);
        Assert.Equal((0, true, 0), (Ticks(d), d.buttons.ActiveSelf, sign.DayNum));
        Assert.True(d.days[0].todayBg!.ActiveSelf);
    }
}
