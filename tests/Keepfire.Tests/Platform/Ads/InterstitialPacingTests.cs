/*
 * Tests when interstitial ads appear and what the ad module sends to the platform for them and for
 * native places. The counter tests drive the module through a started hub and read the calls
 * recorded by the scripted platform, while the secret-level and unlock rules are static functions
 * checked by tables of values. The sound test follows one ad from the call to its finish, and the
 * last test covers screen rectangles and the ad configuration.
 */
using Keepfire.Core;
using Keepfire.Platform;

namespace Keepfire.Tests.Platform.Ads;

public sealed class InterstitialPacingTests
{
    [Fact]
    public void Career_and_battle_counters_show_one_on_the_interval_reset_and_never_match_once_past_it()
    {
        using var f = new AdsFixture();
        var ads = f.Client.Ads!;
        var info = GameManager.Ins!.GameInfo;
        f.Client.Config.CareerADInterval = 2;
        // With interval 2 the counter goes 1, then 2, which shows an ad and resets it to 0, then 1
        // and 2 again.
        Assert.Equal(new[] { false, true, false, true }, new[] { ads.OnCareerDialogOpened(), ads.OnCareerDialogOpened(), ads.OnCareerDialogOpened(), ads.OnCareerDialogOpened() });
        Assert.Equal(0, info.CareerClick);
        Assert.Equal(new object?[] { "CareerDialog", "CareerDialog" }, f.Platform.CallsOf("showInterAds").Select(c => c.Args[0]));

        // The interval lowered under the counter: no match again this run.
        info.CareerClick = 3;
        // The counter goes from 3 to 4 and the interval is 2. The match is on equality, so a
        // counter already past the interval shows nothing.
        Assert.False(ads.OnCareerDialogOpened());
        Assert.Equal(4, info.CareerClick);

        f.Client.Config.BattleADInterval = 2;
        info.BattleWinTimes = 1; // the end of the battle counted already
        Assert.True(ads.OnBattleWon());
        Assert.Equal(0, info.BattleWinTimes);
        Assert.Equal("BattleEndDialog", f.Platform.Last("showInterAds").Args[0]);
    }

    [Fact]
    public void An_interstitial_mutes_the_effects_until_its_finish_whatever_the_reply()
    {
        using var f = new AdsFixture();
        Assert.True(f.Client.Ads!.OnCannonUnlocked(5));
        // The mute is there as soon as the ad is asked for; no start callback has been answered.
        Assert.True(f.Sound.SfxSource.Mute);
        // Argument 2 of the call is the finish callback. Even a false status must end the mute, or
        // the effects would stay silent.
        f.Platform.Answer(f.Platform.CallbackId("showInterAds", 2), "{\"Status\":false}");
        f.Ui.Step();
        Assert.False(f.Sound.SfxSource.Mute);
    }

    /// <summary>
    /// For level 8, start 5 and interval 2, the rest is 3 mod 2 = 1, so an ad shows; level 7 gives
    /// 0. Interval 0 cannot be divided by, yet must still give an answer: level 6 shows and 7 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(6, 5, 2, true)]
    [InlineData(7, 5, 2, false)]
    [InlineData(8, 5, 2, true)]
    [InlineData(5, 5, 2, false)]
    [InlineData(6, 5, 0, true)]
    [InlineData(7, 5, 0, false)]
    public void Secret_levels_show_one_when_the_rest_past_the_start_is_one(int level, int start, int interval, bool shows) =>
        Assert.Equal(shows, AdsModule.SecretShowsInter(level, start, interval));

    /// <summary>
    /// Level 7 stands for the gap: 5 shows one, and then nothing does until 10.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(7, false)]
    [InlineData(10, true)]
    [InlineData(12, true)]
    public void Unlocking_level_five_or_ten_and_above_shows_one(int level, bool shows) =>
        Assert.Equal(shows, AdsModule.UnlockShowsInter(level));
}

public sealed class AdsFacadeTests
{
    [Fact]
    public void Native_places_go_as_screen_fractions_from_the_top_left_and_a_missing_rect_shows_nothing()
    {
        using var f = new AdsFixture();
        var ads = f.Client.Ads!;
        var rt = Keepfire.Engine.UI.RectTransform.Create("Slot", Keepfire.Engine.UI.Canvas.Create("C").Node);
        rt.Place(0f, 0f, 270, 480, 432, 768);
        f.Ui.Step();
        // The fractions are of a 1080 by 1920 screen: 270/1080 and 480/1920 give 0.25, 432/1080
        // and 768/1920 give 0.4.
        Assert.Equal("0.25|0.25|0.4|0.4", AdsModule.GetCornerInfo(rt));
        ads.ShowNative(rt, "Default");
        Assert.Equal(new object?[] { "Default", "0.25|0.25|0.4|0.4" }, f.Platform.Last("showNativeAds").Args);
        ads.ShowBox(null, "Default");
        Assert.Empty(f.Platform.CallsOf("showBoxAds"));
        Assert.Contains(f.Ui.Game.Errors(), e => e.Message == "[AdModule]:ShowBox Rect is NULL");

        ads.UpdateAdsConfig();
        Assert.Equal("{\"IsRemoveAds\":false}", f.Platform.Last("updateAdsConfig").Args[0]);
        Assert.Single(f.Platform.CallsOf("initAds"));
    }
}
