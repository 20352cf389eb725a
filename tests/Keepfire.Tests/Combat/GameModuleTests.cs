/*
 * Covers the timed boosts, the change of day and the permanent buffs that GameModule keeps. Most
 * tests use a BoardFixture, set the module's state directly and step whole seconds, so the
 * countdown can be followed by hand. The day test builds its own GameHost, because it has to quit,
 * move the clock and start a second client on the same save. Music, save file and shop prices are
 * checked where the module's values reach them.
 */
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Tests.Board;
using Keepfire.UI.Sound;

namespace Keepfire.Tests.Combat;

public sealed class GameModuleTests
{
    [Fact]
    public void Bought_double_speed_adds_120_seconds_up_to_1800_and_a_diamond_purchase_pays_the_bonus_price_and_saves()
    {
        using var f = new BoardFixture();
        var game = f.Client.Game;
        for (int i = 0; i < 3; i++) game.AddDoubleSpeedTime(false);
        // Three free additions of 120 seconds. Below, 1750 + 120 = 1870 is held at 1800, and the
        // five-coin time is capped in the same way when it is set directly.
        Assert.Equal(360f, game.DoubleSpeedTime);
        game.DoubleSpeedTime = 1750;
        game.AddDoubleSpeedTime(false);
        Assert.Equal(1800f, game.DoubleSpeedTime);
        game.FiveCoinTime = 5000;
        Assert.Equal(1800f, game.FiveCoinTime);

        f.Client.Player.Diamond = 100;
        // Starting from zero makes the saved time exactly the 120 seconds of one purchase.
        game.DoubleSpeedTime = 0;
        game.AddDoubleSpeedTime(true);
        int cost = f.Cannon.UnlockMaxCannonData.BonusCost;
        Assert.True(cost > 0);
        Assert.Equal(100 - cost, f.Client.Player.Diamond);
        // As the purchase left it: a frame's tick would already count the boost down.
        f.Client.Flush();
        var saved = f.G.ReadSave();
        Assert.Equal(120f, saved["ModGame"]["doubleSpeedTime"].AsFloat());
        Assert.Equal(1800f, saved["ModGame"]["fiveCoinTime"].AsFloat());
        Assert.Equal(100 - cost, saved["ModPlayer"]["Diamond"].AsInt());
    }

    [Fact]
    public void The_boosts_count_down_on_game_time_and_double_speed_is_2_in_the_frame_it_runs_out()
    {
        using var f = new BoardFixture();
        var music = AudioManager.Create();
        var game = f.Client.Game;
        game.DoubleSpeedTime = 1.5f;
        game.FiveCoinTime = 0.5f;
        f.G.Host.Step(1);
        // The factors are taken before the time is counted off: five-coin had just 0.5 seconds
        // left and still gives 5 for this whole frame, though its time is already 0.
        Assert.Equal((2f, 5f), (game.DoubleSpeed, game.FiveCoin));
        Assert.Same(music.Doublebgm, music.MusciSource.Clip);
        Assert.Equal(0f, game.FiveCoinTime);

        f.G.Engine.Time.TimeScale = 0; // a loading scene or a pausing dialog
        f.G.Host.StepFrames(5, 1);
        // Five frames of a second each take nothing off while the time scale is 0.
        Assert.Equal(0.5f, game.DoubleSpeedTime);

        f.G.Engine.Time.TimeScale = 1;
        f.G.Host.Step(1);
        Assert.Equal(2f, game.DoubleSpeed);
        // 0.5 less a full second stops at 0 and does not go negative. The music changes back in
        // this frame, while the factor falls to 1 one frame later.
        Assert.Equal(0f, game.DoubleSpeedTime);
        Assert.Same(music.bgm, music.MusciSource.Clip);
        Assert.Equal(1f, game.FiveCoin);
        f.G.Host.Step(1);
        Assert.Equal(1f, game.DoubleSpeed);
    }

    [Fact]
    public void Double_speed_that_lands_exactly_on_zero_still_brings_the_usual_music_back()
    {
        using var f = new BoardFixture();
        var music = AudioManager.Create();
        f.Client.Game.DoubleSpeedTime = 1;
        f.G.Host.Step(1);
        // One second less one second is 0 with nothing left over, so the end of the boost must be
        // noticed at zero itself and not just below it.
        Assert.Equal(0f, f.Client.Game.DoubleSpeedTime);
        Assert.Same(music.bgm, music.MusciSource.Clip);
    }

    [Fact]
    public void A_fresh_save_has_no_boosts_and_no_new_day_and_the_saved_values_come_back_uncapped()
    {
        using (var f = new BoardFixture())
        {
            var game = f.Client.Game;
            Assert.Equal((0f, 0f, GameMode.Normal, false), (game.DoubleSpeedTime, game.FiveCoinTime, game.Mode, game.IsLoadingScene));
            // With no exit time saved, the day mark is the end of today, so the day test finds
            // nothing new.
            Assert.Equal(f.Client.System.TodayEnd, game.TodayTime235959);
            Assert.False(game.isTomorrow());
        }
        using (var f = new BoardFixture("{\"ModGame\":{\"doubleSpeedTime\":2400.5,\"fiveCoinTime\":12,\"LastExitGameTime\":99}}"))
        {
            var game = f.Client.Game;
            // 2400.5 is over the 1800 cap but loads as it stands; the saved exit time of 99
            // becomes the day mark.
            Assert.Equal((2400.5f, 12f, 99L), (game.DoubleSpeedTime, game.FiveCoinTime, game.TodayTime235959));
        }
    }

    [Fact]
    public void Closing_on_one_day_and_coming_back_the_next_raises_the_new_day_once_at_the_first_check()
    {
        using var g = new GameHost();
        // Lets a one-second frame count in full. The clock is held apart from the frames, so the
        // date changes just where the test sets it.
        g.Engine.Time.MaxDeltaTime = 1;
        g.Host.ClockFollowsFrames = false;
        g.Host.Clock.SetLocal(new DateTime(2026, 6, 1, 22, 0, 0));
        new Node("GameManager").AddComponent<GameManager>();
        var client = g.StartClient();
        // Emptied beforehand, so the 2 found after the new day shows that the change of day
        // refilled it.
        SecurePrefs.SetInt(GameModule.FreeNumKey, 0);
        g.Engine.Quit(); // the manager runs the day test, stores the exit time and saves
        long exit = client.System.NowTimeStamp;
        Assert.Equal(exit, g.ReadSave()["ModGame"]["LastExitGameTime"].AsLong());
        client.Destroy();
        g.Host.Step();

        g.Host.Clock.SetLocal(new DateTime(2026, 6, 2, 8, 0, 0));
        client = g.StartClient();
        new Node("Ticker").AddComponent<UpdateFix>();
        int days = 0;
        GameModule.EventOnTomorrow.Register((_, _) => days++);
        // Until the first check the day mark is still last night's exit time, which is what makes
        // the next morning count as a new day.
        Assert.Equal(exit, client.Game.TodayTime235959);
        g.Host.StepFrames(3, 1); // the 2-second test runs at the first timer check past 2 s of running time
        Assert.Equal(1, days);
        Assert.Equal(2, SecurePrefs.GetInt(GameModule.FreeNumKey));
        // The mark has moved on to the end of the new day, so the further 20 seconds of checks
        // below do not raise the event again.
        Assert.Equal(client.System.TodayEnd, client.Game.TodayTime235959);
        g.Host.StepFrames(20, 1);
        Assert.Equal(1, days);
    }

    [Fact]
    public void The_buffs_add_the_best_rank_ever_reached_and_only_the_highest_shop_level_bought()
    {
        using var f = new BoardFixture();
        var player = f.Client.Player;
        var shop = f.Client.Shop;
        var game = f.Client.Game;
        Assert.Equal((0f, 0f), (game.ATKBuff, game.BuyBuff)); // a fresh player

        // Ranks are numbered from 1, so the count is also the number of the last rank.
        var best = player.Ranks[player.Ranks.Count];
        player.OnceMaxRank = best;
        player.CurrentRank = player.Ranks[1]; // the current rank does not count
        Assert.Equal((best.ATKBuff, best.BuyBuff), (game.ATKBuff, game.BuyBuff));

        shop.MaxUnlockATKBuffLv = 2;
        shop.MaxUnlockBuyBuffLv = shop.BuffLevels;
        Assert.Equal(best.ATKBuff + shop.GetATKBuffData(2)!.ATKBuff, game.ATKBuff);
        // Level 2 replaces level 1: adding up the levels bought would give this larger sum.
        Assert.NotEqual(best.ATKBuff + shop.GetATKBuffData(1)!.ATKBuff + shop.GetATKBuffData(2)!.ATKBuff, game.ATKBuff);
        float buy = best.BuyBuff + shop.GetBuyBuffData(shop.BuffLevels)!.BuyBuff;
        Assert.Equal(buy, game.BuyBuff);
        // The discount reaches the price rule (single precision): the first level-1 cannon.
        Assert.Equal((double)(100f * (1f - buy)), shop.GetCannonPrice(1), 3);
    }
}
