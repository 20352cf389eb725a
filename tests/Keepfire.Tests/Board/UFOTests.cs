/*
 * Sends the flying bonus over a career board and follows it from its route and tap window to the
 * dialog and the grant. Board stops the random spawns and fixes the highest level, so a bonus
 * comes only when a test sends one and its cost is known. The dialog hands its callback true for
 * diamonds or false for a video, and UFO.Grant turns that answer into boxes or five-fold time.
 * Other tests call Grant directly, or play the platform's part by answering the video callbacks
 * themselves. The last test sets the five-fold time and watches the coin rain that depends on it.
 */
using System.Numerics;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Tests.Platform.Ads;
using Keepfire.UI;

namespace Keepfire.Tests.Board;

/// <summary>
/// The flying bonus on the career board with the real hub, the menu layer and the scripted platform:
/// its flight, its tap window, its dialog and what the bonus grants; and the coin rain of five-fold coins.
/// </summary>
public sealed class UFOTests
{
    // The box clock and the bonus's own clock are left to the tests; 10 is the highest level obtained.
    static CareerBoard Board(int[]? grid = null, Action<Client>? before = null) =>
        new(grid: grid ?? new int[12], wall: new int[5], before: c =>
        {
            Keepfire.UI.UI.Create();
            c.Cannon.spawnRewardBoxTime = float.MaxValue;
            c.Cannon.spawnUFOTime = float.MaxValue;
            // The row of level 10 also sets the bonus cost, 15 diamonds, on which the grant cases
            // rely.
            c.Cannon.ReFreshUnlockMaxCannonData(c.Cannon.GetCannonData(10)!);
            c.Ads!.Analytics = new RecordingAdAnalytics();
            c.Game.FiveCoinTime = 0;
            // Runs last, so a caller's settings win over the ones above.
            before?.Invoke(c);
        });

    /// <summary>
    /// Spawns a bonus at once, without waiting for its clock, and finds it under the spawn parent.
    /// The flight starts with the spawn, so a test's times count from here.
    /// </summary>
    static UFO Send(CareerBoard b)
    {
        b.Module.SpawnUFO();
        var ufo = PoolSpawnPos.Ins!.trsRewardBox!.GetComponentInChildren<UFO>();
        Assert.NotNull(ufo);
        Assert.True(ufo!.IsFlying);
        return ufo;
    }

    /// <summary>
    /// Looks in the last group of the top page; a missing menu, page, group or dialog gives null,
    /// so null means that no bonus dialog is open.
    /// </summary>
    static UFOBonusDialog? OpenDialog() => ModMenu.Ins?.TopPage?.Groups.LastOrDefault()?.Find<UFOBonusDialog>();

    static string? Tip => CommonTip.Ins is { } t && t.Node.ActiveSelf ? t.Content.Text : null;

    [Fact]
    public void The_bonus_flies_through_every_point_pausing_after_the_first_two_legs_in_view_then_goes_back_to_the_pool()
    {
        using var b = Board();
        var ufo = Send(b);
        var route = UFO.Route.SelectMany(l => l).ToArray();
        // Each route point starts at the largest float, so the first frame already brings in a
        // real distance.
        var nearest = route.Select(_ => float.MaxValue).ToArray();
        var seen = new List<(float T, Vector3 P)>();
        float t = 0;
        // The limit of 30 s ends the loop if the bonus never returns; the range check below then
        // fails instead of the test hanging.
        while (ufo.Node.ActiveSelf && t < 30)
        {
            b.G.Host.Step();
            t += 1f / 60;
            var p = ufo.Node.Position;
            seen.Add((t, p));
            for (int i = 0; i < route.Length; i++) nearest[i] = Math.Min(nearest[i], Vector3.Distance(p, route[i]));
        }
        Assert.InRange(t, 20.9f, 21.1f);
        // Positions are sampled once a frame, so the bonus may pass a point between two samples;
        // half a unit allows for that.
        Assert.All(nearest, d => Assert.True(d < 0.5f, "a point of the route was missed by " + d));
        Assert.Same(PoolSpawnPos.Ins!.trsRewardBox, ufo.Node.Parent);

        // Still at the end of each of the first two legs through its pause.
        Vector3 At(float when) => seen.First(s => s.T >= when).P;
        // The pauses run from about 8 to 10 s and from 14 to 16 s. Each is probed 0.05 s inside
        // its ends, which keeps the rounding of the summed frame times from mattering.
        foreach (var (from, to, point) in new[] { (8.05f, 9.95f, new Vector3(-40, 20, -25)), (14.05f, 15.95f, new Vector3(40, 20, 0)) })
        {
            Assert.True(Vector3.Distance(At(from), point) < 0.01f);
            Assert.True(Vector3.Distance(At(to), point) < 0.01f);
        }
        // Guards the two checks above: a bonus that stood still throughout could not pass this
        // one.
        Assert.True(Vector3.Distance(At(12f), At(12.1f)) > 0.1f, "it moves between the pauses");

        // Seen on the 1080 × 1920 canvas from just after it flies in until it leaves.
        foreach (var (when, p) in seen)
        {
            // The first 1.5 s and the time after 20.5 s are left out, as the bonus is then flying
            // in or out of view.
            if (when < 1.5f || when > 20.5f) continue;
            var s = b.Camera.WorldToScreen(p);
            Assert.InRange(s.X, 0, 1080);
            Assert.InRange(s.Y, 200, 1400);
        }
    }

    [Fact]
    public void A_tap_in_the_first_second_does_nothing_a_tap_after_opens_the_dialog_and_the_bonus_leaves_at_once()
    {
        using var b = Board();
        var ufo = Send(b);
        b.Step(0.5f);
        b.Tap(ufo.Node.Position);
        Assert.True(ufo.Node.ActiveSelf);
        Assert.Null(OpenDialog());

        // Together with the half second before, this makes 1.1 s of flight, just past the first
        // second in which taps are ignored.
        b.Step(0.6f);
        b.Tap(ufo.Node.Position);
        Assert.False(ufo.Node.ActiveSelf);
        var dialog = OpenDialog();
        Assert.NotNull(dialog);
        Assert.Equal(ufo.UFOBonusType, dialog!.Bonus);
        // The dialog is able to show DoubleSpeed, but the bonus that flies in must not carry it.
        Assert.NotEqual(UFOBonus.DoubleSpeed, dialog.Bonus);
        Assert.Equal("x" + b.Module.UnlockMaxCannonData.BonusCost, dialog.txtDiamondCost.Text);

        // Gone for good: the rest of the flight does nothing more.
        b.Step(25f);
        Assert.False(ufo.Node.ActiveSelf);
        Assert.DoesNotContain(b.G.Errors(), e => e.Message.Contains("UFO", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bonus_taken_back_by_the_pool_mid_flight_starts_afresh_when_sent_again()
    {
        // A scene switch empties the pool: the old flight's clocks must not run on in the next one.
        using var b = Board();
        var ufo = Send(b);
        // Stops just short of the tap window. If this time carried over, the tap 0.5 s into the
        // next flight would count as 1.4 s and open the dialog.
        b.Step(0.9f);
        GameManager.Ins!.Pool!.UnspawnAll();
        Assert.False(ufo.IsFlying);
        var again = GameManager.Ins.Pool.Spawn(ufo.Node.Name, PoolSpawnPos.Ins!.trsRewardBox, PoolSpawnPos.Ins.posSpawnUFO)!.GetComponent<UFO>()!;
        // The pool must hand back the very same object, or the test would say nothing about state
        // left over from the old flight.
        Assert.Same(ufo, again);
        b.Step(0.5f);
        again.Tap();
        Assert.True(again.Node.ActiveSelf);
        Assert.Null(OpenDialog());
        b.Step(8f); // 8.5 s into the new flight: pausing at the first leg's end
        Assert.True(Vector3.Distance(again.Node.Position, new Vector3(-40, 20, -25)) < 0.01f);
    }

    /// <summary>
    /// A bonus adds 60 s of five-fold time up to 1800, so 1790 becomes 1800 and 100 becomes 160.
    /// Boxes go into the lowest free cells, four at most, so two free cells take two. The diamond
    /// price is 15: holding 15 leaves 0, while 14 is refused and changes nothing.
    /// </summary>
    public static TheoryData<UFOBonus, bool, int, int, float, int[], float, int, bool> Grants => new()
    {
        // bonus, with diamonds, diamonds held, free cells, five-fold seconds before -> boxes placed (by cell), seconds after, diamonds after, the tip
        { UFOBonus.FourCannon, false, 0, 2, 0, new[] { 10, 11 }, 0, 0, false },
        { UFOBonus.FourCannon, true, 100, 12, 0, new[] { 0, 1, 2, 3 }, 0, 100 - 15, false },
        { UFOBonus.FiveCoin, false, 0, 12, 1790, Array.Empty<int>(), 1800, 0, false },
        { UFOBonus.FiveCoin, true, 15, 12, 100, Array.Empty<int>(), 160, 0, false },
        { UFOBonus.FiveCoin, true, 14, 12, 100, Array.Empty<int>(), 100, 14, true },
        { UFOBonus.FourCannon, true, 14, 12, 0, Array.Empty<int>(), 0, 14, true },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void The_bonus_grants_boxes_into_free_cells_or_capped_five_fold_time_and_refuses_without_the_diamonds(
        UFOBonus bonus, bool withDiamonds, int diamonds, int free, float before, int[] boxes, float after, int diamondsAfter, bool tip)
    {
        var grid = new int[12];
        // Cells are filled from the front, so the free ones are the last: with free = 2, cells 0
        // to 9 hold level 1 and cells 10 and 11 stay empty.
        for (int i = 0; i < 12 - free; i++) grid[i] = 1;
        using var b = Board(grid);
        // Checks the price the cases are written for, so a changed table fails here and not in
        // some later figure.
        Assert.Equal(15, b.Module.UnlockMaxCannonData.BonusCost);
        b.Client.Player.Diamond = diamonds;
        b.Client.Game.FiveCoinTime = before;
        // Grant returns false in just the cases that expect the tip.
        Assert.Equal(!tip, UFO.Grant(bonus, withDiamonds));
        // Read before the next frame, because the time then starts to run down.
        Assert.Equal(after, b.Client.Game.FiveCoinTime);
        b.G.Host.Step();

        var expected = new int[12];
        for (int i = 0; i < 12 - free; i++) expected[i] = 1;
        foreach (int c in boxes) expected[c] = CannonModule.LittleBoxCell;
        Assert.Equal(expected, b.Module.restCannonList);
        Assert.Equal(diamondsAfter, b.Client.Player.Diamond);
        Assert.Equal(tip ? LocalizedUtil.T(LString.UI_LUCKYTURNUPGRADEDIALOG_BTNOK) : null, Tip);
        if (tip) return;
        // The test asks for no save itself, so the grant or the frame after it must have written
        // one.
        var saved = b.G.ReadSave();
        // The save may be written after some of the time has run off, hence the 0.1 s of slack
        // below.
        Assert.InRange(saved["ModGame"]["fiveCoinTime"].OptFloat(-1), after - 0.1f, after);
        Assert.Equal(expected, saved["ModCannon"]["RestCannonList"].OptArray(null)!.Select(v => v.OptInt(99)).ToArray());
    }

    [Fact]
    public void The_dialog_shows_its_bonus_and_too_few_diamonds_show_the_tip_grant_nothing_and_close_it()
    {
        using var b = Board();
        b.Client.Player.Diamond = 3;
        foreach (var (bonus, shown, text) in new[]
        {
            (UFOBonus.FourCannon, 1, "UI_LuckyTurnDialog_2"), (UFOBonus.DoubleSpeed, 2, "UI_LuckyTurnDialog_1"), (UFOBonus.FiveCoin, 3, "UI_LuckyTurnDialog_3"),
        })
        {
            // Null until the callback runs, which tells a dialog that never answered from one that
            // answered false.
            bool? answer = null;
            var group = UFOBonusDialog.Show(bonus, paid => { answer = paid; UFO.Grant(bonus, paid); })!;
            b.G.Host.Step();
            var d = group.Find<UFOBonusDialog>()!;
            Assert.Equal(LocalizedUtil.T(text), d.txtBonus.Text);
            Assert.Equal(new[] { shown == 1, shown == 2, shown == 3 }, new[] { d.imgBouns_1.ActiveSelf, d.imgBouns_2.ActiveSelf, d.imgBouns_3.ActiveSelf });
            // The dialog reports which button was chosen, not whether it could be paid: the answer
            // is true even with 3 diamonds, and the refusal comes from Grant.
            Press(d, "BtnCost");
            b.G.Host.Step();
            Assert.True(answer);
            Assert.False(group.IsOpen);
        }
        Assert.Equal(LocalizedUtil.T(LString.UI_LUCKYTURNUPGRADEDIALOG_BTNOK), Tip);
        Assert.Equal(new int[12], b.Module.restCannonList);
        Assert.Equal(0, b.Client.Game.FiveCoinTime);
        Assert.Equal(0, b.Client.Game.DoubleSpeedTime);
        Assert.Equal(3, b.Client.Player.Diamond);
    }

    /// <summary>
    /// Invokes the click handler directly, without the pointer or a hit test, so it does not show
    /// that the button can be reached on screen.
    /// </summary>
    static void Press(UFOBonusDialog d, string button) => d.Node.FindDeep(button)!.GetComponent<Button>()!.OnClick.Invoke();

    [Fact]
    public void A_watched_video_answers_once_at_the_end_of_its_frame_reports_the_pair_and_closes_also_when_it_ends_late()
    {
        using var b = Board();
        var platform = b.G.Platform;
        platform.Returns("isVideoAdsReady", true);
        var answers = new List<bool>();
        var group = UFOBonusDialog.Show(UFOBonus.FiveCoin, paid => { answers.Add(paid); UFO.Grant(UFOBonus.FiveCoin, paid); })!;
        b.G.Host.Step();
        var d = group.Find<UFOBonusDialog>()!;
        Press(d, "BtnAds");
        platform.Answer(platform.CallbackId("showVideoAds", 1), "{}");
        b.G.Host.Step();
        // The second callback carries the result; only a true Status counts as watched.
        platform.Answer(platform.CallbackId("showVideoAds", 2), "{\"Status\":true}");
        // The answer comes at the end of a frame, so frames must run before the list is read.
        b.G.Host.StepFrames(2);
        // One entry means the callback ran once; false means that no diamonds are to be taken.
        Assert.Equal(new[] { false }, answers);
        Assert.False(group.IsOpen);
        // Compared to one decimal place, since a frame or two may already have run off the 60 s.
        Assert.Equal(60, b.Client.Game.FiveCoinTime, 1);
        var sent = ((RecordingAdAnalytics)b.Client.Ads!.Analytics!).Sent;
        Assert.Contains(sent, s => s.EndsWith(":UFO奖励-点击", StringComparison.Ordinal));
        Assert.Contains(sent, s => s.EndsWith(":UFO奖励-看完", StringComparison.Ordinal));

        // Closed by the back key while its video plays: the player watched it, so it pays, once.
        answers.Clear();
        group = UFOBonusDialog.Show(UFOBonus.FiveCoin, paid => answers.Add(paid))!;
        b.G.Host.Step();
        d = group.Find<UFOBonusDialog>()!;
        Press(d, "BtnAds");
        ModMenu.Ins!.Back(true);
        b.G.Host.Step();
        Assert.False(group.IsOpen);
        // Closing the dialog must not answer by itself; the result of the video is still to come.
        Assert.Empty(answers);
        platform.Answer(platform.CallbackId("showVideoAds", 1), "{}");
        b.G.Host.Step();
        platform.Answer(platform.CallbackId("showVideoAds", 2), "{\"Status\":true}");
        b.G.Host.StepFrames(3);
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void The_coin_rain_falls_while_five_fold_coins_run_and_is_all_gone_five_seconds_after_they_end()
    {
        using var b = Board();
        var board = MainBoard.Show()!;
        b.G.Host.Step();
        var rain = board.Find<MainBoard>()!.Node.GetComponentInChildren<FiveCoinEff>()!;
        Assert.NotNull(rain);
        // With no five-fold time running, two seconds pass several spawn intervals and still bring
        // no coin.
        b.Step(2f);
        Assert.Equal(0, rain.LiveCoins);

        b.Client.Game.FiveCoinTime = 20;
        b.Step(1f); // spawns at 0.35 s and 0.7 s, two to four coins each
        Assert.InRange(rain.LiveCoins, 4, 8);
        var coin = rain.Node.Children.First(c => c.ActiveSelf).GetComponent<RectTransform>()!;
        float y = coin.AnchoredPosition.Y;
        Assert.InRange(coin.AnchoredPosition.X, -500, 499);
        b.Step(0.5f);
        // The anchored Y grows downwards here, so a falling coin has a rising value.
        Assert.True(coin.AnchoredPosition.Y > y + 300, "the coin falls");

        // That makes 20.5 s since the 20 s were set: the time is used up, but the last coins are
        // still in the air.
        b.Step(19f);
        Assert.Equal(0, b.Client.Game.FiveCoinTime);
        Assert.True(rain.LiveCoins > 0);
        // The set stops growing once coins start landing: at most five seconds' worth of them.
        Assert.InRange(rain.CoinsMade, 20, (int)(FiveCoinEff.FallTime / 0.35f + 1) * 4);
        // Brings the total to 25.6 s, more than five seconds after the end at 20 s, so even a coin
        // spawned at the last moment has landed.
        b.Step(5.1f);
        Assert.Equal(0, rain.LiveCoins);
        Assert.DoesNotContain(rain.Node.Children, c => c.ActiveSelf);
    }
}
