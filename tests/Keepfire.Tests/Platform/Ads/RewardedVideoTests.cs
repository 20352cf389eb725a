/*
 * Tests rewarded videos from the click in a dialog to the reward, with a scripted platform in
 * place of a real ad service. AdsFixture starts the hub with UI, sound and recorded analytics; a
 * test opens a dialog, calls BtnAds, then answers the start and finish callbacks through Start and
 * Finish. The cases cover refusals before a video is asked for, replies that earn nothing,
 * finishes that arrive twice or after the dialog has closed, and the daily count of free diamonds,
 * kept in the "FreeNum" preference.
 */
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Framework.Localization;
using Keepfire.Platform;
using Keepfire.Tests.UI;
using Keepfire.UI;
using Keepfire.UI.Sound;

namespace Keepfire.Tests.Platform.Ads;

/// <summary>
/// Keeps each report as "event:key" in order of arrival, so a test can compare the whole sequence
/// at once.
/// </summary>
sealed class RecordingAdAnalytics : IAdAnalytics
{
    public readonly List<string> Sent = new();
    public void Report(string evt, string key) => Sent.Add(evt + ":" + key);
}

/// <summary>A hub on the scripted platform with the UI stack, the sound manager and the play counters.</summary>
sealed class AdsFixture : IDisposable
{
    public readonly UIStackFixture Ui = new();
    public readonly Client Client;
    public readonly AudioManager Sound;
    public readonly RecordingAdAnalytics Analytics = new();

    /// <summary>
    /// The before hook runs while the engine exists but the hub does not, so a test can set the
    /// clock that the hub starts with. The analytics can be swapped only after StartClient, which
    /// creates the ad module.
    /// </summary>
    public AdsFixture(Action<GameHost>? before = null)
    {
        LocalizationStartup.Run("en");
        before?.Invoke(Ui.Game);
        new Node("GameManager").AddComponent<GameManager>();
        Sound = AudioManager.Create();
        Client = Ui.Game.StartClient();
        Client.Ads!.Analytics = Analytics;
        // Videos are ready by default; a test of the refusal must override this after
        // construction.
        Platform.Returns("isVideoAdsReady", true);
    }

    public ScriptedPlatform Platform => Ui.Game.Platform;
    public int VideoCalls => Platform.CallsOf("showVideoAds").Count();

    /// <summary>The platform answers the last video's start, then its finish, each run a frame later.</summary>
    public void Start() { Platform.Answer(Platform.CallbackId("showVideoAds", 1), "{}"); Ui.Step(); }
    /// <summary>
    /// Argument 0 of showVideoAds is the placement, 1 the start callback and 2 the finish callback.
    /// The call looked up is the last one, so answering again repeats the finish of the same video.
    /// </summary>
    public void Finish(string reply) { Platform.Answer(Platform.CallbackId("showVideoAds", 2), reply); Ui.Step(); }

    /// <summary>
    /// Null when no tip exists or it is hidden, so comparing it with a text also proves that the
    /// tip is on screen.
    /// </summary>
    public string? Tip => CommonTip.Ins is { } t && t.Node.ActiveSelf ? t.Content.Text : null;

    public void Dispose() => Ui.Dispose();
}

public sealed class RewardedVideoTests
{
    [Fact]
    public void No_video_ready_shows_the_tip_and_never_asks_the_platform_for_one()
    {
        using var f = new AdsFixture();
        f.Platform.Returns("isVideoAdsReady", false);
        var group = AdsDiamondDialog.Show()!;
        f.Ui.Step();
        int diamonds = f.Client.Player.Diamond;
        f.Ui.Find<AdsDiamondDialog>(group).BtnAds();
        f.Ui.Step();
        Assert.Equal(LocalizedUtil.T(LString.UI_ADSDIAMONDDIALOG_BTNADS_1), f.Tip);
        Assert.Equal("", f.Platform.Last("isVideoAdsReady").Args[0]);
        Assert.Equal(0, f.VideoCalls);
        Assert.Empty(f.Analytics.Sent);
        Assert.True(group.IsOpen);
        // The balance was taken before the click, so this shows that a refusal pays nothing.
        Assert.Equal(diamonds, f.Client.Player.Diamond);
    }

    /// <summary>
    /// Only the JSON boolean true counts as watched: false, a missing Status, an empty reply and
    /// the string "true" must each pay nothing.
    /// </summary>
    [Theory]
    [InlineData("{\"Status\":false}")]
    [InlineData("{}")]
    [InlineData("")]
    [InlineData("{\"Status\":\"true\"}")]
    public void A_video_not_watched_to_the_end_grants_nothing_and_gives_the_effects_back(string reply)
    {
        using var f = new AdsFixture();
        var group = AdsCoinDialog.Show()!;
        f.Ui.Step();
        double coins = f.Client.Player.Coin;
        f.Ui.Find<AdsCoinDialog>(group).BtnAds();
        Assert.Equal(AdsModule.DefaultPlacement, f.Platform.Last("showVideoAds").Args[0]);
        f.Start();
        Assert.True(f.Sound.SfxSource.Mute);
        // The video silences only the effects; the music source is left as it was.
        Assert.False(f.Sound.MusciSource.Mute);
        f.Finish(reply);
        Assert.False(f.Sound.SfxSource.Mute);
        Assert.Equal(coins, f.Client.Player.Coin);
        Assert.True(group.IsOpen);
    }

    [Fact]
    public void A_watched_video_grants_once_reports_the_pair_saves_and_closes_its_own_dialog()
    {
        using var f = new AdsFixture();
        // Set before the dialog opens, since its text is read from this count: 2 gives "2/2".
        SecurePrefs.SetInt("FreeNum", 2);
        var other = AdsCoinDialog.Show()!;
        var group = AdsDiamondDialog.Show()!;
        f.Ui.Step();
        var d = f.Ui.Find<AdsDiamondDialog>(group);
        Assert.Equal("+5", d.txtDiamond.Text);
        Assert.Equal("Free today: 2/2", d.txtWatchTimes.Text);
        int diamonds = f.Client.Player.Diamond;

        d.BtnAds();
        Assert.Equal(new[] { "观看广告:免费获得-点击" }, f.Analytics.Sent);
        f.Start();
        // The dialog under it comes to the top meanwhile: the reply still closes only the diamond dialog.
        f.Finish("{\"Status\":true}");
        Assert.Equal(diamonds + 5, f.Client.Player.Diamond);
        // Reads the file from disk, which shows that the diamonds were saved with the grant and do
        // not wait for a later save.
        Assert.Equal(diamonds + 5, f.Ui.Game.ReadSave()["ModPlayer"]["Diamond"].OptInt());
        Assert.Equal(new[] { "观看广告:免费获得-点击", "观看广告:免费获得-看完" }, f.Analytics.Sent);
        Assert.Equal(1, SecurePrefs.GetInt("FreeNum"));
        Assert.Equal(LocalizedUtil.T(LString.UI_DAILYSIGNDIALOG_SIGNCLICK, 5), f.Tip);
        Assert.False(group.IsOpen);
        Assert.True(other.IsOpen);
        Assert.False(f.Sound.SfxSource.Mute);

        // A second finish for the same video is ignored.
        f.Finish("{\"Status\":true}");
        Assert.Equal(diamonds + 5, f.Client.Player.Diamond);
        Assert.True(other.IsOpen);
    }

    [Fact]
    public void A_finish_that_arrives_after_its_dialog_closed_still_pays_once_and_closes_no_other_dialog()
    {
        using var f = new AdsFixture();
        var group = AdsCoinDialog.Show()!;
        f.Ui.Step();
        var d = f.Ui.Find<AdsCoinDialog>(group);
        // The reward is kept in a local while the dialog is still open, because the checks come
        // after it has been closed.
        double coins = f.Client.Player.Coin, reward = d.RewardCoin;
        Assert.True(reward > 0);
        d.BtnAds();
        f.Start();
        group.Close();
        // This dialog is on top when the finish arrives, so closing whatever is topmost would
        // wrongly take it.
        var next = AdsDiamondDialog.Show()!;
        f.Ui.Step();

        // The player watched it: the reward comes, the dialog opened since stays.
        f.Finish("{\"Status\":true}");
        Assert.Equal(coins + reward, f.Client.Player.Coin);
        Assert.Equal(LocalizedUtil.T(LString.UI_LUCKYTURNITEM_GETREWARD_1, SUtility.FormatBigNum(reward, 2)), f.Tip);
        Assert.True(next.IsOpen);
        Assert.False(f.Sound.SfxSource.Mute);

        f.Finish("{\"Status\":true}");
        Assert.Equal(coins + reward, f.Client.Player.Coin);
        Assert.True(next.IsOpen);
    }

    [Fact]
    public void A_late_finish_for_a_pooled_dialog_shown_again_pays_the_old_showing_and_leaves_the_new_one_its_own_reward()
    {
        using var f = new AdsFixture();
        SecurePrefs.SetInt("FreeNum", 2);
        var first = AdsDiamondDialog.Show()!;
        f.Ui.Step();
        var d = f.Ui.Find<AdsDiamondDialog>(first);
        int diamonds = f.Client.Player.Diamond;
        d.BtnAds();
        f.Start();
        // Without destroying it, the dialog object is kept and the next Show uses it again, as the
        // Same check below confirms. Old and new showings then share one object, so the late reply
        // cannot be told apart by the object alone.
        first.Close(destroy: false);
        var again = AdsDiamondDialog.Show()!;
        f.Ui.Step();
        Assert.Same(d, f.Ui.Find<AdsDiamondDialog>(again));

        f.Finish("{\"Status\":true}");
        Assert.Equal(diamonds + 5, f.Client.Player.Diamond);
        Assert.Equal(diamonds + 5, f.Ui.Game.ReadSave()["ModPlayer"]["Diamond"].OptInt());
        Assert.Equal(1, SecurePrefs.GetInt("FreeNum"));
        Assert.True(again.IsOpen);
        // The old showing's claim lowers the shared count from 2 to 1, and the dialog now on
        // screen must show that.
        Assert.Equal("Free today: 1/2", d.txtWatchTimes.Text);

        d.BtnAds();
        f.Start();
        f.Finish("{\"Status\":true}");
        // The second video belongs to the new showing: it pays its own 5, making 10 in all, uses
        // the last claim and closes the dialog.
        Assert.Equal(diamonds + 10, f.Client.Player.Diamond);
        Assert.Equal(0, SecurePrefs.GetInt("FreeNum"));
        Assert.False(again.IsOpen);
    }

    [Fact]
    public void The_coin_reward_is_three_quarters_of_the_buy_price_and_rides_with_the_next_save()
    {
        using var f = new AdsFixture();
        var group = AdsCoinDialog.Show()!;
        f.Ui.Step();
        var d = f.Ui.Find<AdsCoinDialog>(group);
        // The price is that of the cannon level on sale, taken as at least 1. A price of 1000
        // would give a reward of 750.
        double price = f.Client.Shop.GetCannonPrice(Math.Max(1, f.Client.Cannon.UnlockMaxCannonData.BuyCannonLv));
        Assert.Equal(price * 0.75, d.RewardCoin);
        Assert.Equal("+" + SUtility.FormatBigNum(d.RewardCoin, 2), d.txtCoin.Text);
        double coins = f.Client.Player.Coin;
        d.BtnAds();
        // The coin dialog sends no click report, unlike the diamond dialog.
        Assert.Empty(f.Analytics.Sent);
        f.Start();
        f.Finish("{\"Status\":true}");
        Assert.Equal(coins + d.RewardCoin, f.Client.Player.Coin);
        Assert.Equal(LocalizedUtil.T(LString.UI_LUCKYTURNITEM_GETREWARD_1, SUtility.FormatBigNum(d.RewardCoin, 2)), f.Tip);
        Assert.False(group.IsOpen);
    }

    [Fact]
    public void With_no_free_claims_left_the_diamond_dialog_refuses_without_the_platform()
    {
        using var f = new AdsFixture();
        SecurePrefs.SetInt("FreeNum", 0);
        var group = AdsDiamondDialog.Show()!;
        f.Ui.Step();
        var d = f.Ui.Find<AdsDiamondDialog>(group);
        Assert.Equal("Free today: 0/2", d.txtWatchTimes.Text);
        d.BtnAds();
        f.Ui.Step();
        // The fixture has a video ready, so this refusal comes from the spent claims, and its text
        // differs from the one for no video.
        Assert.Equal(LocalizedUtil.T(LString.UI_ADSDIAMONDDIALOG_BTNADS), f.Tip);
        Assert.Equal(0, f.VideoCalls);
    }

    [Fact]
    public void After_midnight_the_diamond_dialog_shows_every_claim_again_whether_opened_then_or_open_already()
    {
        using var f = new AdsFixture(g =>
        {
            // The clock stays where it is set, so the frames stepped while the hub starts cannot
            // carry 23:59 past midnight.
            g.Host.ClockFollowsFrames = false;
            g.Host.Clock.SetLocal(new DateTime(2026, 6, 1, 23, 59, 0));
        });
        SecurePrefs.SetInt("FreeNum", 0);
        var group = AdsDiamondDialog.Show()!;
        f.Ui.Step();
        var d = f.Ui.Find<AdsDiamondDialog>(group);
        Assert.Equal("Free today: 0/2", d.txtWatchTimes.Text);

        f.Ui.Game.Host.Clock.SetLocal(new DateTime(2026, 6, 2, 0, 0, 5));
        // The dialog stays open over the date change; one step is enough for it to refill the
        // count and redraw its text.
        f.Ui.Step();
        Assert.Equal("Free today: 2/2", d.txtWatchTimes.Text);
        Assert.Equal(2, SecurePrefs.GetInt("FreeNum"));
        group.Close();

        // A leftover of 1 makes the check telling: "2/2" can then come only from the refill on a
        // new day.
        SecurePrefs.SetInt("FreeNum", 1);
        f.Ui.Game.Host.Clock.SetLocal(new DateTime(2026, 6, 3, 9, 0, 0));
        var again = AdsDiamondDialog.Show()!;
        // No frame is stepped after Show, so opening the dialog must itself refill the count.
        Assert.Equal("Free today: 2/2", f.Ui.Find<AdsDiamondDialog>(again).txtWatchTimes.Text);
    }
}
