/*
 * Drives the lucky wheel from the button press to the saved prize. A test presses BtnAds, which
 * asks the scripted platform for a video, and Watch answers that request; the answer counts the
 * turn and draws a sector. With IsWheelShown set, the prize waits in CurrentSpin until Advance or
 * FinishSpin ends the spin; otherwise it is paid at once. Fixture owns the host, the clock, the
 * draws and the recorded tips, so each test starts from its own save and must dispose it.
 */
using System.Globalization;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Framework.Json;
using Keepfire.Framework.Localization;

namespace Keepfire.Tests.Economy;

/// <summary>The wheel through the real hub, tables (5 spins a day, +0.5 a step) and save file, on a fake clock.</summary>
public sealed class LuckyTurnModuleTests
{
    sealed class Fixture : IDisposable
    {
        public readonly GameHost G;
        public readonly Client Client;
        public readonly RecordingOutlets Tips = new();
        /// <summary>
        /// Installed only after the client has started, so draws made during the start cannot use
        /// up numbers a test has queued.
        /// </summary>
        readonly ScriptedRandom draws = new();

        /// <summary>
        /// The optional save text is the value of the LuckyTurn section alone and is written before
        /// the host starts, because the client reads it while starting. The default time of 23:50
        /// lets a one-hour advance cross midnight.
        /// </summary>
        public Fixture(string? saved = null, DateTime? local = null)
        {
            G = new GameHost(null, saved is null ? null : d => File.WriteAllText(Path.Combine(d, SaveDataFile.FileName), "{\"LuckyTurn\":" + saved + "}"));
            G.Host.ClockFollowsFrames = false;
            G.Host.Clock.SetLocal(local ?? new DateTime(2026, 3, 9, 23, 50, 0));
            Client = G.StartClient();
            Client.Player.Outlets = Tips;
            G.Engine.Random.Use(draws);
            G.Platform.Returns("isVideoAdsReady", true);
        }

        public LuckyTurnModule Wheel => Client.LuckyTurn;

        /// <summary>The next draws of 0..99 (the default sectors: 0-29, 30-49, 50-59, 60-79, 80-94, 95-99).</summary>
        public void Draw(params int[] r) => draws.Ints(r);

        /// <summary>
        /// Answers one recorded showVideoAds call, the latest by default, through the callback
        /// number in its third argument, then steps a frame so that the game handles the reply. An
        /// index lets a test answer an older call, or the same call twice. A video must have been
        /// asked for before this is called.
        /// </summary>
        public void Watch(int videoIndex = -1, string reply = "{\"Status\":true}")
        {
            var calls = G.Platform.CallsOf("showVideoAds").ToList();
            var call = videoIndex < 0 ? calls[^1] : calls[videoIndex];
            G.Platform.Answer((int)call.Args[2]!, reply);
            G.Host.Step(0.02f);
        }

        /// <summary>
        /// Calls the day check directly after moving the clock, so the change of day does not
        /// depend on when the game would look by itself.
        /// </summary>
        public void NextDay(int hours = 1)
        {
            G.Host.Clock.Advance(TimeSpan.FromHours(hours));
            Client.Game.isTomorrow();
        }

        /// <summary>
        /// Flush comes between the save request and the read, so that the file holds the present
        /// state when it is parsed.
        /// </summary>
        public JObject Saved()
        {
            Client.Save(null);
            Client.Flush();
            return G.ReadSave();
        }

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// The key uses the multiplier after the step: 1 + 0.5 gives 1.5, and 2.8 + 0.5 = 3.3 is held
    /// at 3.
    /// </summary>
    [Theory]
    // UpgradeTimes, UpgradeValue added -> the price key's number
    [InlineData(1f, "1.5")]
    [InlineData(2.5f, "3")]
    [InlineData(2.8f, "3")]
    public void The_price_key_is_the_next_multiplier_capped_at_3_in_its_shortest_invariant_form(float times, string key)
    {
        var before = CultureInfo.CurrentCulture;
        // German writes 1.5 as 1,5, which would miss the price key in the table. The finally block
        // restores the culture so that later tests do not inherit it.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var f = new Fixture();
            f.Wheel.UpgradeTimes = times;
            Assert.Equal("LuckyTurn.UpgradeCost" + key, f.Wheel.UpgradeCostKey);
            Assert.True(f.Wheel.UpgradeCost > 0);
            // In single precision this sum lands one step above 1.3f, about 1.3000001, so a plain
            // shortest form would show the stray digit.
            Assert.Equal("1.3", LuckyTurnModule.Shortest(1.1f + 0.1f + 0.1f));
            Assert.Equal("0.5", LuckyTurnModule.Shortest(1.5f - 1));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Upgrades_charge_the_price_before_the_step_stop_at_3_and_refuse_without_diamonds()
    {
        using var f = new Fixture();
        var w = f.Wheel;
        Assert.False(w.TryUpgrade(f.Tips)); // no diamonds yet
        Assert.Equal(1f, w.UpgradeTimes);
        f.Client.Player.GetDiamond(1000);
        int start = f.Client.Player.Diamond;
        for (int i = 0; i < 4; i++) Assert.True(w.TryUpgrade(f.Tips));
        Assert.Equal(3f, w.UpgradeTimes);
        // The four steps 1.5, 2, 2.5 and 3 cost 40, 60, 80 and 100, 280 in all; neither refused
        // attempt takes anything.
        Assert.Equal(start - (40 + 60 + 80 + 100), f.Client.Player.Diamond);
        Assert.False(w.TryUpgrade(f.Tips));
        // A successful step reports the gain over 1, so x1.5 shows 0.5. The two refusals use
        // different texts: the first for missing diamonds, the last for the cap.
        Assert.Equal(new[]
        {
            "tip " + LString.UI_LUCKYTURNUPGRADEDIALOG_BTNOK + " ",
            "tip " + LString.UI_LUCKYTURNUPGRADEDIALOG_BTNOK_1 + " 0.5",
            "tip " + LString.UI_LUCKYTURNUPGRADEDIALOG_BTNOK_1 + " 1",
            "tip " + LString.UI_LUCKYTURNUPGRADEDIALOG_BTNOK_1 + " 1.5",
            "tip " + LString.UI_LUCKYTURNUPGRADEDIALOG_BTNOK_1 + " 2",
            "tip " + LString.UI_CommonTip_3 + " ",
        }, f.Tips.Calls);
        Assert.Equal(3f, f.Saved()["LuckyTurn"].OptObject()["UpgradeTimes"].OptFloat(0));
    }

    [Fact]
    public void The_daily_limit_and_the_multiplier_start_over_at_midnight_and_the_red_dot_comes_back()
    {
        using var f = new Fixture();
        var w = f.Wheel;
        Assert.True(w.NotifyMark.IsNotify);
        w.CheckNotify();
        Assert.False(w.NotifyMark.IsNotify);
        f.Client.Player.GetDiamond(100);
        w.Upgrade();
        for (int i = 0; i < 5; i++) { Assert.True(w.BtnAds(f.Tips)); f.Watch(); }
        Assert.Equal(5, w.TodayTurnTimes);
        Assert.Equal(0, w.TurnsLeft);
        Assert.False(w.BtnAds(f.Tips));
        Assert.Equal("tip " + LString.UI_LUCKYTURNITEM_BTNADS + " ", f.Tips.Calls[^1]);
        // The refused sixth press must not ask the platform for a video.
        Assert.Equal(5, f.G.Platform.CallsOf("showVideoAds").Count());
        // Set again because the paid spins put the multiplier back to 1; without it the midnight
        // reset would have nothing to undo.
        w.UpgradeTimes = 2;

        f.NextDay(); // 00:50 on the 10th
        Assert.Equal(0, w.TodayTurnTimes);
        Assert.Equal(1f, w.UpgradeTimes);
        Assert.True(w.NotifyMark.IsNotify);
        Assert.True(f.Client.System.MainLeftNotifyMark.IsNotify);
        var saved = f.Saved()["LuckyTurn"].OptObject();
        // The fallbacks of -1 here and false below differ from the expected values, so a missing
        // key fails the test.
        Assert.Equal(0, saved["TodayTurnTimes"].OptInt(-1));
        Assert.True(saved["isFirstOpenToday"].OptBool(false));
        Assert.True(w.BtnAds(f.Tips));
    }

    [Fact]
    public void A_spin_keeps_its_multiplier_across_a_day_change_and_stops_exactly_on_its_sector()
    {
        using var f = new Fixture();
        var w = f.Wheel;
        // A shown wheel keeps the spin open for Advance; hidden, it would pay inside Watch and
        // leave no CurrentSpin to inspect.
        w.IsWheelShown = true;
        f.Client.Player.GetDiamond(40);
        w.Upgrade(); // x1.5
        int diamonds = f.Client.Player.Diamond;
        f.Draw(55); // the third sector: DiamondX20
        w.BtnAds(f.Tips);
        f.Watch();
        var spin = w.CurrentSpin!;
        Assert.Equal(1, w.TodayTurnTimes); // counted before the wheel turns
        // The third sector rests at 120 degrees, and 1800 adds five full turns.
        Assert.Equal(120 + 1800, spin.finalAngle);
        f.NextDay();
        Assert.Equal(1f, w.UpgradeTimes);
        for (int i = 0; i < 5; i++) w.Advance(0.7f, f.Tips); // 3.5 s
        Assert.NotNull(w.CurrentSpin);
        w.Advance(0.7f, f.Tips); // past 4
        Assert.Null(w.CurrentSpin);
        // The last step overshoots to 4.2 s, yet the angle must be held at the target exactly,
        // since the next spin starts from it.
        Assert.Equal(spin.finalAngle, spin.Angle);
        Assert.Equal(LuckyTurnModule.sectorsAngles[2], w.RestAngle);
        // 20 diamonds times the x1.5 held by the spin, although the day change has already put the
        // wheel back to x1.
        Assert.Equal(diamonds + 30, f.Client.Player.Diamond);
        Assert.Equal(1f, w.UpgradeTimes);

        f.Draw(10); // GoldX4H from where the last one stopped
        w.BtnAds(f.Tips);
        f.Watch();
        Assert.Equal(120, w.CurrentSpin!.startAngle);
        Assert.Equal(0 + 1800, w.CurrentSpin.finalAngle);
        w.Advance(2, f.Tips);
        // Two of the four seconds have passed, so the angle must be strictly between 120 and 1800.
        Assert.InRange(w.CurrentSpin.Angle, 121, 1799);
    }

    /// <summary>
    /// At x1 the prizes are 4 boxes, 20 diamonds, 120 s and 60 s. The zeros in each row check that
    /// no other prize is paid along with the drawn one.
    /// </summary>
    [Theory]
    // draw -> prize at x1.5: boxes placed, diamonds, seconds of double speed, seconds of five-fold coins
    [InlineData(65, 6, 0, 0, 0)]
    [InlineData(55, 0, 30, 0, 0)]
    [InlineData(35, 0, 0, 180, 0)]
    [InlineData(85, 0, 0, 0, 90)]
    public void Prizes_are_scaled_by_the_multiplier_and_it_falls_back_to_1(int draw, int boxes, int diamonds, float speed, float five)
    {
        using var f = new Fixture();
        var w = f.Wheel;
        w.UpgradeTimes = 1.5f;
        int d0 = f.Client.Player.Diamond, b0 = f.Client.Cannon.RewardBoxesPlaced;
        float s0 = f.Client.Game.DoubleSpeedTime, c0 = f.Client.Game.FiveCoinTime;
        f.Draw(draw);
        w.BtnAds(f.Tips);
        f.Watch();
        Assert.Equal(boxes, f.Client.Cannon.RewardBoxesPlaced - b0);
        Assert.Equal(diamonds, f.Client.Player.Diamond - d0);
        Assert.Equal(speed, f.Client.Game.DoubleSpeedTime - s0);
        Assert.Equal(five, f.Client.Game.FiveCoinTime - c0);
        Assert.Equal(1f, w.UpgradeTimes);
    }

    [Fact]
    public void The_gold_prizes_pay_the_uncapped_income_of_their_hours_and_renew_the_offline_stamp()
    {
        using var f = new Fixture();
        var p = f.Client.Player;
        // Ages the offline stamp by five minutes, so that its renewal by the gold prize can be
        // seen.
        f.G.Host.Clock.Advance(TimeSpan.FromMinutes(5));
        double c0 = p.Coin;
        f.Draw(10); // GoldX4H at x1
        f.Wheel.BtnAds(f.Tips); f.Watch();
        double four = p.Coin - c0;
        // Without this check, a wheel that paid nothing would also pass the twelvefold comparison
        // below.
        Assert.True(four > 0);
        Assert.Equal(f.Client.System.NowTimeStamp, p.OfflineTime);
        f.Draw(97); // GoldX24H at x2: twelve times as much, past the six-hour cap
        f.Wheel.UpgradeTimes = 2;
        double c1 = p.Coin;
        f.Wheel.BtnAds(f.Tips); f.Watch();
        // 24 h at x2 is 48 h against 4 h. The tolerance is relative to the smaller pay, as the
        // amounts may differ by rounding.
        Assert.Equal(four * 12, p.Coin - c1, four * 1e-5);
        Assert.Contains("tip " + LString.UI_LUCKYTURNITEM_GETREWARD_1 + " " + SUtility.FormatBigNum(four, 0), f.Tips.Calls);
    }

    [Fact]
    public void A_video_finishing_after_the_wheel_closed_pays_once_at_once_and_the_limit_is_checked_again()
    {
        using var f = new Fixture("{\"TodayTurnTimes\":4,\"isFirstOpenToday\":false}");
        var w = f.Wheel;
        Assert.False(w.NotifyMark.IsNotify);
        int d0 = f.Client.Player.Diamond;
        // Two winning draws are queued, so a second payment would show up as another 20 diamonds.
        f.Draw(55, 55);
        w.IsWheelShown = true;
        Assert.True(w.BtnAds(f.Tips));
        // Allowed because the count is still 4: a turn is counted when its video ends, not when
        // the button is pressed. That is why the limit needs a second check.
        Assert.True(w.BtnAds(f.Tips)); // a second video asked for before the first came back
        w.IsWheelShown = false; // the wheel's screen closed while they played
        f.Watch(0);
        f.Watch(0); // the platform repeats its answer
        f.Watch(1);
        Assert.Equal(5, w.TodayTurnTimes);
        Assert.Equal(d0 + 20, f.Client.Player.Diamond);
        Assert.Null(w.CurrentSpin);
        Assert.Equal("tip " + LString.UI_LUCKYTURNITEM_BTNADS + " ", f.Tips.Calls[^1]);
        var saved = f.Saved();
        Assert.Equal(5, saved["LuckyTurn"].OptObject()["TodayTurnTimes"].OptInt(0));
        Assert.Equal(d0 + 20, saved["ModPlayer"].OptObject()["Diamond"].OptInt(0));
    }

    [Fact]
    public void Leaving_mid_spin_pays_the_prize_there_and_then_and_saves_it()
    {
        using var f = new Fixture();
        var w = f.Wheel;
        w.IsWheelShown = true;
        int d0 = f.Client.Player.Diamond;
        f.Draw(55);
        w.BtnAds(f.Tips); f.Watch();
        w.Advance(1, f.Tips);
        w.FinishSpin(f.Tips); // what the screen does as it goes
        // The first call pays, sets the wheel to rest at 120 and ends the spin; the second finds
        // no spin and must pay nothing.
        w.FinishSpin(f.Tips);
        Assert.Equal(d0 + 20, f.Client.Player.Diamond);
        Assert.Equal(120, w.RestAngle);
        Assert.Equal(d0 + 20, f.Saved()["ModPlayer"].OptObject()["Diamond"].OptInt(0));
    }

    /// <summary>
    /// A negative count becomes 0, text in place of a number gives the default multiplier 1, and a
    /// section that is not an object gives all the defaults.
    /// </summary>
    [Theory]
    [InlineData("{\"TodayTurnTimes\":-3,\"UpgradeTimes\":\"x\",\"LastTurnTime\":7}", 0, 1f, 7L, true)]
    [InlineData("{\"TodayTurnTimes\":2,\"UpgradeTimes\":2.5,\"isFirstOpenToday\":false}", 2, 2.5f, 0L, false)]
    [InlineData("[]", 0, 1f, 0L, true)]
    public void The_save_is_read_with_its_defaults_and_written_back_in_order(string saved, int turns, float times, long last, bool first)
    {
        using var f = new Fixture(saved);
        var w = f.Wheel;
        Assert.Equal((turns, times, last, first), (w.TodayTurnTimes, w.UpgradeTimes, w.LastTurnTime, w.isFirstOpenToday));
        var o = f.Saved()["LuckyTurn"].OptObject();
        Assert.Equal(new[] { "TodayTurnTimes", "LastTurnTime", "UpgradeTimes", "isFirstOpenToday" }, o.Keys.ToArray());
        Assert.Equal(last, o["LastTurnTime"].OptLong(-1));
    }

    [Fact]
    public void A_draw_past_the_sectors_keeps_the_spin_counted_and_pays_nothing()
    {
        using var f = new Fixture();
        var w = f.Wheel;
        // A single sector of weight 50 covers draws 0 to 49, so 70 falls past the end.
        w.items = new[] { new LuckyTurnItem(LuckyTurnItemType.DiamondX20, 50) };
        int d0 = f.Client.Player.Diamond;
        f.Draw(70);
        w.BtnAds(f.Tips); f.Watch();
        Assert.Equal(1, w.TodayTurnTimes);
        Assert.Null(w.CurrentSpin);
        Assert.Equal(d0, f.Client.Player.Diamond);
        Assert.Equal("tip " + LString.UI_LUCKYTURNITEM_TURNWHEEL + " ", f.Tips.Calls[^1]);
    }
}
