/*
 * Drives the battle UI on a scripted career board: the opening, the tap meter, the life bars, the
 * result dialog and the way back to the main scene. BattleScreens builds that board, registers a
 * scene whose field is FakeBattleField, and holds the steps the tests share. Tests that pay a
 * reward call Enter, RewardDue and End in that order, because the dialog End opens shows the
 * amount already due. Platform replies are given by hand, so a test decides at which point of a
 * scene switch a video starts or finishes. The last test registers the real battle scene and
 * checks the board against actual lanes.
 */
using System.Numerics;
using Keepfire.Battle;
using Keepfire.Battle.Field;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.UI;
using Keepfire.Tests.Board;
using Keepfire.UI;

namespace Keepfire.Tests.UI;

/// <summary>A stand-in for the battle field: the distances and the outcome the board reads.</summary>
public sealed class FakeBattleField : Behaviour, IBattleFieldView
{
    /// <summary>
    /// Both distances start at the board's own value for an empty lane, so a test that sets nothing
    /// sees no enemy on either side.
    /// </summary>
    public float PlayerLineDistance { get; set; } = BattleBoard.NoEnemyDistance;
    public float OpponentLineDistance { get; set; } = BattleBoard.NoEnemyDistance;
    public bool IsFinish { get; set; }
    public bool IsPlayerWin { get; set; }
}

/// <summary>
/// The career board with the menu layer and the main board, and a stand-in scene "Battle" holding a fake
/// field; the real scene switch goes there and back, videos ready on the scripted platform.
/// </summary>
sealed class BattleScreens : IDisposable
{
    /// <summary>
    /// Levels by cell, 0 for an empty one. The mix of filled and empty cells lets the return test
    /// notice a cannon that moved, merged or vanished during the battle.
    /// </summary>
    public static readonly int[] StartGrid = { 3, 3, 0, 5, 0, 0, 1, 0, 0, 0, 0, 2 };
    public static readonly int[] StartWall = { 2, 0, 4, 0, 0 };

    public readonly CareerBoard B;

    public BattleScreens()
    {
        // The UI is created in the callback, ahead of MainBoard.Show below. The reward box timer
        // is pushed out of reach because a box landing in a free cell would change the grid that
        // is compared before and after a battle.
        B = new CareerBoard(grid: StartGrid, wall: StartWall, before: c =>
        {
            Keepfire.UI.UI.Create();
            c.Cannon.spawnRewardBoxTime = float.MaxValue;
        });
        B.G.Platform.Returns("isVideoAdsReady", true);
        // The scene is registered under the name the game switches to, so ChangeScene runs its
        // real path and only the field inside is fake. It must be in place before Enter is called.
        B.Engine.Scenes.Register(GameModule.BattleScene, _ => new Node("BattleField").AddComponent<FakeBattleField>());
        MainBoard.Show();
        Step(3);
    }

    public Client Client => B.Client;
    public BattleModule Battle => B.Client.Battle!;
    public int Diamonds => B.Client.Player.Diamond;
    public void Step(int frames = 1) => B.G.Host.StepFrames(frames);

    /// <summary>Into the battle against a rival, through the switch, and past the opening.</summary>
    public BattleBoard Enter(bool waitOpening = true)
    {
        // The rival is set before the switch because the battle board takes its name and score
        // from here: "Rival" and 321 appear in its texts once it is up.
        Battle.CurMatchPlayer = new MatchPlayerInfo("Rival", 321, new[] { 1, 2 });
        Assert.True(Client.Game.ChangeScene(GameMode.Battle, showLoading: false));
        Assert.True(B.G.Host.StepUntil(() => !Client.Game.IsLoadingScene, 20), "the battle scene did not load");
        var board = BattleBoard.Ins ?? throw new InvalidOperationException("no battle board after the switch");
        // The game is frozen during the opening, so tests of the meter, the bars or the result
        // wait it out. Passing false hands the board over while the banners are still crossing.
        if (waitOpening) Assert.True(B.G.Host.StepUntil(() => !board.IsOpening, 200), "the opening never ended");
        return board;
    }

    /// <summary>Makes one ranking reward due (a climb of exactly its span) and answers its diamonds.</summary>
    public int RewardDue()
    {
        // Bands with a zero span or no diamonds are skipped: the first could not define a climb
        // and the second would make every "+ reward" check pass without a payment.
        var band = Battle.battleList.First(b => b.RankingSpan > 0 && b.RewardDiamond > 0);
        Battle.CurBattleData = band;
        // A climb equal to the span makes exactly one reward due; the late video test adds ten
        // more spans on top to show that the dialog still pays for one.
        Battle.ChangingRanking = band.RankingSpan;
        return band.RewardDiamond;
    }

    public BattleEndDialog End(bool win, int score)
    {
        // The step lets the new dialog run a frame before its texts and buttons are read. It is
        // then looked up in the last group of the last page, where the newest dialog sits.
        BattleEndDialog.Show(win, score);
        Step();
        return ModMenu.Ins!.Pages[^1].Groups[^1].Find<BattleEndDialog>()!;
    }

    /// <summary>
    /// Presses the centre of the component through the pointer, one frame down and one frame up, so
    /// the button sees a full click and a hidden or covered button would not react as a direct call
    /// would.
    /// </summary>
    public void Tap(Component c)
    {
        var r = c.Node.GetComponent<RectTransform>()!.WorldRect;
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        B.PointerAt(at, true);
        Step();
        B.PointerAt(at, false);
        Step();
    }

    /// <summary>The platform answers the last video's start, then its finish.</summary>
    public void FinishVideo(bool watched)
    {
        // Arguments 1 and 2 of the platform call are the callback ids for start and finish. A
        // frame passes after each reply, so whatever the game does in response has begun when this
        // returns.
        var p = B.G.Platform;
        p.Answer(p.CallbackId("showVideoAds", 1), "{}");
        Step();
        p.Answer(p.CallbackId("showVideoAds", 2), watched ? "{\"Status\":true}" : "{\"Status\":false}");
        Step();
    }

    /// <summary>
    /// Reads the save file, not the live player, so a payment that was made but not written is
    /// caught. A missing entry gives -1, which equals no expected balance.
    /// </summary>
    public int SavedDiamonds() => B.G.ReadSave()["ModPlayer"].OptObject()["Diamond"].OptInt(-1);

    /// <summary>
    /// The end of loading alone is not enough: the mode, the active scene and both base managers
    /// must be ready too, or a test could read the grid and wall before they are rebuilt.
    /// </summary>
    public bool BackAtMain() => B.G.Host.StepUntil(() => !Client.Game.IsLoadingScene
        && Client.Game.Mode == GameMode.Normal && B.Engine.Scenes.Active.Name == "Main"
        && RestingBaseManager.Ins is { isInited: true } && WeaponBaseManager.Ins is { isInited: true }, 60);

    public void Dispose() => B.Dispose();
}

public sealed class BattleScreensTests
{
    /// <summary>
    /// Enters without waiting and steps frame by frame, checking before each step that time is
    /// still stopped. The count is then turned into seconds at 60 frames a second: 1.55 to 1.7 s
    /// means 93 to 102 frames.
    /// </summary>
    [Fact]
    public void The_opening_plays_on_unscaled_time_while_the_game_stands_still_then_lets_it_run()
    {
        using var s = new BattleScreens();
        var board = s.Enter(waitOpening: false);
        var engine = s.B.Engine;
        Assert.Equal("Captain_Rival", board.txtEnemyName.Text);
        Assert.Equal("Captain_Rival", board.txtName.Text);
        Assert.Equal("Captain_" + s.Client.Player.Nickname, board.txtPlayerName.Text);
        Assert.Contains("321", board.txtScore.Text);

        // Frozen all the way through: the banners cross on unscaled time, and only their end lets time go.
        Assert.True(board.IsOpening);
        Assert.False(GameManager.Ins!.IsAllowPause);
        int frames = 0;
        while (board.IsOpening)
        {
            Assert.Equal(0f, engine.Time.TimeScale);
            s.Step();
            Assert.True(++frames < 200, "the opening never ended");
        }
        Assert.InRange(frames / 60f, 1.55f, 1.7f);
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.True(GameManager.Ins.IsAllowPause);
        // The banners end at opposite sides, the rival's at minus BannerAway and the player's at
        // plus BannerAway, so both have left the middle when play begins.
        Assert.Equal(-BattleBoard.BannerAway, board.rectEnemy.AnchoredPosition.X, 1);
        Assert.Equal(BattleBoard.BannerAway, board.rectPlayer.AnchoredPosition.X, 1);
    }

    [Theory]
    // frames between taps at 60 a second, seconds of tapping, trails at the end
    [InlineData(10, 2.1f, true)] // six a second for 2.1 s
    [InlineData(10, 1.8f, false)] // not yet two seconds
    [InlineData(30, 8f, false)] // twice a second never fills the meter
    public void The_tap_rate_meter_turns_double_speed_on_only_for_fast_tapping(int every, float seconds, bool doubled)
    {
        using var s = new BattleScreens();
        var board = s.Enter();
        Assert.False(board.isDoubleSpeed());
        // Rounded, because a product such as 2.1f * 60 may fall just under 126 and a plain cast
        // would then drop a frame.
        int total = (int)Math.Round(seconds * 60);
        for (int f = 0; f < total; f++)
        {
            // The pointer is down for one frame in each interval and up for the others, so every
            // interval is one tap. With every = 10 and 126 frames, the presses fall on frames 0,
            // 10 and so on to 120, 13 in all.
            s.B.PointerAt(new Vector2(540, 1200), f % every == 0);
            s.Step();
        }
        Assert.Equal(doubled, board.isDoubleSpeed());
    }

    [Fact]
    public void A_pause_longer_than_a_fifth_of_a_second_runs_the_meter_down()
    {
        using var s = new BattleScreens();
        var board = s.Enter();
        // 150 frames are 2.5 s of six taps a second, enough to fill the meter. The last press is
        // on frame 140, nine frames or 0.15 s before the loop ends, still inside the fifth of a
        // second the meter tolerates.
        for (int f = 0; f < 150; f++)
        {
            s.B.PointerAt(new Vector2(540, 1200), f % 10 == 0);
            s.Step();
        }
        Assert.True(board.isDoubleSpeed());
        float full = board.totalTime;
        s.B.PointerAt(new Vector2(540, 1200), false);
        s.Step(18); // 0.3 s without a tap
        // Both bounds matter: the meter must have dropped by at least 0.1, yet not be empty, which
        // shows that it drains gradually instead of resetting at the first missed tap.
        Assert.InRange(board.totalTime, 0.1f, full - 0.1f);
        s.Step(60);
        Assert.False(board.isDoubleSpeed());
    }

    /// <summary>
    /// The expected values fit (distance - 8) / 100 held between 0 and 1: 58 gives 0.5, 108 gives
    /// 1, 30 gives 0.22, while 3 would be negative and shows 0, and 10000 shows 1.
    /// </summary>
    [Fact]
    public void The_life_bars_follow_the_nearest_enemy_and_settle_on_the_outcome()
    {
        using var s = new BattleScreens();
        var board = s.Enter();
        var field = Assert.IsType<FakeBattleField>(board.Field);
        foreach (var (player, opponent, playerBar, opponentBar) in new[]
                 { (10000f, 10000f, 1f, 1f), (58f, 108f, 0.5f, 1f), (3f, 30f, 0f, 0.22f) })
        {
            field.PlayerLineDistance = player;
            field.OpponentLineDistance = opponent;
            s.Step();
            Assert.Equal(playerBar, board.sliPlayerLife.Value, 3);
            Assert.Equal(opponentBar, board.sliEnemyLife.Value, 3);
        }
        // The distances stay at 3 and 30 from the last case, so bars that now read exactly 1 and 0
        // prove that a finished field overrides them.
        field.IsFinish = true;
        foreach (var win in new[] { true, false })
        {
            field.IsPlayerWin = win;
            s.Step();
            Assert.Equal(win ? 1f : 0f, board.sliPlayerLife.Value);
            Assert.Equal(win ? 0f : 1f, board.sliEnemyLife.Value);
        }
    }

    [Fact]
    public void The_result_shows_the_outcome_the_score_change_and_the_buttons_of_each_side()
    {
        using var s = new BattleScreens();
        s.Enter();
        // The order of the cases counts: both wins come before the loss, so the win counter
        // reaches its interval and is back at 0 before the loss is shown. A score of 0 still
        // carries a plus sign.
        foreach (var (win, score, text) in new[] { (true, 0, "+0"), (true, 17, "+17"), (false, -9, "-9") })
        {
            var d = s.End(win, score);
            Assert.Equal(text, d.txtScore.Text);
            // No reward was made due, so even a win shows no diamonds here.
            Assert.Equal("+0", d.txtDiamond.Text);
            Assert.Equal(win, d.goWin.ActiveSelf);
            Assert.Equal(!win, d.goLose.ActiveSelf);
            Assert.Equal(win, d.doubleBtn.Node.ActiveSelf);
            Assert.Equal(!win, d.ok.Node.ActiveSelf);
            // The English caption only, on an English device.
            Assert.Equal(new[] { false, false, true }, new[] { d.goScore_zh.ActiveSelf, d.goScore_zht.ActiveSelf, d.goScore_en.ActiveSelf });
            // The plain way out of a win appears only after NoDelay; the tenth of a second on top
            // puts the check safely past the limit. On a loss it stays hidden throughout.
            Assert.False(d.textNo.Node.ActiveSelf);
            s.B.Step(BattleEndDialog.NoDelay + 0.1f);
            Assert.Equal(win, d.textNo.Node.ActiveSelf);
            d.CloseSelf();
            s.Step();
        }
        // Two wins reach the interval of 2 and bring the one battle interstitial; the loss brings none.
        var inter = Assert.Single(s.B.G.Platform.CallsOf("showInterAds"));
        Assert.Equal("BattleEndDialog", inter.Args[0]);
        Assert.Equal(0, GameManager.Ins!.GameInfo.BattleWinTimes);
    }

    [Fact]
    public void The_plain_way_back_pays_a_due_reward_once_saves_it_and_brings_the_career_board_back_as_it_was()
    {
        using var s = new BattleScreens();
        s.Client.Game.DoubleSpeedTime = 100;
        s.Client.Game.FiveCoinTime = 50;
        s.Client.Player.AutoComposeTime = 30;
        var grid = s.B.GridLevels();
        var wall = s.B.WallLevels();
        // ToArray takes copies, since the module's lists are live and comparing them with
        // themselves later would prove nothing.
        var (cells, weapons) = (s.Client.Cannon.restCannonList.ToArray(), s.Client.Cannon.weaponCannonList.ToArray());
        s.Enter();
        int reward = s.RewardDue();
        int before = s.Diamonds;

        var d = s.End(true, 12);
        Assert.Equal("+" + reward, d.txtDiamond.Text);
        // The text button is inactive until NoDelay has passed, so a tap before that would hit
        // nothing.
        s.B.Step(BattleEndDialog.NoDelay + 0.1f);
        s.Tap(d.textNo);
        s.Tap(d.textNo); // a second tap starts nothing more

        Assert.Equal(before + reward, s.Diamonds);
        Assert.Equal(before + reward, s.SavedDiamonds());
        Assert.True(s.BackAtMain(), "the way back did not reach the career board");
        // The balance is checked again after the return, since a second payment could also come
        // from the arrival at the career board. IsCanGetReward being false shows that the climb
        // was used up.
        Assert.Equal(before + reward, s.Diamonds);
        Assert.False(s.Battle.IsCanGetReward());

        Assert.Equal(grid, s.B.GridLevels());
        Assert.Equal(wall, s.B.WallLevels());
        Assert.Equal(cells, s.Client.Cannon.restCannonList);
        Assert.Equal(weapons, s.Client.Cannon.weaponCannonList);
        // The boosts ran only in career frames: at most the frame of leaving and the frame of arriving.
        Assert.InRange(s.Client.Game.DoubleSpeedTime, 100 - 2.5f / 60, 100);
        Assert.InRange(s.Client.Game.FiveCoinTime, 50 - 2.5f / 60, 50);
        Assert.InRange(s.Client.Player.AutoComposeTime, 30 - 2.5f / 60, 30);
        Assert.Equal(1f, s.B.Engine.Time.TimeScale);
        // One page with one group holding the main board means that no battle page or dialog
        // outlived the switch.
        var top = Assert.Single(Assert.Single(ModMenu.Ins!.Pages).Groups);
        Assert.NotNull(top.Find<MainBoard>());
        Assert.Null(BattleBoard.Ins);
    }

    [Fact]
    public void The_double_video_pays_the_reward_twice_and_the_file_holds_it_before_the_switch_starts_loading()
    {
        using var s = new BattleScreens();
        s.Enter();
        int reward = s.RewardDue();
        int before = s.Diamonds;
        var d = s.End(true, 12);

        s.Tap(d.doubleBtn);
        Assert.Single(s.B.G.Platform.CallsOf("showVideoAds"));
        s.FinishVideo(watched: true);
        // The switch has started, and the file already holds the doubled reward.
        Assert.True(s.Client.Game.IsLoadingScene);
        Assert.Equal(before + 2 * reward, s.SavedDiamonds());
        Assert.True(s.BackAtMain());
        Assert.Equal(before + 2 * reward, s.Diamonds);
        Assert.Equal(before + 2 * reward, s.SavedDiamonds());
        Assert.True(s.B.G.Logged("挑战成功双倍领取-看完"));
    }

    [Fact]
    public void An_unwatched_video_leaves_the_dialog_open_and_a_win_without_a_reward_only_goes_back()
    {
        using var s = new BattleScreens();
        s.Enter();
        int before = s.Diamonds;
        var d = s.End(true, 5);
        // The first video ends unwatched and must leave the dialog usable, so the same button can
        // start another one. With no climb due, twice the reward is still nothing and the balance
        // stays put.
        s.Tap(d.doubleBtn);
        s.FinishVideo(watched: false);
        s.Step(2);
        Assert.False(s.Client.Game.IsLoadingScene);
        Assert.True(d.Group is { IsOpen: true });

        s.Tap(d.doubleBtn);
        s.FinishVideo(watched: true);
        Assert.True(s.BackAtMain());
        Assert.Equal(before, s.Diamonds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_that_ends_after_the_plain_way_back_was_taken_completes_the_double_once_and_starts_no_second_switch(bool duringTheSwitch)
    {
        using var s = new BattleScreens();
        s.Enter();
        int reward = s.RewardDue();
        // Eleven spans are now due in total. Paying by what is due instead of what the dialog
        // showed would give more than the two rewards expected at the end.
        s.Battle.ChangingRanking += 10 * s.Battle.CurBattleData!.RankingSpan; // more climbs due than the dialog may pay
        int before = s.Diamonds;
        var d = s.End(true, 12);
        s.Tap(d.doubleBtn);
        // Only the start is answered, so the video is still running when the plain way back is
        // taken. That tap pays the first half, and the finish callback stays open for later.
        s.B.G.Platform.Answer(s.B.G.Platform.CallbackId("showVideoAds", 1), "{}");
        s.B.Step(BattleEndDialog.NoDelay + 0.1f);
        s.Tap(d.textNo);
        Assert.Equal(before + reward, s.Diamonds);
        if (duringTheSwitch) Assert.True(s.Client.Game.IsLoadingScene);
        else Assert.True(s.BackAtMain());

        // The video ends while the switch stops the saves, or on the career board with its dialog long gone:
        // the second half is paid once, and saved.
        var p = s.B.G.Platform;
        p.Answer(p.CallbackId("showVideoAds", 2), "{\"Status\":true}");
        p.Answer(p.CallbackId("showVideoAds", 2), "{\"Status\":true}"); // the platform repeats itself
        Assert.True(s.BackAtMain());
        s.Step();
        Assert.Equal(before + 2 * reward, s.Diamonds);
        Assert.Equal(before + 2 * reward, s.SavedDiamonds());
        // A few extra frames give a wrongly started second switch time to show itself.
        s.Step(5);
        Assert.False(s.Client.Game.IsLoadingScene);
        Assert.Equal("Main", s.B.Engine.Scenes.Active.Name);
    }

    /// <summary>
    /// A loss does not cancel a climb that was already due: the dialog shows the amount and its ok
    /// button pays it once.
    /// </summary>
    [Fact]
    public void A_loss_that_pays_a_pending_reward_shows_what_it_pays()
    {
        using var s = new BattleScreens();
        s.Enter();
        int reward = s.RewardDue();
        int before = s.Diamonds;
        var d = s.End(false, -9);
        Assert.Equal("+" + reward, d.txtDiamond.Text);
        s.Tap(d.ok);
        Assert.True(s.BackAtMain());
        Assert.Equal(before + reward, s.Diamonds);
        Assert.Equal(before + reward, s.SavedDiamonds());
    }

    [Fact]
    public void On_the_real_battle_field_the_board_reads_the_lanes_and_answers_the_fields_seams()
    {
        // Built directly on CareerBoard because BattleScreens would register the fake field under
        // the battle scene's name.
        using var b = new CareerBoard(wall: new[] { 1, 0, 0, 0, 0 }, before: c =>
        {
            Keepfire.UI.UI.Create();
            c.Cannon.spawnRewardBoxTime = float.MaxValue;
        });
        BattleScene.Register(b.Engine);
        var client = b.Client;
        client.Battle!.CurMatchPlayer = new MatchPlayerInfo("Rival", 300, new[] { 1 });
        Assert.True(client.Game.ChangeScene(GameMode.Battle, showLoading: false));
        Assert.True(b.G.Host.StepUntil(() => !client.Game.IsLoadingScene, 20));
        var board = BattleBoard.Ins ?? throw new InvalidOperationException("the switch showed no battle board");
        Assert.True(b.G.Host.StepUntil(() => !board.IsOpening, 200));
        var spawner = BattleSpawnEnemy.Ins!;
        // With the spawn timer out of reach, the lanes hold only the enemies added below, and
        // their order in the lists is known.
        spawner.SpawnTime = float.MaxValue;
        var lines = BattleMiscPos.Ins!;

        // The nearest landed enemy among the older half of the lane counts; one still falling does not.
        Node Enemy(bool player, float distance, bool landed)
        {
            var node = GameManager.Ins!.Pool.Spawn(player ? BattleSpawnEnemy.PlayerEnemyPool : BattleSpawnEnemy.OpponentEnemyPool, null, null)!;
            var e = node.GetComponent<BattleEnemy>()!;
            e.InitData(new EnemyData { Level = 1, MinLife = 1000, MaxLife = 1000 });
            // Kinematic, without velocity or move speed, the enemy stays exactly where it is put
            // while the host steps.
            e.rigidbody!.IsKinematic = true;
            e.rigidbody.Velocity = Vector3.Zero;
            e.MoveSpeed = 0;
            e.IsCollision = landed;
            var from = (player ? spawner.PlayerSpawnPos : spawner.OpponentSpawnPos)[0].Position;
            float line = (player ? lines.trsPlayerUnSpawnLine : lines.trsEnemyUnSpawnLine)!.Position.Z;
            // The enemy is placed the given distance from the line on the side of the spawn point.
            // Sign picks that side, so the same code serves both lanes whichever way they run
            // along Z.
            node.Position = new Vector3(from.X, from.Y, line + Math.Sign(from.Z - line) * distance);
            (player ? spawner.PlayerEnemyList : spawner.OpponentEnemyList).Add(e);
            return node;
        }
        // List order is age, so with two enemies only the first is in the older half. The player's
        // bar reads 58 as 0.5, where 40 would give 0.32; the opponent's falling enemy at 30 would
        // give 0.22 if it counted, but the bar stays full.
        Enemy(true, 58, landed: true);
        Enemy(true, 40, landed: true); // the younger half: not counted
        Enemy(false, 30, landed: false);
        Enemy(false, 200, landed: true);
        b.G.Host.Step();
        Assert.Equal(0.5f, board.sliPlayerLife.Value, 2);
        Assert.Equal(1f, board.sliEnemyLife.Value, 2);

        // The bullets ask the board for their trails; the field's end opens the result through the board's filler.
        Assert.Equal(board.isDoubleSpeed(), client.Seams.BattleDoubleSpeed.Reach()!());
        // Setting the meter by hand flips the answer without any tapping, which shows that the
        // seam asks the board anew on each call.
        board.totalTime = 3;
        Assert.True(client.Seams.BattleDoubleSpeed.Reach()!());
        client.Seams.BattleResult.Reach()!(true, 14);
        b.G.Host.Step();
        var end = ModMenu.Ins!.Pages[^1].Groups[^1].Find<BattleEndDialog>();
        Assert.NotNull(end);
        Assert.Equal("+14", end.txtScore.Text);
    }
}
