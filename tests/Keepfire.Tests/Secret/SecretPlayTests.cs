using System.Numerics;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Mathf;
using Keepfire.Framework.Localization;
using Keepfire.Secret;
using Keepfire.Secret.Play;
using Keepfire.Tests.UI;
using Keepfire.UI;

namespace Keepfire.Tests.Secret;

/// <summary>
/// Secret levels played through the real hub: the career board, the module's entry through the real seam
/// and scene switch, the secret scene with its cannon and enemies, and the result dialog, frames stepped.
/// </summary>
public sealed class SecretPlayTests
{
    sealed class Play : IDisposable
    {
        public readonly ShopScreen S;

        public Play(int highest = 30, Action<Client>? before = null) => S = new ShopScreen(highest, before);

        public Client Client => S.Client;
        public SecretModule Secret => Client.Secret;
        public Keepfire.Engine.Hosting.HeadlessHost Host => S.B.G.Host;
        public SecretSpawnEnemy Spawner => SecretSpawnEnemy.Ins ?? throw new InvalidOperationException("no secret scene");
        public int Diamonds => Client.Player.Diamond;
        public PointState State(int level) => Secret.GetSecretPointInfo(level)!.State;
        public SecretEndDialog? End => SecretEndDialog.Ins;

        public void Enter(int level)
        {
            Assert.Equal(SecretEntry.Entered, Secret.TryEnter(level));
            Settle();
        }

        /// <summary>Until the switch is over, and a frame for the scene's starts.</summary>
        public void Settle()
        {
            Assert.True(Host.StepUntil(() => !Client.Game.IsLoadingScene, 60), "the scene switch did not end");
            Host.StepFrames(2);
        }

        public void KillAll()
        {
            foreach (var e in Spawner.PlayerEnemyList.ToArray()) e.TakeDamage(e.Life);
        }

        public void Step(float seconds) => Host.StepSeconds(seconds);

        public int Interstitials => S.Platform.CallsOf("showInterAds").Count();

        /// <summary>Finishes the last rewarded video asked for, watched to the end.</summary>
        public void Watch(int times = 1)
        {
            int id = S.Platform.CallbackId("showVideoAds", 2);
            for (int i = 0; i < times; i++) S.Platform.Answer(id, "{\"Status\":true}");
            Host.StepFrames(2);
        }

        public void Dispose() => S.Dispose();
    }

    /// <summary>Groups of the menu layer holding a <typeparamref name="T"/>.</summary>
    static int Count<T>() where T : class => ModMenu.Ins!.Pages.Sum(page => page.Groups.Count(g => g.Find<T>() is not null));

    [Fact]
    public void The_real_cannon_wins_level_one_which_is_passed_and_paid_once_after_the_result_delay()
    {
        using var p = new Play();
        int before = p.Diamonds;
        // Mend: the challenge is spent on entry, and a double tap enters (and spends) once.
        Assert.Equal(SecretEntry.Entered, p.Secret.TryEnter(1));
        Assert.Equal(SecretEntry.InProgress, p.Secret.TryEnter(1));
        Assert.Equal(2, p.Secret.FreeChallengeNum);
        p.Settle();
        Assert.Equal(GameMode.Secret, p.Client.Game.Mode);
        Assert.NotNull(SecretBoard.Ins);
        Assert.Equal(0, Count<MainBoard>());
        var cannon = SecretWeaponBaseManager.Ins!.Cannon!;
        Assert.Equal((1, true), (cannon.Data.Level, cannon.IsCanFire));
        var enemy = Assert.Single(p.Spawner.PlayerEnemyList);
        Assert.Equal(88, enemy.Life);

        // The cannon fires straight down the lane at the one enemy; no hand on the screen.
        Assert.True(p.Host.StepUntil(() => p.Spawner.PlayerEnemyList.Count == 0, 60 * 25), "the enemy was not killed");
        Assert.True(enemy.IsDead);
        p.Step(1.0f);
        Assert.Equal((PointState.CanIn, before, false), (p.State(1), p.Diamonds, p.End is not null));
        p.Step(0.2f);
        int reward = p.Secret.GetSecretPointData(1)!.RewardDiamond;
        Assert.Equal((PointState.Pass, before + reward), (p.State(1), p.Diamonds));
        Assert.True(p.End!.isWin);
        Assert.Equal(("+" + reward, true, false), (p.End.txtDiamond.Text, p.End.goWinInfo.ActiveSelf, p.End.goLoseInfo.ActiveSelf));
        Assert.True(p.S.B.G.Logged("秘境结局 {胜利:1}"));
        Assert.True(p.S.B.G.Logged("秘境关卡 {最高1关:1}"));
        Assert.Equal(0, p.Interstitials); // level 1 is below the interstitial start
        Assert.Equal(2, p.Secret.FreeChallengeNum); // spent on entry, not given back
        p.Step(3);
        Assert.Equal(before + reward, p.Diamonds);
        Assert.Empty(p.S.B.G.Errors());
    }

    [Fact]
    public void A_breakthrough_clears_the_field_at_once_reports_the_loss_later_and_leaves_the_level_open()
    {
        using var p = new Play();
        int before = p.Diamonds;
        // Two enemies beside the lane the cannon fires down: it misses both, and they march in.
        p.Enter(5);
        var enemies = p.Spawner.PlayerEnemyList.ToArray();
        Assert.Equal(2, enemies.Length);
        Assert.Equal((-12f, 12f), (enemies[0].Node.LocalPosition.X, enemies[1].Node.LocalPosition.X));

        bool flashed = false;
        Assert.True(p.Host.StepUntil(() =>
        {
            flashed |= FlashRedArea.Ins is { IsRunning: true };
            return p.Spawner.IsGameOver;
        }, 60 * 30), "no enemy reached the end line");
        Assert.True(flashed, "the warning area never pulsed");
        Assert.All(enemies, e => Assert.True(e.IsDead));
        p.Host.StepFrames(1);
        Assert.All(enemies, e => Assert.True(e.Node.IsDestroyed));
        p.Step(1.0f);
        Assert.Null(p.End);
        p.Step(0.2f);
        Assert.False(p.End!.isWin);
        Assert.Equal((false, true, "+" + p.Secret.GetSecretPointData(5)!.RewardDiamond), (p.End.goWin.ActiveSelf, p.End.goLose.ActiveSelf, p.End.txtDiamond.Text));
        Assert.False(p.Spawner.IsGameOver);
        Assert.Equal((PointState.CanIn, before), (p.State(5), p.Diamonds));
        Assert.True(p.S.B.G.Logged("秘境结局 {失败:1}"));
    }

    // Mend: the first outcome of an attempt is final, and a level is never paid twice.
    [Fact]
    public void The_first_outcome_is_final_and_a_dead_enemy_takes_no_more_damage()
    {
        using var p = new Play();
        int before = p.Diamonds;
        p.Enter(5);
        var first = p.Spawner.PlayerEnemyList[0];
        var second = p.Spawner.PlayerEnemyList[1];
        first.TakeDamage(first.Life + 5);
        long left = first.Life;
        first.TakeDamage(50); // a bullet still bouncing off the dead one
        Assert.Equal(left, first.Life);
        second.TakeDamage(second.Life);
        // The last death decided it: a breakthrough in the result delay changes nothing.
        p.Spawner.UnSpawnAll();
        Assert.False(p.Spawner.IsGameOver);
        p.Step(1.2f);
        int reward = p.Secret.GetSecretPointData(5)!.RewardDiamond;
        Assert.Equal((PointState.Pass, before + reward, true), (p.State(5), p.Diamonds, p.End!.isWin));
        // The pass steps again (a late video pass) pay nothing more.
        p.Spawner.UpdatePointPassInfo();
        Assert.Equal(before + reward, p.Diamonds);
        Assert.Single(p.S.B.G.Engine.Logger.Entries(), e => e.Message.Contains("秘境结局 {胜利:1}", StringComparison.Ordinal));

        // The other way round: a loss first, then a kill of a cleared enemy neither wins nor pays.
        p.S.Platform.Returns("isVideoAdsReady", true);
        p.End.BtnOk();
        p.Settle();
        Assert.Equal(SecretEntry.Entered, p.Secret.TryEnter(6));
        p.Settle();
        var a = p.Spawner.PlayerEnemyList[0];
        p.Spawner.UnSpawnAll();
        a.TakeDamage(a.Life);
        p.Step(1.2f);
        Assert.Equal((PointState.CanIn, false), (p.State(6), p.End!.isWin));
        Assert.Equal(before + reward, p.Diamonds);
    }

    [Fact]
    public void A_lost_level_retried_through_empty_starts_afresh_for_a_challenge_and_with_none_left_offers_a_video()
    {
        using var p = new Play();
        p.Enter(5);
        var oldSpawner = p.Spawner;
        p.Spawner.UnSpawnAll();
        p.Step(1.2f);
        Assert.Equal(2, p.Secret.FreeChallengeNum);

        p.End!.BtnLoseAgain();
        p.End?.BtnLoseAgain(); // a second tap while the switch runs spends nothing
        p.Settle();
        Assert.True(p.S.B.G.Logged("[Secret] scene built for level 5"));
        Assert.Equal((1, 5), (p.Secret.FreeChallengeNum, p.Secret.CurrentPointLv));
        Assert.NotSame(oldSpawner, p.Spawner);
        Assert.Equal(2, p.Spawner.PlayerEnemyList.Count);
        Assert.Null(p.End);
        Assert.Equal(1, Count<SecretBoard>());

        // The last challenge, then none: the tip and the question; a watched video retries for nothing.
        p.Spawner.UnSpawnAll();
        p.Step(1.2f);
        p.End!.BtnLoseAgain();
        p.Settle();
        Assert.Equal(0, p.Secret.FreeChallengeNum);
        p.Spawner.UnSpawnAll();
        p.Step(1.2f);
        p.S.Platform.Returns("isVideoAdsReady", true);
        p.End!.BtnLoseAgain();
        Assert.Equal(LocalizedUtil.T(LString.UI_CommonTip_5), p.S.Tip);
        ModMenu.Ins!.TopGroup!.Find<CommonChooseDialog>()!.BtnOK();
        var spawner = p.Spawner;
        p.Watch(times: 2); // a second finish of the same video retries nothing more
        p.Settle();
        Assert.NotSame(spawner, p.Spawner);
        Assert.Equal((0, 5, GameMode.Secret), (p.Secret.FreeChallengeNum, p.Secret.CurrentPointLv, p.Client.Game.Mode));
    }

    [Fact]
    public void A_lost_level_passed_by_video_pays_once_turns_the_dialog_to_the_win_and_the_way_back_restores_the_board()
    {
        int[] grid = { 3, 0, 5, 0, 0, 7, 0, 0, 0, 0, 0, 2 };
        int[] wall = { 0, 4, 0, 6, 0 };
        using var p = new Play(before: c => c.Cannon.SetBoard(grid, wall));
        var gridBefore = p.S.B.GridLevels();
        var wallBefore = p.S.B.WallLevels();
        Assert.Equal(grid, gridBefore);
        int before = p.Diamonds;
        p.Enter(6);
        p.Spawner.UnSpawnAll();
        p.Step(1.2f);
        var dialog = p.End!;
        int reward = p.Secret.GetSecretPointData(6)!.RewardDiamond;

        // No video ready: its tip, nothing else.
        dialog.BtnOk();
        Assert.Equal(LocalizedUtil.T(LString.UI_ADSDIAMONDDIALOG_BTNADS_1), p.S.Tip);
        Assert.Equal(PointState.CanIn, p.State(6));

        p.S.Platform.Returns("isVideoAdsReady", true);
        dialog.BtnOk();
        Assert.True(p.S.B.G.Logged("秘境观看视频通关-点击"));
        p.Watch(times: 2);
        Assert.Equal((PointState.Pass, before + reward), (p.State(6), p.Diamonds));
        Assert.Same(dialog, p.End);
        Assert.Equal((true, true, false), (dialog.isWin, dialog.goWin.ActiveSelf, dialog.goLose.ActiveSelf));
        Assert.Equal(1, Count<SecretEndDialog>());
        Assert.Equal(1, p.Interstitials); // level 6: (6 − 5) mod 2 = 1

        // The way back: the career board exactly as it was, no secret page left on the stack.
        dialog.BtnOk();
        p.Settle();
        Assert.Equal(GameMode.Normal, p.Client.Game.Mode);
        Assert.True(p.Host.StepUntil(() => RestingBaseManager.Ins is { isInited: true } && WeaponBaseManager.Ins is { isInited: true }, 30));
        p.Step(0.5f);
        Assert.Equal(gridBefore, p.S.B.GridLevels());
        Assert.Equal(wallBefore, p.S.B.WallLevels());
        Assert.Equal(grid, p.Client.Cannon.restCannonList);
        Assert.Equal(1, Count<MainBoard>());
        Assert.Null(SecretBoard.Ins);
        Assert.Null(p.End);
        Assert.Equal(before + reward, p.Diamonds);
        Assert.Equal("Pass", p.S.B.G.ReadSave()["ModSecret"]["SecretPointInfos"][5]["State"].AsString());
    }

    [Fact]
    public void The_double_video_pays_the_diamonds_again_once_even_when_it_ends_late_and_leaves_for_the_career()
    {
        using var p = new Play();
        int before = p.Diamonds;
        p.Enter(7);
        p.KillAll();
        p.Step(1.2f);
        int reward = p.Secret.GetSecretPointData(7)!.RewardDiamond;
        Assert.Equal(0, p.Interstitials); // level 7: (7 − 5) mod 2 = 0
        p.S.Platform.Returns("isVideoAdsReady", true);
        p.End!.BtnWinAdsDouble();
        // The player leaves before the video's end comes.
        p.End.BtnOk();
        p.Settle();
        Assert.Equal(GameMode.Normal, p.Client.Game.Mode);
        p.Watch(times: 2);
        p.Settle();
        Assert.Equal((before + 2 * reward, GameMode.Normal), (p.Diamonds, p.Client.Game.Mode));
        Assert.Null(SecretBoard.Ins);

        // Watched while the dialog is open: paid, then back to the career.
        p.Enter(8);
        p.KillAll();
        p.Step(1.2f);
        Assert.Equal(1, p.Interstitials);
        int reward8 = p.Secret.GetSecretPointData(8)!.RewardDiamond;
        p.End!.BtnWinAdsDouble();
        p.Watch();
        p.Settle();
        Assert.Equal((before + 2 * reward + 2 * reward8, GameMode.Normal), (p.Diamonds, p.Client.Game.Mode));
        Assert.True(p.S.B.G.Logged("秘境奖励双倍-看完"));
    }

    [Fact]
    public void A_hold_aims_only_after_a_fifth_of_a_second_and_never_behind_the_cannon()
    {
        using var p = new Play();
        p.Enter(10);
        var board = SecretBoard.Ins!;
        var cannon = SecretWeaponBaseManager.Ins!.Cannon!;
        var camera = WorldCamera.For(p.S.B.Engine);
        Vector2 Screen(Vector3 w) { var s = camera.WorldToScreen(w); return new Vector2(s.X, s.Y); }

        // A tap of 0.1 s: no reticle, no manual aim.
        var left = Screen(new Vector3(-40, FieldLayout.CannonHeight, -60));
        p.S.B.PointerAt(left, true);
        p.Host.StepSeconds(0.1f);
        Assert.False(board.rectAim.Node.ActiveSelf);
        Assert.False(p.Client.Cannon.IsFireOnCommand);
        p.S.B.PointerAt(left, false);
        p.Host.StepFrames(1);
        Assert.Equal(0, board.time);

        // A hold: nothing up to 0.15 s, then the reticle and the aim from the next frame.
        p.S.B.PointerAt(left, true);
        int frames = 0;
        while (!board.rectAim.Node.ActiveSelf && frames < 60) { p.Host.Step(); frames++; }
        Assert.InRange(board.time, 0.15f, 0.15f + 1 / 60f + 1e-4f);
        Assert.True(p.Client.Cannon.IsFireOnCommand);
        p.Host.StepSeconds(0.5f);
        var forward = Vector3.Transform(Vector3.UnitZ, cannon.Node.Rotation);
        Assert.True(forward.X < -0.3f && forward.Z > 0, "the cannon did not turn to the left: " + forward);

        // Held behind the cannon, to the right: it turns right but never points back.
        var behind = Screen(new Vector3(30, FieldLayout.CannonHeight, SecretScene.CannonAt.Z - 20));
        p.S.B.PointerAt(behind, true);
        p.Host.StepSeconds(0.5f);
        forward = Vector3.Transform(Vector3.UnitZ, cannon.Node.Rotation);
        Assert.True(forward.X > 0.5f && forward.Z > 0, "the cannon aimed behind itself: " + forward);

        p.S.B.PointerAt(behind, false);
        p.Host.StepFrames(1);
        Assert.False(board.rectAim.Node.ActiveSelf);
        Assert.False(p.Client.Cannon.IsFireOnCommand);
    }
}
